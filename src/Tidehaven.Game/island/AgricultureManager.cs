using Tidehaven.Engine;
using Tidehaven.Game.Core;

namespace Tidehaven.Game.Island;

/// <summary>The agriculture screen. For now what the clock and the world read: its screen; farming comes with the island.</summary>
public class AgricultureManager : Component
{
    static AgricultureManager? _instance;

    public static AgricultureManager? instance => Singleton.Find(ref _instance, includeInactive: true);

    /// <summary>The screen's root object, active while it is open.</summary>
    public SceneObject? screen;

    protected override void OnCreate() => _instance = this;

    /// <summary>Whether the screen is open now.</summary>
    public bool IsOpen() => Singleton.IsOpen(screen);
}
