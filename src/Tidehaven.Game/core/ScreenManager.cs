using System.Reflection;
using Tidehaven.Engine;

namespace Tidehaven.Game.Core;

/// <summary>
/// A manager of one screen: the single <see cref="instance"/>, registered at creation (else looked up as the
/// manager's <see cref="InstanceLookupAttribute"/> says), and its <see cref="screen"/>, open while active. Its
/// <see cref="ScreenRoleAttribute"/> gives it its place in the <see cref="ScreenRoster"/>.
/// </summary>
public abstract class ScreenManager<T> : Component, IScreen where T : ScreenManager<T>
{
    static T? registered;
    static readonly ManagerLookup lookup =
        typeof(T).GetCustomAttribute<InstanceLookupAttribute>()?.Lookup ?? ManagerLookup.IncludeInactive;

    public static T? instance => lookup == ManagerLookup.RegisteredOnly
        ? registered.OrNull()
        : Singleton.Find(ref registered, includeInactive: lookup == ManagerLookup.IncludeInactive);

    /// <summary>The screen's root object, active while it is open.</summary>
    public SceneObject? screen;

    /// <summary>An override calls this first, so that the manager is registered before it does more.</summary>
    protected override void OnCreate() => registered = (T)this;

    /// <summary>An override calls this first: the roster's turn of the frame (Escape) comes with the first manager's update.</summary>
    protected override void OnUpdate() => ScreenRoster.Tick();

    /// <summary>Whether the screen is open now.</summary>
    public bool IsOpen() => Singleton.IsOpen(screen);

    public virtual void Show() => screen.OrNull()?.SetActive(true);

    public virtual void Hide() => screen.OrNull()?.SetActive(false);

    /// <summary>Most screens are open for every question while their screen object is active.</summary>
    public virtual bool IsOpenFor(Blocks gate) => IsOpen();

    SceneObject? IScreen.ScreenObject => screen;

    /// <summary>Escape closes the screen; a screen that closes otherwise overrides this.</summary>
    public virtual void OnEscape() => Hide();
}
