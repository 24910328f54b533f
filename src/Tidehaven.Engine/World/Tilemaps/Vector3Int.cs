using System.Numerics;

namespace Tidehaven.Engine;

/// <summary>A tilemap cell: x and y on the grid (world x and world z), z a stacking index (world height).</summary>
public readonly record struct Vector3Int(int X, int Y, int Z = 0)
{
    public static readonly Vector3Int Zero = new(0, 0, 0);

    public static Vector3Int operator +(Vector3Int a, Vector3Int b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);
    public static Vector3Int operator -(Vector3Int a, Vector3Int b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);

    public static Vector3Int Min(Vector3Int a, Vector3Int b) => new(Math.Min(a.X, b.X), Math.Min(a.Y, b.Y), Math.Min(a.Z, b.Z));
    public static Vector3Int Max(Vector3Int a, Vector3Int b) => new(Math.Max(a.X, b.X), Math.Max(a.Y, b.Y), Math.Max(a.Z, b.Z));

    /// <summary>Rounds each coordinate half to even, in double precision.</summary>
    public static Vector3Int Round(Vector3 v) =>
        new((int)Math.Round((double)v.X), (int)Math.Round((double)v.Y), (int)Math.Round((double)v.Z));

    public Vector3 ToVector3() => new(X, Y, Z);
    public override string ToString() => $"({X}, {Y}, {Z})";
}
