using Tidehaven.Engine;

namespace Tidehaven.Game.World.Containers;

/// <summary>The tappable part of a floating container; a press opens the container and takes it away.</summary>
public class Container : Component, IWorldPointerHandler
{
    /// <summary>Below this time scale (a battle, the world map) the game stands still and containers stay shut.</summary>
    public const float OpenTimeScale = 0.9f;

    [NonSerialized] bool opened;

    public void OnWorldPointerDown() => Open();

    /// <summary>Rolls the loot and removes the container; refused while the game time stands still.</summary>
    public bool Open()
    {
        if (opened || Time.TimeScale < OpenTimeScale) return false;
        opened = true;
        ContainerManager.instance?.ProcessContainer();
        EngineObject.Destroy(Owner.Parent ?? Owner);
        return true;
    }
}
