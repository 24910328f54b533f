/*
 * Keeps one corner and a size and computes the other edges from them, so changing X or Y moves the
 * rectangle without resizing it. Both tests expect a non-negative width and height.
 */
using System.Numerics;

namespace Tidehaven.Engine;

/// <summary>A rectangle by its corner with the smallest coordinates and its size.</summary>
public record struct Rect(float X, float Y, float Width, float Height)
{
    public static Rect FromMinMax(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

    public readonly float XMin => X;
    public readonly float YMin => Y;
    public readonly float XMax => X + Width;
    public readonly float YMax => Y + Height;
    public readonly Vector2 Min => new(X, Y);
    public readonly Vector2 Max => new(XMax, YMax);
    public readonly Vector2 Center => new(X + Width / 2f, Y + Height / 2f);
    public readonly Vector2 Size => new(Width, Height);

    public readonly bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;
    /// <summary>
    /// Strict comparisons: rectangles sharing just an edge don't overlap, though Contains accepts
    /// points on it.
    /// </summary>
    public readonly bool Overlaps(Rect o) => o.XMax > X && o.X < XMax && o.YMax > Y && o.Y < YMax;
}
