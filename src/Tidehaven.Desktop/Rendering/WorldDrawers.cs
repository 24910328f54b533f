using System.Numerics;
using Raylib_cs;
using Tidehaven.Desktop.Text;
using Tidehaven.Engine;

namespace Tidehaven.Desktop.Rendering;

/// <summary>
/// A unit quad in the object's local x-y plane showing the material's main texture (what a camera drew into it,
/// upright), coloured by the material's tint and combined by its kind: multiply for the day-night light overlay.
/// Without a texture (or before any camera drew it) the quad is the tint alone.
/// </summary>
public sealed class QuadDrawer : IRendererDrawer
{
    public void Draw(Renderer renderer, DrawContext context)
    {
        var material = renderer.material;
        if (material is null) return;
        var texture = QuadBatch.White;
        bool picture = material.MainTexture is { } rt && context.Targets.TryGetTexture(rt, out texture);
        context.Quads.Use(material);
        var p = context.Project(renderer.Owner.WorldMatrix);
        // Render textures are stored bottom row first: v is 1 at the top.
        float vTop = picture ? 1 : 0, vBottom = picture ? 0 : 1;
        context.Quads.Quad(texture, p.At(-0.5f, 0.5f), p.At(-0.5f, -0.5f), p.At(0.5f, -0.5f), p.At(0.5f, 0.5f),
            0, vTop, 1, vBottom, QuadBatch.Bytes(material.Tint));
    }
}

/// <summary>
/// Particles as squares facing the camera (the emitter's sprite, or plain colour), of their size in world units,
/// turned by their rotation, in their colour.
/// </summary>
public sealed class ParticleDrawer : IRendererDrawer
{
    public void Draw(Renderer renderer, DrawContext context)
    {
        var emitter = (ParticleEmitter)renderer;
        var particles = emitter.Particles;
        if (particles.Length == 0) return;
        context.Quads.Use(emitter.material);
        var facing = context.Project(context.Camera.Owner.WorldMatrix); // the camera's own plane: always upright
        var sprite = emitter.sprite;
        var texture = sprite is null ? QuadBatch.White : context.Textures.Get(sprite.Image);
        float u0 = 0, v0 = 0, u1 = 1, v1 = 1;
        if (sprite is not null)
        {
            var r = sprite.Rect;
            u0 = r.X / texture.Width; u1 = (r.X + r.Width) / texture.Width;
            v0 = r.Y / texture.Height; v1 = (r.Y + r.Height) / texture.Height;
        }
        var toWorld = emitter.simulateInLocalSpace ? emitter.Owner.WorldMatrix : Matrix4x4.Identity;
        foreach (ref readonly var p in particles)
        {
            if (p.Size <= 0) continue;
            var centre = context.ToTarget(emitter.simulateInLocalSpace ? Vector3.Transform(p.Position, toWorld) : p.Position);
            float h = p.Size * 0.5f;
            var (sin, cos) = MathF.SinCos(p.Rotation * (MathF.PI / 180f));
            var ax = (cos * facing.AxisX + sin * facing.AxisY) * h;
            var ay = (-sin * facing.AxisX + cos * facing.AxisY) * h;
            var colour = QuadBatch.ColourFor(p.Color, emitter.material);
            context.Quads.Quad(texture, centre - ax + ay, centre - ax - ay, centre + ax - ay, centre + ax + ay, u0, v0, u1, v1, colour);
        }
    }
}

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
        if (d.LengthSquared() < 1e-8f) return;
        var normal = Vector2.Normalize(new Vector2(-d.Y, d.X));
        var na = normal * (widthA * 0.5f);
        var nb = normal * (widthB * 0.5f);
        context.Quads.Quad(QuadBatch.White, a + na, a - na, b - nb, b + nb, ca, ca, cb, cb);
    }
}

/// <summary>
/// Text in the world: each line of the layout at its place in the object's local x-y plane, at the size the plane
/// gives it on the target. The layout measured the text at its own pixel size, while the pixel font draws at whole
/// steps of the size it lands at, so each line is placed again from its alignment point with the drawn widths.
/// The pixel font draws upright, so a turned object's text stays level.
/// </summary>
public sealed class WorldTextDrawer : IRendererDrawer
{
    public void Draw(Renderer renderer, DrawContext context)
    {
        var wt = (WorldText)renderer;
        if (string.IsNullOrEmpty(wt.text)) return;
        var layout = wt.Layout();
        var plane = context.Project(wt.Owner.WorldMatrix);
        float pixelsPerUnit = plane.AxisY.Length();
        if (pixelsPerUnit <= 0) return;
        float anchor = Horizontal(wt.alignment), anchorY = Vertical(wt.alignment);
        var lines = layout.Lines;
        int first = -1, last = -1;
        for (int i = 0; i < lines.Count; i++)
            if (lines[i].Runs.Count > 0) { if (first < 0) first = i; last = i; }
        if (first < 0) return;
        // The block's alignment point, then its lines at their drawn heights.
        float top = lines[first].Runs[0].Box.YMax, bottom = lines[last].Runs[0].Box.YMin;
        float drawnHeight = 0;
        foreach (var line in lines) if (line.Runs.Count > 0) drawnHeight += LineStep(line, pixelsPerUnit, wt.lineSpacing);
        float y = plane.At(0, top - (top - bottom) * anchorY).Y - drawnHeight * anchorY;
        context.Quads.Finish(); // text goes through Raylib's own font calls
        foreach (var line in lines)
        {
            if (line.Runs.Count == 0) continue;
            float x0 = line.Runs[0].Box.XMin, x1 = line.Runs[^1].Box.XMax;
            float drawn = 0;
            foreach (var run in line.Runs) drawn += TextDrawing.MeasureWidth(run.Text, run.Size * pixelsPerUnit, run.Bold);
            var at = new Vector2(plane.At(x0 + (x1 - x0) * anchor, 0).X - drawn * anchor, y);
            y += LineStep(line, pixelsPerUnit, wt.lineSpacing);
            foreach (var run in line.Runs)
            {
                float size = run.Size * pixelsPerUnit;
                var colour = wt.material is { Kind: MaterialKind.Tint } m ? run.Color * m.Tint : run.Color;
                TextDrawing.DrawAtTop(run.Text, at, size, colour, run.Bold);
                at.X += TextDrawing.MeasureWidth(run.Text, size, run.Bold);
            }
        }
    }

    static float LineStep(TextLine line, float pixelsPerUnit, float spacing)
    {
        float largest = float.MinValue;
        foreach (var run in line.Runs) largest = MathF.Max(largest, run.Size);
        return TextDrawing.LineHeight(largest * pixelsPerUnit) * (spacing > 0 ? spacing : 1);
    }

    static float Vertical(TextAnchor a) => a switch
    {
        TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => 0f,
        TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => 1f,
        _ => 0.5f,
    };

    static float Horizontal(TextAnchor a) => a switch
    {
        TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => 0f,
        TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => 1f,
        _ => 0.5f,
    };
}
