using System.Numerics;
using Raylib_cs;
using Tidehaven.Desktop.Text;
using Tidehaven.Engine;

namespace Tidehaven.Desktop.Rendering;

/// <summary>
/// Draws the engine's UI in the canvas pass: every item of <see cref="UiSystem.BuildDrawList"/> in its order —
/// images (whole, 9-sliced with the item's screen borders, or filled as their fan), texts run by run, the caret,
/// raw images showing a camera's picture — each scissored to its mask's clip rectangle.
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
        try
        {
            foreach (var item in items)
            {
                if (item.Hidden || item.Color.A <= 0) continue;
                if (!Clip(item.Clip)) continue;
                DrawItem(item);
                ItemsDrawn++;
            }
        }
        finally { Clip(null); }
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
