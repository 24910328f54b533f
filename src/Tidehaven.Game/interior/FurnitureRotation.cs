using Tidehaven.Engine;

namespace Tidehaven.Game.Interior;

/// <summary>
/// One rotation of a piece: its footprint mask (lines × cols flags, row-major), the objects shown only in this
/// rotation, and where the piece's anchor points stand in it.
/// </summary>
[Serializable]
public class FurnitureRotation
{
    public bool[] blocks = Array.Empty<bool>();
    public SceneObject?[] objs = Array.Empty<SceneObject?>();
    public SceneObject?[] points = Array.Empty<SceneObject?>();
}
