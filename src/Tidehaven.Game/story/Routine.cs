using System.Collections;
using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.World.State;

namespace Tidehaven.Game.Story;

/// <summary>
/// An NPC's day: the routines it starts at their hours, and at a scene's start the catch-up that puts it where its
/// day has brought it.
/// </summary>
public class Routine : Component, IReportState
{
    public NavAgent? agent;
    public NpcController? npc;
    public NpcSettings? npcSettings;
    public RoutineSettings[] routineSettings = [];
    [NonSerialized] public bool routinning;
    [NonSerialized] public bool routineLoaded;
    /// <summary>The setting being run, for the state file.</summary>
    [NonSerialized] public RoutineSettings? running;

    Tidehaven.Engine.Routine? runner;

    protected override void OnCreate()
    {
        agent ??= GetComponentInChildren<NavAgent>(includeInactive: true);
        StartRoutine(CatchUp());
        Routines.instance?.routines.Add(this);
    }

    /// <summary>Starts the first setting due at this very hour, unless one is running.</summary>
    public void CheckRoutine()
    {
        if (routinning) return;
        foreach (var s in routineSettings)
        {
            if (s.CanActiveInTime() && Begin(s)) return;
        }
    }

    public void StartRoutine(RoutineSettings routine)
    {
        if (!routinning) _ = Begin(routine);
    }

    /// <summary>A new day: every setting is open again. A runner still on its way is stopped, so that a routine
    /// of the new day is the only one steering the agent.</summary>
    public void ResetRoutine()
    {
        foreach (var s in routineSettings) s.alreadyDo = false;
        routinning = false;
        running = null;
        if (runner is { IsRunning: true } r) r.Stop();
        runner = null;
    }

    public bool RoutineLoaded() => routineLoaded;

    // A setting without points cannot run: it is logged, marked done for the day, and the next due one may start.
    bool Begin(RoutineSettings s)
    {
        if (s.routinePaths.Length == 0)
        {
            Log.Error($"Routine: '{Owner.Name}' has a routine for hour {s.startTimeHour} without points; it is skipped");
            s.alreadyDo = true;
            return false;
        }
        // The distance pass may have switched a far NPC off; its day brings it back, and the pass leaves it alone
        // once the runner holds it.
        if (!Owner.ActiveSelf) Owner.SetActive(true);
        if (!Owner.ActiveInHierarchy) return false;
        runner = StartRoutine(Run(s));
        return true;
    }

    IEnumerator CatchUp()
    {
        while (!(WorldChange.instance is { loaded: true } || TimeSystem.instance is { loaded: true })) yield return null;
        // A routine already under way has the NPC's day in hand: nothing to catch up, and the dialogue state that
        // waits on the routines must not wait for good.
        if (routinning)
        {
            routineLoaded = true;
            yield break;
        }
        int hour = TimeSystem.RoundedHour(TimeSystem.getTime());
        bool chosen = false;
        for (int i = routineSettings.Length - 1; i >= 0; i--)
        {
            var s = routineSettings[i];
            if (!chosen)
            {
                if (s.CanActive())
                {
                    chosen = true;
                    WarmUp(s);
                }
            }
            else if (s.startTimeHour < hour) s.alreadyDo = true;
        }
        routineLoaded = true;
    }

    // Puts the NPC at the end of the routine its day has reached.
    void WarmUp(RoutineSettings s)
    {
        if (s.GetLastPath() is not { } last)
        {
            Log.Error($"Routine: '{Owner.Name}' has a routine for hour {s.startTimeHour} without points; it is skipped");
            s.alreadyDo = true;
            return;
        }
        if (last.TimelineAtStart) SetTimeline(last);
        agent.OrNull()?.Warp(last.Point);
        SettleAt(agent.OrNull()?.Owner.Position ?? last.Point);
        s.alreadyDo = true;
        if (last.TimelineOnFinish) SetTimeline(last);
    }

    IEnumerator Run(RoutineSettings s)
    {
        if (npc.OrNull() is { } held) held.isCinematicNpc = true;
        routinning = true;
        running = s;
        s.alreadyDo = true;
        foreach (var path in s.routinePaths)
        {
            if (path.TimelineAtStart) SetTimeline(path);
            if (path.warp)
            {
                yield return Wait.RealSeconds(1f);
                agent.OrNull()?.Warp(path.Point);
                if (path.TimelineOnFinish) SetTimeline(path);
                yield return Wait.RealSeconds(1f);
                if (path.TimelineOnFinish) SetTimeline(path);
                yield return null;
            }
            else
            {
                if (agent.OrNull() is { } a)
                {
                    a.speed = path.agentSpeed;
                    a.SetDestination(path.Point);
                }
                yield return Wait.RealSeconds(0.1f);
                while (agent.OrNull() is { } walking && walking.remainingDistance > walking.stoppingDistance + 2f) yield return null;
                if (path.TimelineOnFinish) SetTimeline(path);
                yield return null;
            }
        }
        routinning = false;
        running = null;
        runner = null;
        if (agent.OrNull() is { } end) SettleAt(end.Owner.Position);
    }

    // Where the day has brought the NPC is where it wanders from; else it would walk back to where the map put it.
    void SettleAt(Vector3 point)
    {
        if (npc.OrNull() is { } body) body.startPosition = point;
    }

    void SetTimeline(RoutinePath path)
    {
        if (npcSettings.OrNull() is { } settings) settings.dialogueTimeline = path.npcTimeline;
    }

    public void Report(IDictionary<string, object?> values)
    {
        values["routinning"] = routinning;
        values["running"] = running is { } r ? (r.tag.Length > 0 ? r.tag : r.startTimeHour.ToString(System.Globalization.CultureInfo.InvariantCulture)) : null;
        values["loaded"] = routineLoaded;
    }
}
