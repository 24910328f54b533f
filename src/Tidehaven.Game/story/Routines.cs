using Tidehaven.Engine;
using Tidehaven.Game.Core;

namespace Tidehaven.Game.Story;

/// <summary>
/// The registry of NPC routines that the clock tells about each new hour. For now it holds no routines; the NPCs
/// bring theirs with the story.
/// </summary>
public class Routines : Component
{
    static Routines? _instance;

    public static Routines? instance => Singleton.Find(ref _instance, includeInactive: true);

    /// <summary>How often each call came, for the clock's tests and the state report.</summary>
    [NonSerialized] public int checks, resets;

    protected override void OnCreate() => _instance = this;

    /// <summary>Starts, for every routine not running, its first entry due at this hour.</summary>
    public void CheckRoutines() => checks++;

    /// <summary>A new day: every routine forgets what it has done.</summary>
    public void ResetRoutines() => resets++;
}
