using Tidehaven.Engine;
using Tidehaven.Game.Core;

namespace Tidehaven.Game.Story;

/// <summary>The NPC dialogue box. For now what the clock reads: its screen; dialogue comes with the story.</summary>
public class MsgManager : Component
{
    static MsgManager? _instance;

    public static MsgManager? instance => Singleton.Find(ref _instance, includeInactive: true);

    /// <summary>The screen's root object, active while it is open.</summary>
    public SceneObject? screen;

    protected override void OnCreate() => _instance = this;

    /// <summary>Whether the screen is open now.</summary>
    public bool IsOpen() => Singleton.IsOpen(screen);

    /// <summary>The end of the box's closing.</summary>
    public void HideTotal() => screen.OrNull()?.SetActive(false);
}
