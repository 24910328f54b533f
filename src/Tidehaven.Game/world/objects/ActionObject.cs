using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.World.Players;

namespace Tidehaven.Game.World.Objects;

/// <summary>
/// A world object the player acts on: its kind decides what happens when the player arrives. This base only marks
/// the action as running and plays the hit's look; <see cref="ProgressiveAction"/> adds what wears down.
/// </summary>
public class ActionObject : Component, IReportState
{
    /// <summary>The object's own animation: "Play" on every hit, "Destroy" when it gives way.</summary>
    public Animator? animator;
    /// <summary>What acting on the object means; also the name of the marker shown over it.</summary>
    public Types.ActionType type = Types.ActionType.NONE;
    /// <summary>True from the start of the action until it is cancelled.</summary>
    [NonSerialized] public bool doing;

    /// <summary>The player has arrived: the action starts and the body plays its animation.</summary>
    public virtual void DoAction()
    {
        doing = true;
        Player.instance?.PrepareForAction(this);
    }

    /// <summary>The action stops, whether or not it had started.</summary>
    public virtual void CancelAction() => doing = false;

    /// <summary>The look of one hit: the object shines, the player turns to it and its own animation plays.</summary>
    public virtual void DoActionEffect()
    {
        if (GetComponent<ShinyController>() is { } shine) shine.Shiny(Global.instance?.globalOnHitShinyTime ?? 2f);
        Player.instance?.SetPlayerDirection(Owner);
        if (animator.Exists())
        {
            animator!.Enabled = true;
            animator.Play("Play", 0, 0f);
        }
    }

    public bool NeedTool() => type is Types.ActionType.CHOP or Types.ActionType.MINE;

    public bool HasTool() => true;

    public virtual void Report(IDictionary<string, object?> values)
    {
        values["kind"] = type.ToString();
        values["doing"] = doing;
    }
}
