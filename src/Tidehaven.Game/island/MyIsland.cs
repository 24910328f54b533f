using Tidehaven.Engine;
using Tidehaven.Game.Core;

namespace Tidehaven.Game.Island;

/// <summary>
/// The island's object and tile store. For now the least the loader reads: whether the island is built. The
/// island is the one authored in its scene, so it counts as built once the store has started.
/// </summary>
public class MyIsland : Component
{
    static MyIsland? _instance;

    public static MyIsland? instance => Singleton.Find(ref _instance, includeInactive: true);

    /// <summary>True once the island has been built from its saved strings.</summary>
    [NonSerialized] public bool loadedIsland;

    protected override void OnCreate() => _instance = this;

    protected override void OnStart() => loadedIsland = true;
}
