using System.Numerics;

namespace Tidehaven.Engine;

/// <summary>
/// A polyline through <see cref="points"/>, in world space or (with <see cref="useWorldSpace"/> off) the object's
/// local space, its width and colour running from the start values to the end ones. Shown while enabled.
/// </summary>
public sealed class LineRenderer : Renderer
{
    public List<Vector3> points = new();
    public bool useWorldSpace = true;
    public float startWidth = 0.05f;
    public float endWidth = 0.05f;
    public Color startColor = Color.White;
    public Color endColor = Color.White;

    public int PositionCount
    {
        get => points.Count;
        set
        {
            if (value < 0) value = 0;
            while (points.Count > value) points.RemoveAt(points.Count - 1);
            while (points.Count < value) points.Add(Vector3.Zero);
        }
    }

    /// <summary>Sets both ends' width.</summary>
    public float Width { get => startWidth; set { startWidth = value; endWidth = value; } }

    /// <summary>Sets both ends' colour.</summary>
    public Color Color { get => startColor; set { startColor = value; endColor = value; } }

    public void SetPosition(int index, Vector3 p)
    {
        if (index >= points.Count) PositionCount = index + 1;
        points[index] = p;
    }

    public Vector3 GetPosition(int index) => points[index];

    public void SetPositions(ReadOnlySpan<Vector3> ps)
    {
        points.Clear();
        foreach (var p in ps) points.Add(p);
    }

    /// <summary>A point in world space, whichever space the points are in.</summary>
    public Vector3 WorldPoint(int index) => useWorldSpace ? points[index] : Owner.TransformPoint(points[index]);

    /// <summary>Width and colour at a fraction of the way along the points (0 start, 1 end).</summary>
    public float WidthAt(float t) => Mathx.Lerp(startWidth, endWidth, t);
    public Color ColorAt(float t) => Color.Lerp(startColor, endColor, t);

    public override Bounds WorldBounds
    {
        get
        {
            if (points.Count == 0) return new Bounds(Owner.Position, Vector3.Zero);
            var b = new Bounds(WorldPoint(0), Vector3.Zero);
            for (int i = 1; i < points.Count; i++) b.Encapsulate(WorldPoint(i));
            float w = MathF.Max(startWidth, endWidth);
            b.Extents += new Vector3(w * 0.5f);
            return b;
        }
    }
}
