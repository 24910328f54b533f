namespace Tidehaven.Engine;

/// <summary>
/// A box of cells from <see cref="Min"/> (inclusive) with <see cref="Size"/>. <see cref="AllPositionsWithin"/>
/// walks x fastest, then y, then z.
/// </summary>
public readonly record struct BoundsInt(Vector3Int Min, Vector3Int Size)
{
    public static BoundsInt FromMinMax(Vector3Int min, Vector3Int maxExclusive) => new(min, maxExclusive - min);

    /// <summary>Exclusive upper corner.</summary>
    public Vector3Int Max => Min + Size;
    public bool IsEmpty => Size.X <= 0 || Size.Y <= 0 || Size.Z <= 0;

    public bool Contains(Vector3Int c) =>
        c.X >= Min.X && c.Y >= Min.Y && c.Z >= Min.Z && c.X < Max.X && c.Y < Max.Y && c.Z < Max.Z;

    public IEnumerable<Vector3Int> AllPositionsWithin
    {
        get
        {
            if (IsEmpty) yield break;
            var max = Max;
            for (int z = Min.Z; z < max.Z; z++)
                for (int y = Min.Y; y < max.Y; y++)
                    for (int x = Min.X; x < max.X; x++)
                        yield return new Vector3Int(x, y, z);
        }
    }
}
