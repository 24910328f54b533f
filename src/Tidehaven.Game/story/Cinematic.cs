using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Persistence;
using Tidehaven.Game.World.Players;

namespace Tidehaven.Game.Story;

/// <summary>
/// A scripted sequence on its own scene object, named for it. While no cinematic runs it starts itself once all its
/// conditions hold; it plays once per saved game ("cinematic_" + name) and then removes itself for good.
/// </summary>
public class Cinematic : Component, ITriggerHandler, IReportState
{
    public const string PlayedPrefix = "cinematic_";
    public const string TutorialName = "Tutorial";

    /// <summary>All must hold for it to start by itself; none: it never does.</summary>
    public TriggerCondition[] conditions = [];
    public CinematicSettings[] steps = [];

    public string PlayedKey => PlayedPrefix + Name;

    protected override void OnCreate() => RemoveIfPlayed();

    protected override void OnEnable() => RemoveIfPlayed();

    void RemoveIfPlayed()
    {
        if (SecurePrefs.instance?.getInt(PlayedKey, 0) == 1) Destroy(Owner);
    }

    protected override void OnUpdate()
    {
        if (conditions.Length > 0 && HasTriggerKind()) PlayerSensor.Ensure();
        if (Global.instance is { disableTutorial: true } && Name == TutorialName) return;
        if (CinematicSystem.instance is not { } system || system.isOnCinematic) return;
        if (!CanActive()) return;
        system.StartCinematic(this);
    }

    public bool CanActive()
    {
        if (conditions.Length == 0) return false;
        foreach (var c in conditions)
            if (c is null || !c.ConditionCompleted(false)) return false;
        return true;
    }

    /// <summary>Starts now, whatever the conditions (a dialogue's hand-off).</summary>
    public void ActiveThisCinematic() => CinematicSystem.instance?.StartCinematic(this);

    /// <summary>Marks it played and removes it; the executor calls it at the end of the steps.</summary>
    public void FinishCinematic()
    {
        SecurePrefs.instance?.set(PlayedKey, 1);
        Destroy(Owner);
    }

    bool HasTriggerKind()
    {
        foreach (var c in conditions)
            if (c is { triggerType: Types.CinematicTrigger.ON_TRIGGER_ENTER or Types.CinematicTrigger.ON_TRIGGER_ENTER_WITH_CHANCE }) return true;
        return false;
    }

    public void OnTriggerEnter(Collider other)
    {
        if (other.Tag != PlayerSensor.PlayerTag) return;
        foreach (var c in conditions) c?.OnPlayerEnter();
    }

    public void OnTriggerExit(Collider other)
    {
        if (other.Tag != PlayerSensor.PlayerTag) return;
        foreach (var c in conditions) c?.OnPlayerExit();
    }

    public void Report(IDictionary<string, object?> values) =>
        values["played"] = SecurePrefs.instance?.getInt(PlayedKey, 0) == 1;
}
