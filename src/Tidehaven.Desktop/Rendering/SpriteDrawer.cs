using System.Numerics;
using Raylib_cs;
using Tidehaven.Engine;

namespace Tidehaven.Desktop.Rendering;

/// <summary>
/// Draws a <see cref="SpriteRenderer"/>: its quad in the object's local x-y plane, whole (simple), as a 9-slice
/// stretched to its size (sliced) or repeated from the bottom-left corner with the last row and column cut
/// (tiled). Flips mirror the picture inside the quad, so the quad's place and bounds do not change.
/// </summary>
public sealed class SpriteDrawer : IRendererDrawer
{
    /// <summary>A tiled sprite drawn over a huge size stops here rather than flooding the batch.</summary>
    public const int MaxTilesPerRenderer = 16384;

    public void Draw(Renderer renderer, DrawContext context)
    {
        var sr = (SpriteRenderer)renderer;
        var sprite = sr.sprite;
        if (sprite is null) return;

        context.Quads.Use(sr.material);
        Span<Vector3> c = stackalloc Vector3[4];
        sr.LocalCorners(c);
        var plane = context.Project(sr.Owner.WorldMatrix);
        DrawSprite(context.Quads, context.Textures.Get(sprite.Image), plane, sprite, sr.drawMode,
            c[0].X, c[0].Y, c[2].X, c[2].Y, sr.flipX, sr.flipY, QuadBatch.ColourFor(sr.color, sr.material));
    }

    /// <summary>
    /// A sprite over the local rectangle [x0, x1] x [y0, y1] of a projected plane, in any draw mode. The material
    /// must already be in use. Screen-space drawing (the UI) calls this with a plane of window pixels.
    /// </summary>
    public static void DrawSprite(QuadBatch quads, TextureRegion region, ProjectedPlane plane, Sprite sprite, SpriteDrawMode mode,
        float x0, float y0, float x1, float y1, bool flipX, bool flipY, Raylib_cs.Color colour)
    {
        if (x1 <= x0 || y1 <= y0) return;
        if (flipX) plane = plane.MirrorX(x0, x1);
        if (flipY) plane = plane.MirrorY(y0, y1);

        var uv = UvOf(region, sprite.Rect);
        var texture = region.Texture;
        switch (mode)
        {
            case SpriteDrawMode.Sliced: Sliced(quads, texture, plane, sprite, x0, y0, x1, y1, uv, colour); break;
            case SpriteDrawMode.Tiled: Tiled(quads, texture, plane, sprite, x0, y0, x1, y1, uv, colour); break;
            default: Cell(quads, texture, plane, x0, y0, x1, y1, uv, colour); break;
        }
    }

    readonly record struct UvRect(float Left, float Top, float Right, float Bottom);

    static UvRect UvOf(TextureRegion region, Rect r) => new(region.U(r.X), region.V(r.Y), region.U(r.X + r.Width), region.V(r.Y + r.Height));

    static void Cell(QuadBatch quads, Texture2D texture, in ProjectedPlane p, float x0, float y0, float x1, float y1, UvRect uv, Raylib_cs.Color colour)
    {
        quads.Quad(texture, p.At(x0, y1), p.At(x0, y0), p.At(x1, y0), p.At(x1, y1), uv.Left, uv.Top, uv.Right, uv.Bottom, colour);
    }

    static void Sliced(QuadBatch quads, Texture2D texture, in ProjectedPlane p, Sprite sprite, float x0, float y0, float x1, float y1, UvRect uv, Raylib_cs.Color colour)
    {
        Sliced(quads, texture, p, sprite, x0, y0, x1, y1, sprite.Border / sprite.PixelsPerUnit, uv, colour);
    }

    /// <summary>A 9-slice whose borders (left, bottom, right, top) are given in the plane's own units: the UI's screen pixels.</summary>
    public static void DrawSliced(QuadBatch quads, TextureRegion region, ProjectedPlane plane, Sprite sprite,
        float x0, float y0, float x1, float y1, Vector4 borders, Raylib_cs.Color colour)
    {
        if (x1 <= x0 || y1 <= y0) return;
        Sliced(quads, region.Texture, plane, sprite, x0, y0, x1, y1, borders, UvOf(region, sprite.Rect), colour);
    }

    static void Sliced(QuadBatch quads, Texture2D texture, in ProjectedPlane p, Sprite sprite, float x0, float y0, float x1, float y1, Vector4 local, UvRect uv, Raylib_cs.Color colour)
    {
        var border = sprite.Border; // left, bottom, right, top in pixels
        float left = local.X, bottom = local.Y, right = local.Z, top = local.W;
        float width = x1 - x0, height = y1 - y0;
        // Smaller than its frame: the borders shrink together and the centre disappears.
        if (left + right > width) { float k = width / (left + right); left *= k; right *= k; }
        if (bottom + top > height) { float k = height / (bottom + top); bottom *= k; top *= k; }

        float tw = texture.Width, th = texture.Height;
        Span<float> xs = stackalloc float[] { x0, x0 + left, x1 - right, x1 };
        Span<float> us = stackalloc float[] { uv.Left, uv.Left + border.X / tw, uv.Right - border.Z / tw, uv.Right };
        Span<float> ys = stackalloc float[] { y0, y0 + bottom, y1 - top, y1 };
        Span<float> vs = stackalloc float[] { uv.Bottom, uv.Bottom - border.Y / th, uv.Top + border.W / th, uv.Top };
        for (int j = 0; j < 3; j++)
        {
            if (ys[j + 1] <= ys[j]) continue;
            for (int i = 0; i < 3; i++)
            {
                if (xs[i + 1] <= xs[i]) continue;
                Cell(quads, texture, p, xs[i], ys[j], xs[i + 1], ys[j + 1], new UvRect(us[i], vs[j + 1], us[i + 1], vs[j]), colour);
            }
        }
    }

    static void Tiled(QuadBatch quads, Texture2D texture, in ProjectedPlane p, Sprite sprite, float x0, float y0, float x1, float y1, UvRect uv, Raylib_cs.Color colour)
    {
        var tile = sprite.WorldSize;
        if (tile.X <= 0 || tile.Y <= 0) return;
        float columns = MathF.Ceiling((x1 - x0) / tile.X), rows = MathF.Ceiling((y1 - y0) / tile.Y);
        if (columns * rows > MaxTilesPerRenderer) return;
        for (float y = y0; y < y1 - 1e-5f; y += tile.Y)
        {
            float cy = MathF.Min(y + tile.Y, y1);
            // A cut row shows the bottom of the sprite.
            float vTop = uv.Bottom + (uv.Top - uv.Bottom) * ((cy - y) / tile.Y);
            for (float x = x0; x < x1 - 1e-5f; x += tile.X)
            {
                float cx = MathF.Min(x + tile.X, x1);
                float uRight = uv.Left + (uv.Right - uv.Left) * ((cx - x) / tile.X);
                Cell(quads, texture, p, x, y, cx, cy, new UvRect(uv.Left, vTop, uRight, uv.Bottom), colour);
            }
        }
    }
}
