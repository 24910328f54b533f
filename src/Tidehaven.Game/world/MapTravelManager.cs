using Tidehaven.Engine;
using Tidehaven.Game.Core;

namespace Tidehaven.Game.World;

/// <summary>The world-map screen. For now what the clock and the loader read: its screen; travel comes with the world.</summary>
public class MapTravelManager : Component
{
    static MapTravelManager? _instance;

    public static MapTravelManager? instance => Singleton.Find(ref _instance, includeInactive: true);

    /// <summary>The screen's root object, active while it is open.</summary>
    public SceneObject? screen;

    protected override void OnCreate() => _instance = this;

    /// <summary>Whether the screen is open now.</summary>
    public bool IsOpen() => Singleton.IsOpen(screen);

    public void Hide() => screen.OrNull()?.SetActive(false);
}
