using System.Numerics;

namespace Tidehaven.Engine;

/// <summary>
/// Text drawn in the world among the sprites, by sorting layer and order like any renderer. It lies in the object's
/// local x-y plane (map objects carry the camera's turn, so it faces the screen); <see cref="alignment"/> says which
/// point of the text sits at the object's position. Sizes are in pixels, <see cref="pixelsPerUnit"/> to a world unit.
/// </summary>
public sealed class WorldText : Renderer
{
    public string text = "";
    public Font? font;
    public int fontSize = 16;
    public FontStyle fontStyle = FontStyle.Normal;
    public Color color = Color.White;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public float lineSpacing = 1f;
    public bool supportRichText = true;
    public float pixelsPerUnit = 16f;

    /// <summary>The text's lines and runs in local units around the object's origin (y up).</summary>
    public TextLayoutResult Layout()
    {
        var runs = RichText.Parse(text, supportRichText);
        float k = pixelsPerUnit <= 0 ? 1f : 1f / pixelsPerUnit;
        var s = new TextLayout.Settings(font, fontSize, color, fontStyle == FontStyle.Bold, alignment, false, false, lineSpacing, 1f);
        var px = TextLayout.Layout(runs, new Rect(0, 0, 0, 0), s);
        var local = new TextLayoutResult { Size = px.Size * k, Width = px.Width * k, Height = px.Height * k };
        foreach (var line in px.Lines)
        {
            var l = new TextLine { Width = line.Width * k, Height = line.Height * k };
            foreach (var r in line.Runs)
                l.Runs.Add(r with { Size = r.Size * k, Box = new Rect(r.Box.X * k, r.Box.Y * k, r.Box.Width * k, r.Box.Height * k) });
            local.Lines.Add(l);
        }
        return local;
    }

    /// <summary>The text's box in local units.</summary>
    public Rect LocalRect
    {
        get
        {
            var l = Layout();
            if (l.Lines.Count == 0) return default;
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            foreach (var line in l.Lines)
                foreach (var r in line.Runs)
                {
                    x0 = MathF.Min(x0, r.Box.XMin); y0 = MathF.Min(y0, r.Box.YMin);
                    x1 = MathF.Max(x1, r.Box.XMax); y1 = MathF.Max(y1, r.Box.YMax);
                }
            return x0 > x1 ? default : Rect.FromMinMax(x0, y0, x1, y1);
        }
    }

    public override Bounds WorldBounds
    {
        get
        {
            var r = LocalRect;
            var m = Owner.WorldMatrix;
            var b = new Bounds(Vector3.Transform(new Vector3(r.XMin, r.YMin, 0), m), Vector3.Zero);
            b.Encapsulate(Vector3.Transform(new Vector3(r.XMax, r.YMin, 0), m));
            b.Encapsulate(Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m));
            b.Encapsulate(Vector3.Transform(new Vector3(r.XMin, r.YMax, 0), m));
            return b;
        }
    }
}
