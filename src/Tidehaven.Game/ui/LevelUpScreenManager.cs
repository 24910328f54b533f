using Tidehaven.Engine;
using Tidehaven.Game.Core;

namespace Tidehaven.Game.UI;

/// <summary>The level-up panel. For now what the clock reads: its screen.</summary>
public class LevelUpScreenManager : Component
{
    static LevelUpScreenManager? _instance;

    public static LevelUpScreenManager? instance => Singleton.Find(ref _instance, includeInactive: true);

    /// <summary>The screen's root object, active while it is open.</summary>
    public SceneObject? screen;

    protected override void OnCreate() => _instance = this;

    /// <summary>Whether the screen is open now.</summary>
    public bool IsOpen() => Singleton.IsOpen(screen);

    /// <summary>Set while the panel plays its closing animation.</summary>
    [NonSerialized] public bool hiding;
}
