using Tidehaven.Engine;
using Tidehaven.Game.Core;

namespace Tidehaven.Game.Story;

/// <summary>
/// The registry of NPC routines that the clock tells about each new hour. For now it holds no routines; the NPCs
/// bring theirs with the story.
/// </summary>
public class Routines : Component, IDailyRoutines
{
    static Routines? _instance;

    public static Routines? instance => Singleton.Find(ref _instance, includeInactive: true);

    /// <summary>The hour of the clock at the last check; -1 before the first.</summary>
    [NonSerialized] public int lastCheckedHour = -1;
    /// <summary>The clock's day at the last reset; -1 before the first.</summary>
    [NonSerialized] public int lastResetDay = -1;

    protected override void OnCreate() => _instance = this;

    /// <summary>Whether the routines have caught up on their day; there are none to load yet.</summary>
    public bool RoutinesLoaded() => true;

    /// <summary>Starts, for every routine not running, its first entry due at this hour.</summary>
    public void CheckRoutines() => lastCheckedHour = TimeSystem.RoundedHour(TimeSystem.getTime());

    /// <summary>A new day: every routine forgets what it has done.</summary>
    public void ResetRoutines() => lastResetDay = TimeSystem.getDay();
}
