using Tidehaven.Engine;
using Tidehaven.Game.Core;

namespace Tidehaven.Game.World.Water;

/// <summary>Settings of the loaded map scene; for now the tilemap of its outermost water band, the deep sea.</summary>
public class LocalSettings : Component
{
    static LocalSettings? _instance;

    /// <summary>The one registered at its creation, else the first active one in the scene.</summary>
    public static LocalSettings? instance => Singleton.Find(ref _instance, includeInactive: false);

    /// <summary>The deep-sea band; may be unset, and then nothing counts as deep sea.</summary>
    public Tilemap? lastWaterFade;

    protected override void OnCreate() => _instance = this;

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }
}
