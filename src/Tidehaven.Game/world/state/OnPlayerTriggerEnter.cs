using System.Collections;
using System.Globalization;
using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Localisation;
using Tidehaven.Game.UI;
using Tidehaven.Game.World.Players;

namespace Tidehaven.Game.World.State;

/// <summary>
/// A door or teleport volume: the player walking in fades the screen and comes out at <see cref="objectValue"/>.
/// A door with opening hours (<see cref="openAt"/>: from x up to, not including, y by the rounded game hour)
/// says when it opens instead and walks the player back to its safe point; windows across midnight never open.
/// </summary>
public class OnPlayerTriggerEnter : Component, ITriggerHandler, IReportState
{
    public const string DoorSound = "door_old_wooden_close_thud_01";

    public Types.OnTriggerAction actionType;
    public SceneObject? objectValue;
    public string stringValue = "";
    public Types.PlayerInternalExternal onTeleportChangePlayerInternal;
    public bool hasRestriction;
    public bool isForceLeaveHouse;
    /// <summary>The opening hour (x) and the closing hour (y).</summary>
    public Vector2 openAt;
    public SceneObject? returnSafePoint;

    protected override void OnUpdate() => PlayerSensor.Ensure();

    public bool IsOpenAt(float time)
    {
        if (!hasRestriction) return true;
        int h = TimeSystem.RoundedHour(time);
        return openAt.X <= h && h < openAt.Y;
    }

    public void OnTriggerEnter(Collider other)
    {
        if (other.Tag != PlayerSensor.PlayerTag) return;
        if (FadeController.instance is { fading: true }) return;
        if (actionType != Types.OnTriggerAction.TELEPORT) return;

        if (!hasRestriction)
        {
            if (isForceLeaveHouse) StartRoutine(_Enter());
            else Enter();
            return;
        }
        if (IsOpenAt(TimeSystem.getTime())) { Enter(); return; }

        MsgInfoManager.instance?.Show(ClosedText(), Types.MsgInfoPos.BOTTON, false, false);
        if (Player.instance is not { } player) return;
        if (returnSafePoint.Exists())
        {
            var safe = returnSafePoint!.Position;
            player.MoveTo(new Vector3(safe.X, player.Owner.Position.Y, safe.Z), true);
        }
        else player.Stop();
    }

    /// <summary>"Closed now, opens at 8h and closes at 18h", in the player's language.</summary>
    public string ClosedText() =>
        Language.get("closed_now_open_at") + " " + openAt.X.ToString(CultureInfo.InvariantCulture)
        + Language.get("closed_now_open_at2") + " " + openAt.Y.ToString(CultureInfo.InvariantCulture) + "h";

    public void Enter()
    {
        FadeController.instance?.Fade(Types.FadeAction.TELEPORT, objectValue, true, onTeleportChangePlayerInternal);
        SoundManager.instance.OrNull()?.PlayAudio(DoorSound);
    }

    IEnumerator _Enter()
    {
        MsgInfoManager.instance?.Show("will_close", Types.MsgInfoPos.BOTTON, false, false);
        yield return Wait.RealSeconds(0);
        yield return Wait.While(() => MsgInfoManager.instance?.IsOpen() ?? false);
        Enter();
    }

    public void Report(IDictionary<string, object?> values)
    {
        values["open"] = IsOpenAt(TimeSystem.getTime());
        values["destination"] = objectValue.Exists() ? objectValue!.Name : null;
    }
}
