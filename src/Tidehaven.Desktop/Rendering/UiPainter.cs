using System.Numerics;
using Raylib_cs;
using Tidehaven.Desktop.Text;
using Tidehaven.Engine;

namespace Tidehaven.Desktop.Rendering;

/// <summary>
/// Draws the engine's UI in the canvas pass: every item of <see cref="UiSystem.BuildDrawList"/> in its order —
/// images (whole, 9-sliced with the item's screen borders, or filled as their fan), texts run by run, the caret,
/// raw images showing a camera's picture, bodies part by part — each scissored to its mask's clip rectangle.
/// </summary>
public sealed class UiPainter
{
    /// <summary>The UI draws over every other canvas hook's default order.</summary>
    public const int SortOrder = 0;

    readonly FramePainter painter;
    Rect? scissor;
    List<UiDrawItem> last = new();
    bool failing;

    /// <summary>Items drawn in the last frame.</summary>
    public int ItemsDrawn { get; private set; }

    UiPainter(FramePainter painter) => this.painter = painter;

    /// <summary>Adds the UI to the canvas pass and gives the UI's layout the metrics of the drawn font.</summary>
    public static UiPainter Install(FramePainter painter)
    {
        var ui = new UiPainter(painter);
        painter.Canvas.Add(SortOrder, ui.Draw);
        TextDrawing.InstallMetrics();
        return ui;
    }

    void Draw()
    {
        ItemsDrawn = 0;
        if (!Runtime.HasCurrent || !Runtime.Current.TryGetSystem<UiSystem>(out var ui)) return;
        List<UiDrawItem> items;
        try
        {
            items = ui.FrameDrawList();
            last = items;
            failing = false;
        }
        catch (Exception ex)
        {
            // A fault in the UI model must not blank the screen or flood the log: the last good picture stays
            // up and the fault is logged once until the list builds again.
            if (!failing) Log.Exception(ex, "The UI draw list could not be built; the last one is shown");
            failing = true;
            items = last;
        }
        FillsCut = 0;
        try
        {
            for (int i = 0; i < items.Count; i++)
            {
                var item = items[i];
                if (item.Hidden || item.Color.A <= 0) continue;
                if (!Clip(item.Clip)) continue;
                if (CutCovered && IsShade(item) && Hole(items, i) is { } hole) FillAround(item, hole);
                else DrawItem(item);
                ItemsDrawn++;
            }
        }
        finally { Clip(null); }
    }

    /// <summary>Whether a see-through fill under an opaque panel is drawn around the panel only (on unless a test
    /// compares the two).</summary>
    public bool CutCovered { get; set; } = true;

    /// <summary>Fills drawn around the panel over them in the last frame.</summary>
    public int FillsCut { get; private set; }

    // A screen's shade is a plain fill over the window, and the screen's panel, drawn next, covers most of it: the
    // pixels under the panel would be blended only to be painted over, and a window of blended pixels is the
    // dearest thing a software renderer draws. Only whole pixels well inside the panel's opaque centre are left
    // out, so the picture is the same.
    static bool IsShade(UiDrawItem item) =>
        item.Kind == UiDrawKind.Image && item.ImageType != ImageType.Filled && item.Sprite is null && PlainMaterial(item.Material)
        && item.Clip is null && item.ScreenRect.Width * item.ScreenRect.Height >= Engine.Screen.Width * Engine.Screen.Height / 8f;

    // A material that only holds parameters (the battle's backdrop keeps its clock in one) or tints draws as a
    // plain fill, so the shade under it can still be cut.
    static bool PlainMaterial(Engine.Material? material) =>
        material is null || (material.Kind is MaterialKind.Default or MaterialKind.Tint && material.MainTexture is null);

    // The few items after a shade where its screen's panel is.
    const int PanelSearch = 8;

    /// <summary>The part of the shade at <paramref name="index"/> that an opaque panel drawn after it covers, in whole
    /// pixels, when that is most of it.</summary>
    Rect? Hole(List<UiDrawItem> items, int index)
    {
        var shade = items[index].ScreenRect;
        for (int j = index + 1; j < items.Count && j <= index + PanelSearch; j++)
        {
            var panel = items[j];
            if (panel.Hidden || panel.Kind != UiDrawKind.Image || panel.Clip is not null || panel.Material is not null || panel.Color.A < 1f) continue;
            if (OpaqueCentre(panel) is not { } centre) continue;
            // Whole pixels, a pixel in from the centre's edges, so the panel paints each of them in full.
            float x0 = MathF.Max(MathF.Ceiling(centre.XMin) + 1, MathF.Ceiling(shade.XMin));
            float y0 = MathF.Max(MathF.Ceiling(centre.YMin) + 1, MathF.Ceiling(shade.YMin));
            float x1 = MathF.Min(MathF.Floor(centre.XMax) - 1, MathF.Floor(shade.XMax));
            float y1 = MathF.Min(MathF.Floor(centre.YMax) - 1, MathF.Floor(shade.YMax));
            if (x1 <= x0 || y1 <= y0) continue;
            if ((x1 - x0) * (y1 - y0) < shade.Width * shade.Height / 4) continue;
            return Engine.Rect.FromMinMax(x0, y0, x1, y1);
        }
        return null;
    }

    /// <summary>Where an image paints every pixel with an opaque colour: a plain fill's box, or a sliced sprite's
    /// centre when the sprite's centre, and the texels around it, are opaque.</summary>
    Rect? OpaqueCentre(UiDrawItem panel)
    {
        var r = panel.ScreenRect;
        if (panel.Sprite is null) return panel.ImageType == ImageType.Filled ? null : r;
        if (panel.ImageType != ImageType.Sliced || panel.SliceBorders == Vector4.Zero || !SolidCentre(panel.Sprite)) return null;
        // As the sliced drawing places its centre: borders too wide for the box shrink together.
        float left = panel.SliceBorders.X, bottom = panel.SliceBorders.Y, right = panel.SliceBorders.Z, top = panel.SliceBorders.W;
        if (left + right > r.Width) { float k = r.Width / (left + right); left *= k; right *= k; }
        if (bottom + top > r.Height) { float k = r.Height / (bottom + top); bottom *= k; top *= k; }
        return Engine.Rect.FromMinMax(r.XMin + left, r.YMin + bottom, r.XMax - right, r.YMax - top);
    }

    readonly Dictionary<Sprite, bool> solidCentres = new(ReferenceEqualityComparer.Instance);

    bool SolidCentre(Sprite sprite)
    {
        if (solidCentres.TryGetValue(sprite, out bool solid)) return solid;
        var image = sprite.Image;
        var b = sprite.Border;
        // The centre between the borders and one texel around it, y down from the top row.
        int x0 = (int)MathF.Floor(sprite.Rect.XMin + b.X) - 1, x1 = (int)MathF.Ceiling(sprite.Rect.XMax - b.Z) + 1;
        int y0 = (int)MathF.Floor(sprite.Rect.YMin + b.W) - 1, y1 = (int)MathF.Ceiling(sprite.Rect.YMax - b.Y) + 1;
        solid = x0 >= 0 && y0 >= 0 && x1 <= image.Width && y1 <= image.Height && x1 > x0 && y1 > y0;
        for (int y = y0; solid && y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (image.Pixels[(y * image.Width + x) * 4 + 3] != 255) { solid = false; break; }
        solidCentres[sprite] = solid;
        return solid;
    }

    // The shade as up to four bands round the hole: below, above, then left and right of it.
    void FillAround(UiDrawItem shade, Rect hole)
    {
        painter.Batch.Use(null);
        var colour = QuadBatch.ColourFor(shade.Color, shade.Material);
        var r = shade.ScreenRect;
        Band(Engine.Rect.FromMinMax(r.XMin, r.YMin, r.XMax, hole.YMin), colour);
        Band(Engine.Rect.FromMinMax(r.XMin, hole.YMax, r.XMax, r.YMax), colour);
        Band(Engine.Rect.FromMinMax(r.XMin, hole.YMin, hole.XMin, hole.YMax), colour);
        Band(Engine.Rect.FromMinMax(hole.XMax, hole.YMin, r.XMax, hole.YMax), colour);
        FillsCut++;
    }

    void Band(Rect r, Raylib_cs.Color colour)
    {
        if (r.Width > 0 && r.Height > 0) Fill(r, colour);
    }

    void DrawItem(UiDrawItem item)
    {
        var quads = painter.Batch;
        switch (item.Kind)
        {
            case UiDrawKind.Image: DrawImage(item); break;
            case UiDrawKind.Caret:
                quads.Use(null);
                Fill(item.ScreenRect, QuadBatch.Bytes(item.Color));
                break;
            case UiDrawKind.Texture:
                if (item.Texture is null || !painter.Targets.TryGetTexture(item.Texture, out var picture)) break;
                quads.Use(item.Material);
                var uv = item.UvRect; // fractions from the bottom left; the picture is stored bottom row first
                Rect(picture, item.ScreenRect, uv.XMin, uv.YMax, uv.XMax, uv.YMin, QuadBatch.ColourFor(item.Color, item.Material));
                break;
            case UiDrawKind.Parts:
                if (item.Parts is not { } parts) break;
                quads.Use(item.Material);
                var tint = QuadBatch.ColourFor(item.Color, item.Material);
                for (int i = 0; i < parts.Count; i++)
                {
                    var part = parts[i];
                    var region = painter.Textures.Get(part.Sprite.Image);
                    var sr = part.Sprite.Rect;
                    quads.Quad(region.Texture, Window(part.TopLeft), Window(part.BottomLeft), Window(part.BottomRight), Window(part.TopRight),
                        region.U(sr.XMin), region.V(sr.YMin), region.U(sr.XMax), region.V(sr.YMax), tint);
                }
                break;
            case UiDrawKind.Text:
                if (item.Text is null) break;
                quads.Use(null);
                foreach (var line in item.Text.Lines)
                    foreach (var run in line.Runs)
                        TextDrawing.DrawAtTop(quads, run.Text, new Vector2(run.Box.X, Engine.Screen.Height - run.Box.YMax), run.Size, run.Color, run.Bold);
                break;
        }
    }

    void DrawImage(UiDrawItem item)
    {
        var quads = painter.Batch;
        var r = item.ScreenRect;
        if (r.Width <= 0 || r.Height <= 0) return;
        quads.Use(item.Material);
        var colour = QuadBatch.ColourFor(item.Color, item.Material);
        var sprite = item.Sprite;
        var texture = sprite is null ? painter.Textures.White : painter.Textures.Get(sprite.Image);
        if (item.ImageType == ImageType.Filled)
        {
            var fan = item.FillPolygon;
            if (fan is null || fan.Count < 3) return;
            for (int i = 1; i + 1 < fan.Count; i++)
                quads.Triangle(texture.Texture, Window(fan[0].Position), Uv(sprite, texture, fan[0].Uv), Window(fan[i].Position), Uv(sprite, texture, fan[i].Uv),
                    Window(fan[i + 1].Position), Uv(sprite, texture, fan[i + 1].Uv), colour);
            return;
        }
        if (sprite is null)
        {
            Fill(r, colour);
            return;
        }
        // Window pixels from the top left, one unit a pixel, y up.
        var plane = new ProjectedPlane(new Vector2(0, Engine.Screen.Height), new Vector2(1, 0), new Vector2(0, -1));
        if (item.ImageType == ImageType.Sliced && item.SliceBorders != Vector4.Zero)
            SpriteDrawer.DrawSliced(quads, texture, plane, sprite, r.XMin, r.YMin, r.XMax, r.YMax, item.SliceBorders, colour);
        else
            SpriteDrawer.DrawSprite(quads, texture, plane, sprite, SpriteDrawMode.Simple, r.XMin, r.YMin, r.XMax, r.YMax, false, false, colour);
    }

    /// <summary>An engine screen point (bottom left origin) as a window point (top left).</summary>
    static Vector2 Window(Vector2 screen) => new(screen.X, Engine.Screen.Height - screen.Y);

    // A fill vertex's UV is a fraction of the sprite rectangle from its bottom left; textures run v down from the top.
    static Vector2 Uv(Sprite? sprite, TextureRegion region, Vector2 f)
    {
        if (sprite is null) return new Vector2(region.U(0.5f), region.V(0.5f));
        var r = sprite.Rect;
        return new Vector2(region.U(r.X + f.X * r.Width), region.V(r.Y + (1 - f.Y) * r.Height));
    }

    void Rect(Texture2D texture, Rect r, float uLeft, float vTop, float uRight, float vBottom, Raylib_cs.Color colour)
    {
        float top = Engine.Screen.Height - r.YMax, bottom = Engine.Screen.Height - r.YMin;
        painter.Batch.Quad(texture, new Vector2(r.XMin, top), new Vector2(r.XMin, bottom), new Vector2(r.XMax, bottom), new Vector2(r.XMax, top),
            uLeft, vTop, uRight, vBottom, colour);
    }

    void Fill(Rect r, Raylib_cs.Color colour) => painter.Batch.Fill(r.XMin, Engine.Screen.Height - r.YMax, r.Width, r.Height, colour);

    /// <summary>Puts the scissor in place for a clip rectangle (null: none); false when nothing of it is on the window.</summary>
    bool Clip(Rect? clip)
    {
        if (clip == scissor) return clip is not { } c0 || (c0.Width > 0 && c0.Height > 0);
        painter.Batch.Finish(); // the scissor applies to what is flushed after it
        painter.Batch.Flushed();
        if (scissor is not null) Raylib.EndScissorMode();
        scissor = clip;
        if (clip is not { } c) return true;
        if (c.Width <= 0 || c.Height <= 0) return false;
        int x0 = (int)MathF.Floor(c.XMin), x1 = (int)MathF.Ceiling(c.XMax);
        int top = (int)MathF.Floor(Engine.Screen.Height - c.YMax), bottom = (int)MathF.Ceiling(Engine.Screen.Height - c.YMin);
        Raylib.BeginScissorMode(x0, top, x1 - x0, bottom - top);
        return true;
    }
}
