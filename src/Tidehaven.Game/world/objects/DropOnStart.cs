using Tidehaven.Engine;

namespace Tidehaven.Game.World.Objects;

/// <summary>Drops its table once when it starts, then goes.</summary>
public class DropOnStart : Component
{
    public Drops drops = new();
    public bool randomizeDropPos;

    protected override void OnStart()
    {
        DropSpawnManager.instance?.ProcessDrops(drops, Owner, randomizeDropPos);
        Destroy(Owner);
    }
}
