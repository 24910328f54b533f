using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Tidehaven.Desktop.Rendering;
using Tidehaven.Desktop.Scripting;
using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Fishing;

namespace Tidehaven.Desktop.Diagnostics;

/// <summary>
/// The drawing benchmark (<c>--bench-draw</c>): in one run, the bench scene through the engine and the painter
/// (tile chunks cached, then the same with the ground drawn cell by cell), the same tiles and sprites from a plain
/// Raylib loop with one call per quad (the baseline), and the 40,000-renderer crowd. Each is warmed up, then
/// measured frame by frame; "CPU per frame" is the tick (or the plain loop's own update) plus the draw submission.
/// </summary>
public static class DrawBench
{
    public static void Run(Runtime runtime, FramePainter painter, TextWriter output, Options options)
    {
        output.WriteLine($"bench-draw: {DateTime.UtcNow:yyyy-MM-dd}, {Environment.ProcessorCount} cores, .NET {Environment.Version}, " +
            $"{(typeof(DrawBench).Assembly.GetCustomAttributes(typeof(DebuggableAttribute), false) is [DebuggableAttribute { IsJITOptimizerDisabled: true }] ? "Debug" : "Release")}");

        var plain = Plain();
        if (plain is null) return;

        DrawBenchScene.Build(runtime);
        painter.Tiles.CacheChunks = true;
        var cached = Measure(runtime, painter, "bench scene, tile chunks cached", output);
        if (cached is null) return;

        painter.Tiles.CacheChunks = false;
        var cells = Measure(runtime, painter, "bench scene, ground cell by cell", output);
        painter.Tiles.CacheChunks = true;
        if (cells is null) return;

        plain.Value.timings.Print(output, "plain Raylib loop, one call per tile and sprite (baseline)", plain.Value.figures);
        output.WriteLine($"bench-draw: allocated per frame (mean): {plain.Value.bytesPerFrame:F0} bytes");

        output.WriteLine($"bench-draw: ratio to the baseline (CPU per frame, mean): chunks cached {cached.Value / plain.Value.cpu:F2}, cell by cell {cells.Value / plain.Value.cpu:F2}");

        CrowdBenchScene.Build(runtime);
        if (Measure(runtime, painter, $"crowd of {CrowdBenchScene.Side * CrowdBenchScene.Side:N0} sprite renderers, {CrowdBenchScene.Walkers} walking", output, query: true) is null) return;

        Island(runtime, painter, output, options);
    }

    // The game itself in the window, standing on the island: what a player at rest costs, allocations included.
    static void Island(Runtime runtime, FramePainter painter, TextWriter output, Options options)
    {
        // A bench run must not touch the player's saves.
        string? scratch = null;
        if (options.DataDir is null)
        {
            scratch = Path.Combine(Path.GetTempPath(), $"tidehaven-bench-draw-{Environment.ProcessId}");
            DataFolder.Override(scratch);
        }
        try
        {
            if (!GameStart.Boot(options))
            {
                output.WriteLine("bench-draw: the game's content did not boot");
                return;
            }
            for (int frame = 0; !Bench.OnIsland(); frame++)
            {
                if (frame == 60 * 120 || Raylib.WindowShouldClose())
                {
                    output.WriteLine($"bench-draw: the game did not reach the island (scene {SceneManager.ActiveSceneName})");
                    return;
                }
                runtime.Tick();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Raylib_cs.Color.Black);
                painter.DrawWorld();
                painter.DrawCanvases();
                Raylib.EndDrawing();
            }
            if (Measure(runtime, painter, "the game standing on the island", output) is null) return;

            // A battle as the fishing window test reaches it: walk to the shore, cast, wait for the bite. Nobody
            // pushes; the bite is forced to the harbour's boss, the longest fight to lose, so the fight (with its skills)
            // goes on through the measurement. Waits are in seconds: this clock is real time.
            if (Global.instance is { } global) global.forceFish = "OldWhiskers";
            Drive(runtime, painter, "tap 640 180", 3.0);
            Drive(runtime, painter, "tap 640 300", 8.0);
            if (Global.instance is { } after) after.forceFish = null;
            bool fighting = FishCatchManager.instance?.IsOpen() ?? false;
            if (Measure(runtime, painter, "the game in a fishing battle on the island", output) is null) return;
            output.WriteLine($"bench-draw: in the battle before measuring {fighting}, after {FishCatchManager.instance?.IsOpen() ?? false}");
            Drive(runtime, painter, "key Escape", 3.0);

            LoadScreenManager.instance!.LoadScene("MAP_1");
            for (int frame = 0; !Bench.OnScene("MAP_1"); frame++)
            {
                if (frame == 60 * 120 || Raylib.WindowShouldClose())
                {
                    output.WriteLine($"bench-draw: the game did not reach the harbour (scene {SceneManager.ActiveSceneName})");
                    return;
                }
                runtime.Tick();
                DrawFrame(painter);
            }
            Measure(runtime, painter, $"the game standing on the harbour (MAP_1, {runtime.LoadedScenes.Sum(sc => sc.RootObjects.Sum(r => r.SelfAndDescendants().Count()))} objects)", output);
        }
        finally
        {
            if (scratch is not null && Directory.Exists(scratch))
            {
                try { Directory.Delete(scratch, recursive: true); }
                catch (IOException) { }
            }
        }
    }

    static void DrawFrame(FramePainter painter)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        painter.DrawWorld();
        painter.DrawCanvases();
        Raylib.EndDrawing();
    }

    // Plays script lines as input, then keeps the game running until the seconds have passed.
    static void Drive(Runtime runtime, FramePainter painter, string lines, double seconds)
    {
        var player = new ScriptPlayer(Script.Parse(lines.Split('\n'), "bench-draw", Path.GetTempPath()));
        var clock = Stopwatch.StartNew();
        while ((!player.Finished || clock.Elapsed.TotalSeconds < seconds) && !Raylib.WindowShouldClose())
        {
            if (!player.Finished) player.Feed(out _);
            Input.Advance();
            runtime.Tick();
            DrawFrame(painter);
        }
    }

    // The engine's frame as the window runs it: tick, then the world and canvases; mean CPU per frame, or null when the window closed.
    static double? Measure(Runtime runtime, FramePainter painter, string what, TextWriter output, bool query = false)
    {
        var timings = new FrameTimings();
        var cpu = new CpuMean();
        var queries = new List<double>();
        var found = new List<Renderer>();
        long tickBytes = 0, worldBytes = 0, canvasBytes = 0;
        double worldMs = 0, canvasMs = 0;
        int n = 0;
        while (!timings.Done)
        {
            if (Raylib.WindowShouldClose()) return null;
            Engine.Screen.Width = Raylib.GetScreenWidth();
            Engine.Screen.Height = Raylib.GetScreenHeight();
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            runtime.Tick();
            long t1 = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            painter.DrawWorld();
            long a2 = GC.GetAllocatedBytesForCurrentThread();
            long tw = Stopwatch.GetTimestamp();
            painter.DrawCanvases();
            long t2 = Stopwatch.GetTimestamp();
            long a3 = GC.GetAllocatedBytesForCurrentThread();
            Raylib.EndDrawing();
            long t3 = Stopwatch.GetTimestamp();
            if (!timings.Add(Ms(t1 - t0), Ms(t2 - t1), Ms(t3 - t0))) continue;
            cpu.Add(Ms(t2 - t0));
            worldMs += Ms(tw - t1);
            canvasMs += Ms(t2 - tw);
            n++;
            tickBytes += a1 - a0;
            worldBytes += a2 - a1;
            canvasBytes += a3 - a2;
            if (query && Camera.Main is { } camera)
            {
                // The view query alone: what finding a few hundred among the crowd costs, without drawing them.
                var registry = runtime.System<RenderRegistry>();
                long q0 = Stopwatch.GetTimestamp();
                registry.CollectInView(camera.ViewBounds(), camera.cullingMask, found);
                queries.Add(Ms(Stopwatch.GetTimestamp() - q0));
            }
        }
        timings.Print(output, what,
            $"renderers drawn {painter.RenderersDrawn}, culled {painter.RenderersCulled}, tile cells drawn one by one {painter.Tiles.CellsDrawn}, " +
            $"tile chunks drawn {painter.Tiles.ChunksDrawn} (held {painter.Tiles.ChunksHeld}), quads {painter.Quads}, material switches {painter.StateChanges}");
        n = Math.Max(n, 1);
        output.WriteLine($"bench-draw: of the submission (mean): world pass {worldMs / n:F3} ms, canvases {canvasMs / n:F3} ms");
        output.WriteLine($"bench-draw: allocated per frame (mean): tick {(double)tickBytes / n:F0} bytes, world pass {(double)worldBytes / n:F0} bytes, canvases {(double)canvasBytes / n:F0} bytes");
        if (queries.Count > 0)
        {
            var q = queries.Order().ToArray();
            output.WriteLine($"bench-draw: view query among {runtime.System<RenderRegistry>().Renderers.Count:N0} renderers ({found.Count} in view): " +
                $"mean {q.Average():F3} ms, p99 {q[(int)(q.Length * 0.99)]:F3} ms, max {q[^1]:F3} ms");
        }
        return cpu.Mean;
    }

    // The baseline: the bench scene's tiles and walkers drawn by hand, each with its own DrawTexturePro call.
    static (FrameTimings timings, string figures, double cpu, double bytesPerFrame)? Plain()
    {
        var atlas = Load(DrawBenchScene.Atlas());
        var walker = Load(DrawBenchScene.WalkerImage());
        var centres = new Vector2[DrawBenchScene.Walkers];
        var phases = new float[DrawBenchScene.Walkers];
        for (int k = 0; k < centres.Length; k++)
        {
            var c = DrawBenchScene.WalkerCentre(k);
            centres[k] = new Vector2(c.X, c.Z);
            phases[k] = k;
        }
        var timings = new FrameTimings();
        var cpu = new CpuMean();
        int quads = 0, frames = 0;
        long bytes = 0;
        long last = Stopwatch.GetTimestamp();
        try
        {
            while (!timings.Done)
            {
                if (Raylib.WindowShouldClose()) return null;
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                float dt = (float)((t0 - last) / (double)Stopwatch.Frequency);
                last = t0;
                for (int k = 0; k < phases.Length; k++) phases[k] += dt;
                long t1 = Stopwatch.GetTimestamp();

                Raylib.BeginDrawing();
                Raylib.ClearBackground(Raylib_cs.Color.Black);
                int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
                float scale = height / (2 * DrawBenchScene.ViewHalfHeight);
                float halfW = width / (2 * scale), halfH = DrawBenchScene.ViewHalfHeight;
                var eye = DrawBenchScene.CameraAt;
                float left = eye.X - halfW, top = eye.Z + halfH;
                quads = 0;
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
                    float x = centres[k].X + MathF.Cos(phases[k]) * 2, z = centres[k].Y + MathF.Sin(phases[k]) * 2;
                    if (x < left - 0.5f || x > left + 2 * halfW + 0.5f || z > top || z + 1.5f < top - 2 * halfH) continue;
                    var dest = new Rectangle((x - 0.5f - left) * scale, (top - z - 1.5f) * scale, scale, 1.5f * scale);
                    Raylib.DrawTexturePro(walker, new Rectangle(0, 0, 16, 24), dest, Vector2.Zero, 0, Raylib_cs.Color.White);
                    quads++;
                }
                long t2 = Stopwatch.GetTimestamp();
                long allocated = GC.GetAllocatedBytesForCurrentThread() - a0;
                Raylib.EndDrawing();
                long t3 = Stopwatch.GetTimestamp();
                if (!timings.Add(Ms(t1 - t0), Ms(t2 - t1), Ms(t3 - t0))) continue;
                cpu.Add(Ms(t2 - t0));
                bytes += allocated;
                frames++;
            }
        }
        finally
        {
            Raylib.UnloadTexture(atlas);
            Raylib.UnloadTexture(walker);
        }
        return (timings, $"quads {quads}", cpu.Mean, (double)bytes / Math.Max(1, frames));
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

    // The mean over the frames that FrameTimings measured.
    sealed class CpuMean
    {
        int count;
        double sum;
        public void Add(double ms)
        {
            sum += ms;
            count++;
        }
        public double Mean => count == 0 ? 0 : sum / count;
    }

    static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}
