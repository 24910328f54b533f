using System.Numerics;
using Tidehaven.Desktop.Text;
using Tidehaven.Engine;

namespace Tidehaven.Desktop.Rendering;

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
        context.Quads.Use(null); // text blends as plain sprites do, whatever the material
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
                TextDrawing.DrawAtTop(context.Quads, run.Text, at, size, colour, run.Bold);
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
