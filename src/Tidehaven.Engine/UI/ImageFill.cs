using System.Numerics;

namespace Tidehaven.Engine;

/// <summary>A point of a filled image's outline: its screen position and its place in the sprite as fractions.</summary>
public readonly record struct FillVertex(Vector2 Position, Vector2 Uv);

/// <summary>The outline of the filled part of an image, as a convex fan from its first vertex.</summary>
public static class ImageFill
{
    public static IReadOnlyList<FillVertex> Polygon(Rect rect, FillMethod method, int origin, float amount, bool clockwise)
    {
        var list = new List<FillVertex>();
        PolygonInto(list, rect, method, origin, amount, clockwise);
        return list;
    }

    /// <summary>The same outline written into a list that is cleared first, so a changing fill reuses its list.</summary>
    internal static void PolygonInto(List<FillVertex> list, Rect rect, FillMethod method, int origin, float amount, bool clockwise)
    {
        list.Clear();
        amount = Mathx.Clamp01(amount);
        if (amount <= 0 || rect.Width <= 0 || rect.Height <= 0) return;
        switch (method)
        {
            case FillMethod.Horizontal:
            {
                float u0 = origin == 1 ? 1 - amount : 0, u1 = origin == 1 ? 1 : amount;
                Quad(list, rect, u0, 0, u1, 1);
                return;
            }
            case FillMethod.Vertical:
            {
                float v0 = origin == 1 ? 1 - amount : 0, v1 = origin == 1 ? 1 : amount;
                Quad(list, rect, 0, v0, 1, v1);
                return;
            }
        }

        // Radial fills sweep from a start direction about a centre: the middle, an edge's middle or a corner.
        Vector2 centre; float start, range;
        switch (method)
        {
            case FillMethod.Radial90:
            {
                int o = ((origin % 4) + 4) % 4;
                centre = o switch { 0 => new(0, 0), 1 => new(0, 1), 2 => new(1, 1), _ => new(1, 0) };
                // Clockwise from the corner starts along the side that comes first going clockwise.
                float edgeA = o switch { 0 => 90, 1 => 0, 2 => 270, _ => 180 };
                range = 90;
                start = clockwise ? edgeA : edgeA - 90;
                break;
            }
            case FillMethod.Radial180:
            {
                int o = ((origin % 4) + 4) % 4;
                centre = o switch { 0 => new(0.5f, 0), 1 => new(0, 0.5f), 2 => new(0.5f, 1), _ => new(1, 0.5f) };
                float edgeA = o switch { 0 => 180, 1 => 90, 2 => 0, _ => 270 };
                range = 180;
                start = clockwise ? edgeA : edgeA - 180;
                break;
            }
            default:
            {
                int o = ((origin % 4) + 4) % 4;
                centre = new(0.5f, 0.5f);
                start = o switch { 0 => 270, 1 => 0, 2 => 90, _ => 180 };
                range = 360;
                break;
            }
        }
        float sweep = range * amount;
        // Angles in degrees, counter-clockwise from +x, in the unit square.
        float a0, a1;
        if (method == FillMethod.Radial360)
        {
            if (clockwise) { a1 = start; a0 = start - sweep; }
            else { a0 = start; a1 = start + sweep; }
        }
        else if (clockwise) { a1 = start; a0 = start - sweep; }
        else { a0 = start; a1 = start + sweep; }

        list.Add(Vertex(rect, centre));
        // The two ends and the corners between them: a sweep of at most a turn holds each corner once.
        Span<float> angles = stackalloc float[2 + 4 * 5];
        int count = 0;
        angles[count++] = a0;
        for (int c = 0; c < 4; c++)
        {
            // Corners as seen from the centre: the square's corners, in the angular span.
            var cv = CornerDirection(centre, 45f + 90f * c);
            if (cv is null) continue;
            float ang = cv.Value;
            for (float k = -720; k <= 720; k += 360)
                if (ang + k > a0 && ang + k < a1) angles[count++] = ang + k;
        }
        angles[count++] = a1;
        angles = angles[..count];
        angles.Sort();
        foreach (var a in angles) list.Add(Vertex(rect, Edge(centre, a)));
    }

    static float? CornerDirection(Vector2 centre, float cornerHint)
    {
        var corner = cornerHint switch { 45f => new Vector2(1, 1), 135f => new Vector2(0, 1), 225f => new Vector2(0, 0), _ => new Vector2(1, 0) };
        var d = corner - centre;
        if (d.LengthSquared() < 1e-8f) return null;
        return MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
    }

    /// <summary>Where a ray from the centre at the angle leaves the unit square.</summary>
    static Vector2 Edge(Vector2 c, float degrees)
    {
        float r = degrees * MathF.PI / 180f;
        var d = new Vector2(MathF.Cos(r), MathF.Sin(r));
        float t = float.MaxValue;
        if (d.X > 1e-6f) t = MathF.Min(t, (1 - c.X) / d.X);
        if (d.X < -1e-6f) t = MathF.Min(t, -c.X / d.X);
        if (d.Y > 1e-6f) t = MathF.Min(t, (1 - c.Y) / d.Y);
        if (d.Y < -1e-6f) t = MathF.Min(t, -c.Y / d.Y);
        if (t == float.MaxValue) t = 0;
        var p = c + d * t;
        return new Vector2(Mathx.Clamp01(p.X), Mathx.Clamp01(p.Y));
    }

    static FillVertex Vertex(Rect rect, Vector2 uv) => new(new Vector2(rect.X + uv.X * rect.Width, rect.Y + uv.Y * rect.Height), uv);

    static void Quad(List<FillVertex> list, Rect rect, float u0, float v0, float u1, float v1)
    {
        list.Add(Vertex(rect, new(u0, v0)));
        list.Add(Vertex(rect, new(u1, v0)));
        list.Add(Vertex(rect, new(u1, v1)));
        list.Add(Vertex(rect, new(u0, v1)));
    }
}
