using Tidehaven.Engine;
using Tidehaven.Game.Core;

namespace Tidehaven.Game.Story;

/// <summary>
/// The registry of NPC routines that the clock tells about each new hour. Every <see cref="Routine"/> joins it as
/// it is created; destroyed ones are skipped.
/// </summary>
public class Routines : Component, IDailyRoutines, IReportState
{
    static Routines? _instance;

    public static Routines? instance => Singleton.Find(ref _instance, includeInactive: true);

    public List<Routine> routines = new();

    /// <summary>The rounded hour of the last check; -1 before the first.</summary>
    [NonSerialized] public int lastCheckedHour = -1;
    /// <summary>The clock's day at the last reset; -1 before the first.</summary>
    [NonSerialized] public int lastResetDay = -1;

    protected override void OnCreate() => _instance = this;

    /// <summary>Whether every routine has caught up on its day at the scene's start.</summary>
    public bool RoutinesLoaded()
    {
        foreach (var r in routines)
            if (r.Exists() && !r.RoutineLoaded()) return false;
        return true;
    }

    /// <summary>Starts, for every routine not running, its first setting due at this hour.</summary>
    public void CheckRoutines()
    {
        lastCheckedHour = TimeSystem.RoundedHour(TimeSystem.getTime());
        // A routine may start another's scene objects; the list is walked by index.
        for (int i = 0; i < routines.Count; i++)
            if (routines[i].Exists()) routines[i].CheckRoutine();
    }

    /// <summary>A new day: every routine forgets what it has done.</summary>
    public void ResetRoutines()
    {
        lastResetDay = TimeSystem.getDay();
        for (int i = 0; i < routines.Count; i++)
            if (routines[i].Exists()) routines[i].ResetRoutine();
    }

    public void Report(IDictionary<string, object?> values) => values["lastCheckedHour"] = lastCheckedHour;
}
