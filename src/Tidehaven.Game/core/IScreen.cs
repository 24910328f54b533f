using Tidehaven.Engine;

namespace Tidehaven.Game.Core;

/// <summary>
/// A member of the <see cref="ScreenRoster"/>: every <see cref="ScreenManager{T}"/>, and the few screens (and the
/// cinematic executor) that cannot derive from it. The type also carries a <see cref="ScreenRoleAttribute"/> and a
/// public static <c>instance</c> accessor, through which the roster finds it.
/// </summary>
public interface IScreen
{
    /// <summary>Whether it counts as open for the question <paramref name="gate"/> (most screens: their screen object is active).</summary>
    bool IsOpenFor(Blocks gate);

    /// <summary>The object the screen draws under; its canvases tell which open screen is on top.</summary>
    SceneObject? ScreenObject { get; }

    /// <summary>Escape, given to the open screen on top that takes it; the screen may ignore it (a popup that waits for an answer).</summary>
    void OnEscape();
}
