namespace Tidehaven.Engine;

public enum NavPathStatus
{
    /// <summary>The path ends at the target.</summary>
    Complete,
    /// <summary>The target is off the walkable area or cannot be reached; the path ends at the nearest reachable point.</summary>
    Partial,
    /// <summary>No path: nothing is baked or the start is not on the walkable area.</summary>
    Invalid,
}
