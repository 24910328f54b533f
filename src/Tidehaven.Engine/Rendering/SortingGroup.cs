namespace Tidehaven.Engine;

/// <summary>
/// Marks an object whose renderers below it share one depth in a depth-sorted layer: its own position's, so the
/// parts of a character (head above feet) keep their order in layer among themselves and sort as one.
/// </summary>
public sealed class SortingGroup : Component
{
}
