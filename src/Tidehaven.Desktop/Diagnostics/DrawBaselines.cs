using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Tidehaven.Engine;

namespace Tidehaven.Desktop.Diagnostics;

/// <summary>
/// Plain Raylib programs the drawing benchmark measures the game against, in the same window and run: an empty
/// window (clear and present), the bench scene's tiles and walkers with one <c>DrawTexturePro</c> call per quad,
/// and a program that draws a given number of quads from one cached texture (its "cached" mode: the ground covers
/// the window in a few big quads from a texture drawn once, the rest are sprites from the same texture).
/// </summary>
public static class DrawBaselines
{
    /// <summary>The figures of one baseline: its timings and what it drew.</summary>
    public sealed record Figures(FrameTimings Timings, int Quads, double BytesPerFrame);

    static readonly string[] Columns = { "draw calls (CPU)", "present", "whole frame" };

    public static Figures? Empty() => Loop(_ => 0);

    /// <summary>The bench scene's 4,500 visible tiles and 300 walkers, one call each.</summary>
    public static Figures? OneCallPerQuad()
    {
        var atlas = Load(DrawBenchScene.Atlas());
        var walker = Load(DrawBenchScene.WalkerImage());
        var centres = new Vector2[DrawBenchScene.Walkers];
        for (int k = 0; k < centres.Length; k++)
        {
            var c = DrawBenchScene.WalkerCentre(k);
            centres[k] = new Vector2(c.X, c.Z);
        }
        try
        {
            return Loop(seconds =>
            {
                int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
                float scale = height / (2 * DrawBenchScene.ViewHalfHeight);
                float halfW = width / (2 * scale), halfH = DrawBenchScene.ViewHalfHeight;
                var eye = DrawBenchScene.CameraAt;
                float left = eye.X - halfW, top = eye.Z + halfH;
                int quads = 0;
                for (int j = DrawBenchScene.TileRows - 1; j >= 0; j--)
                    for (int i = 0; i < DrawBenchScene.TileColumns; i++)
                    {
                        if (i < left - 0.5f || i > left + 2 * halfW + 0.5f || j > top + 0.5f || j < top - 2 * halfH - 0.5f) continue;
                        var dest = new Rectangle((i - 0.5f - left) * scale, (top - j - 0.5f) * scale, scale, scale);
                        Raylib.DrawTexturePro(atlas, new Rectangle(DrawBenchScene.TileAt(i, j) * 16, 0, 16, 16), dest, Vector2.Zero, 0, Raylib_cs.Color.White);
                        quads++;
                    }
                for (int k = 0; k < centres.Length; k++)
                {
                    float phase = (float)seconds + k;
                    float x = centres[k].X + MathF.Cos(phase) * 2, z = centres[k].Y + MathF.Sin(phase) * 2;
                    if (x < left - 0.5f || x > left + 2 * halfW + 0.5f || z > top || z + 1.5f < top - 2 * halfH) continue;
                    var dest = new Rectangle((x - 0.5f - left) * scale, (top - z - 1.5f) * scale, scale, 1.5f * scale);
                    Raylib.DrawTexturePro(walker, new Rectangle(0, 0, 16, 24), dest, Vector2.Zero, 0, Raylib_cs.Color.White);
                    quads++;
                }
                return quads;
            });
        }
        finally
        {
            Raylib.UnloadTexture(atlas);
            Raylib.UnloadTexture(walker);
        }
    }

    /// <summary>
    /// <paramref name="quads"/> quads from one texture drawn once before the loop: the first twelve (or fewer) cover the
    /// window as a 4 x 3 grid of ground, the others are 48 x 72 sprites going round in circles.
    /// </summary>
    public static Figures? Cached(int quads)
    {
        // The ground of the bench scene at 16 pixels a cell, with a walker in its bottom-left corner.
        var atlas = Load(DrawBenchScene.Atlas());
        var walker = Load(DrawBenchScene.WalkerImage());
        const int w = 1600, h = 800;
        var cache = Raylib.LoadRenderTexture(w, h);
        Raylib.BeginTextureMode(cache);
        for (int j = 0; j < DrawBenchScene.TileRows; j++)
            for (int i = 0; i < DrawBenchScene.TileColumns; i++)
                Raylib.DrawTextureRec(atlas, new Rectangle(DrawBenchScene.TileAt(i, j) * 16, 0, 16, 16), new Vector2(i * 16, j * 16), Raylib_cs.Color.White);
        Raylib.DrawTextureRec(walker, new Rectangle(0, 0, 16, 24), new Vector2(0, h - 24), Raylib_cs.Color.White);
        Raylib.EndTextureMode();
        var texture = cache.Texture;
        int ground = Math.Min(quads, 12);
        try
        {
            return Loop(seconds =>
            {
                int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
                float cw = width / 4f, ch = height / 3f;
                for (int g = 0; g < ground; g++)
                {
                    int col = g % 4, row = g / 4;
                    // Render textures are stored bottom row first: a negative height shows them upright.
                    Raylib.DrawTexturePro(texture, new Rectangle(col * 256, row * 256, 256, -256), new Rectangle(col * cw, row * ch, cw, ch), Vector2.Zero, 0, Raylib_cs.Color.White);
                }
                for (int k = ground; k < quads; k++)
                {
                    float phase = (float)seconds + k;
                    float x = (k * 97 % Math.Max(1, width - 48)) + MathF.Cos(phase) * 20, y = (k * 53 % Math.Max(1, height - 72)) + MathF.Sin(phase) * 20;
                    Raylib.DrawTexturePro(texture, new Rectangle(0, 24, 16, -24), new Rectangle(x, y, 48, 72), Vector2.Zero, 0, Raylib_cs.Color.White);
                }
                return quads;
            });
        }
        finally
        {
            Raylib.UnloadRenderTexture(cache);
            Raylib.UnloadTexture(atlas);
            Raylib.UnloadTexture(walker);
        }
    }

    // Frames of one program until measured: its draw calls timed apart from the present.
    static Figures? Loop(Func<double, int> draw)
    {
        var timings = new FrameTimings(FrameTimings.MeasuredFrames, Columns);
        var clock = Stopwatch.StartNew();
        Span<double> row = stackalloc double[3];
        long bytes = 0;
        int quads = 0;
        while (!timings.Done)
        {
            if (Raylib.WindowShouldClose()) return null;
            bool counts = timings.BeginFrame();
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            quads = draw(clock.Elapsed.TotalSeconds);
            long t1 = Stopwatch.GetTimestamp();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - a0;
            Raylib.EndDrawing();
            long t2 = Stopwatch.GetTimestamp();
            if (!counts) continue;
            row[0] = Ms(t1 - t0);
            row[1] = Ms(t2 - t1);
            row[2] = Ms(t2 - t0);
            timings.Add(row);
            bytes += allocated;
        }
        return new Figures(timings, quads, (double)bytes / timings.Count);
    }

    static unsafe Texture2D Load(ImageData image)
    {
        fixed (byte* pixels = image.Pixels)
        {
            var img = new Raylib_cs.Image { Data = pixels, Width = image.Width, Height = image.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var texture = Raylib.LoadTextureFromImage(img);
            Raylib.SetTextureFilter(texture, TextureFilter.Point);
            return texture;
        }
    }

    static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}
