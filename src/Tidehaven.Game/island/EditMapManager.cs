using Tidehaven.Engine;
using Tidehaven.Game.Core;

namespace Tidehaven.Game.Island;

/// <summary>The island edit screen. For now what the clock, the camera and the fades read: its screen.</summary>
public class EditMapManager : Component
{
    static EditMapManager? _instance;

    public static EditMapManager? instance => Singleton.Find(ref _instance, includeInactive: false);

    /// <summary>The screen's root object, active while it is open.</summary>
    public SceneObject? screen;

    protected override void OnCreate() => _instance = this;

    /// <summary>Whether the screen is open now.</summary>
    public bool IsOpen() => Singleton.IsOpen(screen);

    public void Show() => screen.OrNull()?.SetActive(true);
    public void Hide() => screen.OrNull()?.SetActive(false);
}
