namespace Tidehaven.Game.Core;

/// <summary>
/// A screen's place in the <see cref="ScreenRoster"/>: what it holds back while open, whether Escape closes it, and
/// which gates stay shut while its manager does not exist at all.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class ScreenRoleAttribute : Attribute
{
    public ScreenRoleAttribute(Blocks blocks = Blocks.None) => Blocks = blocks;

    public Blocks Blocks { get; }

    /// <summary>Escape goes to this screen when it is the open one drawn on top (<see cref="IScreen.OnEscape"/>).</summary>
    public bool Escape { get; init; }

    /// <summary>Gates that stay shut while no such manager can be found (the save gate waits for its managers).</summary>
    public Blocks Needed { get; init; }
}
