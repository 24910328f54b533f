/*
 * Turns a line's world points into one quad per segment, in target pixels. Draw measures the whole
 * length first, then walks the points again, so that width and colour at each joint follow the
 * share of the length covered so far. Segment widens each piece sideways and hands it to the
 * shared batch.
 */
using System.Numerics;
using Tidehaven.Engine;

namespace Tidehaven.Desktop.Rendering;

/// <summary>
/// A line through its points as a strip of quads facing the camera, its width and colour blended from start to end
/// along its length.
/// </summary>
public sealed class LineDrawer : IRendererDrawer
{
    public void Draw(Renderer renderer, DrawContext context)
    {
        var line = (LineRenderer)renderer;
        int n = line.PositionCount;
        if (n < 2) return;
        context.Quads.Use(line.material);
        var facing = context.Project(context.Camera.Owner.WorldMatrix);
        float pixelsPerUnit = facing.AxisX.Length();

        float total = 0;
        for (int i = 1; i < n; i++) total += Vector3.Distance(line.WorldPoint(i - 1), line.WorldPoint(i));
        float along = 0;
        var a = line.WorldPoint(0);
        for (int i = 1; i < n; i++)
        {
            var b = line.WorldPoint(i);
            float length = Vector3.Distance(a, b);
            // With points 0, 3 and 4 units along, the second segment runs from 0.75 to 1. When the
            // points all coincide the total is 0, and the fixed 0 and 1 avoid dividing by it.
            float ta = total > 0 ? along / total : 0, tb = total > 0 ? (along + length) / total : 1;
            Segment(context, context.ToTarget(a), context.ToTarget(b), line.WidthAt(ta) * pixelsPerUnit, line.WidthAt(tb) * pixelsPerUnit,
                Colour(line, ta), Colour(line, tb));
            along += length;
            a = b;
        }
    }

    static Raylib_cs.Color Colour(LineRenderer line, float t) => QuadBatch.ColourFor(line.ColorAt(t), line.material);

    static void Segment(DrawContext context, Vector2 a, Vector2 b, float widthA, float widthB, Raylib_cs.Color ca, Raylib_cs.Color cb)
    {
        var d = b - a;
        // Normalizing a zero vector gives NaN corners, so a piece under 0.0001 pixel long on the
        // target is skipped.
        if (d.LengthSquared() < 1e-8f) return;
        var normal = Vector2.Normalize(new Vector2(-d.Y, d.X));
        var na = normal * (widthA * 0.5f);
        var nb = normal * (widthB * 0.5f);
        context.Quads.Fill(a + na, a - na, b - nb, b + nb, ca, ca, cb, cb);
    }
}
