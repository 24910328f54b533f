using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Core;

namespace Tidehaven.Game.Story;

/// <summary>One point of an NPC's routine: walked to or warped to, and maybe a new dialogue timeline on the way.</summary>
[Serializable]
public class RoutinePath
{
    public Vector3 posVec;
    /// <summary>When set, its position is the point and <see cref="posVec"/> is ignored.</summary>
    public SceneObject? posObj;
    public bool warp;
    /// <summary>The agent's walking speed for this point.</summary>
    public float agentSpeed = 3.5f;
    public bool setNpcTimeline;
    public string npcTimeline = "";
    /// <summary>The timeline changes on arrival (true) or as the step starts (false).</summary>
    public bool setOnFinish;

    public Vector3 Point => posObj.OrNull() is { } o ? o.Position : posVec;
    public bool TimelineAtStart => setNpcTimeline && !setOnFinish;
    public bool TimelineOnFinish => setNpcTimeline && setOnFinish;
}

/// <summary>One routine of an NPC's day: from its hour on, once a day, while its conditions hold.</summary>
[Serializable]
public class RoutineSettings
{
    /// <summary>The author's label.</summary>
    public string tag = "";
    public int startTimeHour;
    public TriggerCondition[] conditions = [];
    public RoutinePath[] routinePaths = [];
    /// <summary>Run or passed since the last reset at hour 0; rebuilt by each scene's catch-up.</summary>
    [NonSerialized] public bool alreadyDo;

    static int Hour => TimeSystem.RoundedHour(TimeSystem.getTime());

    public bool TimeMatch() => Hour >= startTimeHour;
    public bool TimeMatchExactly() => Hour == startTimeHour;

    /// <summary>Due at a scene's start: the NPC-timeline conditions count as met.</summary>
    public bool CanActive() => ConditionsHold(routineIgnoreNpcTimeline: true) && TimeMatch() && !alreadyDo;

    /// <summary>Due at this very hour.</summary>
    public bool CanActiveInTime() => ConditionsHold(routineIgnoreNpcTimeline: false) && TimeMatchExactly() && !alreadyDo;

    public RoutinePath? GetLastPath() => routinePaths.Length > 0 ? routinePaths[^1] : null;

    // Every condition is evaluated, as some of them draw or latch as they are read.
    bool ConditionsHold(bool routineIgnoreNpcTimeline)
    {
        bool all = true;
        foreach (var c in conditions)
            if (!c.ConditionCompleted(routineIgnoreNpcTimeline)) all = false;
        return all;
    }
}
