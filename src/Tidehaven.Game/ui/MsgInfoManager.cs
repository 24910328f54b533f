using Tidehaven.Engine;
using Tidehaven.Game.Core;

namespace Tidehaven.Game.UI;

/// <summary>The information popup. For now what the clock reads: its screen; the popup itself comes with the screens.</summary>
public class MsgInfoManager : Component
{
    static MsgInfoManager? _instance;

    public static MsgInfoManager? instance => Singleton.Find(ref _instance, includeInactive: true);

    /// <summary>The screen's root object, active while it is open.</summary>
    public SceneObject? screen;

    protected override void OnCreate() => _instance = this;

    /// <summary>Whether the screen is open now.</summary>
    public bool IsOpen() => Singleton.IsOpen(screen);

    /// <summary>Set when the popup's animation lets a tap go on.</summary>
    [NonSerialized] public bool waitToContinue;

    public void Hide() => screen.OrNull()?.SetActive(false);
}
