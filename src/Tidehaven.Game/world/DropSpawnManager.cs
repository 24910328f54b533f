using Tidehaven.Engine;
using Tidehaven.Game.Core;

namespace Tidehaven.Game.World;

/// <summary>Turns drop tables into pickups. For now the least the loader calls: clearing what it has spawned.</summary>
public class DropSpawnManager : Component
{
    static DropSpawnManager? _instance;

    public static DropSpawnManager? instance => Singleton.Find(ref _instance, includeInactive: true);

    /// <summary>The pickups spawned and not yet collected.</summary>
    [NonSerialized] public List<SceneObject> drops = new();

    protected override void OnCreate() => _instance = this;

    /// <summary>Destroys every pickup still lying about.</summary>
    public void ClearDrops()
    {
        foreach (var drop in drops) if (drop.Exists()) EngineObject.Destroy(drop);
        drops.Clear();
    }
}
