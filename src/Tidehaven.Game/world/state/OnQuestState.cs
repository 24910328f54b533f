using Tidehaven.Engine;
using Tidehaven.Game.Core;

namespace Tidehaven.Game.World.State;

/// <summary>
/// Switches <see cref="stateObj"/> by the story flags: BOTH shows it exactly while the conditions hold, ACTIVE
/// only ever shows it and DISABLE only ever hides it, each once the conditions hold. Registered with the flag
/// registry when it starts and re-evaluated on every flag change.
/// </summary>
public class OnQuestState : Component, IReportState
{
    public SceneObject? stateObj;
    public StateConditions stateConditions = new();
    /// <summary>An editor switch: the next frame re-evaluates once and clears it.</summary>
    public bool debug;

    protected override void OnStart()
    {
        var flags = WorldChange.instance;
        if (flags is not null && !flags.questsStates.Contains(this)) flags.questsStates.Add(this);
        UpdateQuestState();
    }

    protected override void OnUpdate()
    {
        if (!debug) return;
        debug = false;
        UpdateQuestState();
    }

    public void UpdateQuestState()
    {
        if (!stateObj.Exists()) return;
        bool complete = stateConditions.CompleteConditions();
        switch (stateConditions.state)
        {
            case Types.ActiveState.BOTH: stateObj!.SetActive(complete); break;
            case Types.ActiveState.ACTIVE: if (complete) stateObj!.SetActive(true); break;
            case Types.ActiveState.DISABLE: if (complete) stateObj!.SetActive(false); break;
        }
    }

    public void Report(IDictionary<string, object?> values) => values["shown"] = stateObj.Exists() && stateObj!.ActiveSelf;
}
