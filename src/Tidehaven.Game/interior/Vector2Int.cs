namespace Tidehaven.Game.Interior;

/// <summary>
/// The cell key of an interior's layer maps: x the column, y the row. Its hash is y | (x &lt;&lt; 16) in 32-bit
/// arithmetic, so a negative row sets every upper bit.
/// </summary>
public readonly struct Vector2Int : IEquatable<Vector2Int>
{
    public readonly int x;
    public readonly int y;

    public Vector2Int(int x, int y)
    {
        this.x = x;
        this.y = y;
    }

    public static Vector2Int operator +(Vector2Int a, Vector2Int b) => new(a.x + b.x, a.y + b.y);
    public static Vector2Int operator -(Vector2Int a, Vector2Int b) => new(a.x - b.x, a.y - b.y);
    public static bool operator ==(Vector2Int a, Vector2Int b) => a.Equals(b);
    public static bool operator !=(Vector2Int a, Vector2Int b) => !a.Equals(b);

    public bool Equals(Vector2Int other) => x == other.x && y == other.y;
    public override bool Equals(object? obj) => obj is Vector2Int other && Equals(other);
    public override int GetHashCode() => unchecked(y | (x << 16));
    public override string ToString() => $"({x}, {y})";
}
