using System.Diagnostics;
using Raylib_cs;
using Tidehaven.Desktop.Rendering;
using Tidehaven.Desktop.Scripting;
using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Fishing;
using Tidehaven.Game.Shop;

namespace Tidehaven.Desktop.Diagnostics;

/// <summary>
/// The drawing benchmark (<c>--bench-draw [NAME]</c>). In one run, beside plain Raylib baselines measured in the same
/// window: the bench scene through the engine and the painter (tile chunks cached, then cell by cell), the
/// 40,000-renderer crowd, and the game itself on each map, in a battle and with the shop open, each followed by
/// the plain cached program drawing as many quads; then a capped minute on the coast. Every workload is warmed up,
/// then measured frame by frame, pass by pass.
/// </summary>
public static class DrawBench
{
    public static readonly IReadOnlyList<string> Names = new[] { "baselines", "scenes", "game", "coast-minute", "boot" };

    static readonly string[] Columns = { "engine tick", "world pass (CPU submission)", "canvases (CPU submission)", "present", "whole frame" };

    public static void Run(Runtime runtime, FramePainter painter, TextWriter output, Options options)
    {
        output.WriteLine($"bench-draw: {DateTime.UtcNow:yyyy-MM-dd}, {Environment.ProcessorCount} cores, {MemoryGiB():F0} GiB, .NET {Environment.Version}, " +
            $"{(typeof(DrawBench).Assembly.GetCustomAttributes(typeof(DebuggableAttribute), false) is [DebuggableAttribute { IsJITOptimizerDisabled: true }] ? "Debug" : "Release")}, " +
            $"load average {LoadAverage()}");
        var only = options.BenchName;
        if (only is not null && !Names.Contains(only))
        {
            output.WriteLine($"bench-draw: no workload named '{only}'; there are: {string.Join(", ", Names)}");
            return;
        }

        if (only is "boot")
        {
            Boot(runtime, painter, output, options);
            return;
        }

        var empty = DrawBaselines.Empty();
        if (empty is null) return;
        Print(output, "empty window: clear and present (baseline)", empty);

        if (only is null or "baselines" or "scenes")
        {
            var perQuad = DrawBaselines.OneCallPerQuad();
            if (perQuad is null) return;
            Print(output, "plain Raylib loop, one call per tile and sprite (baseline)", perQuad);
            var cachedPlain = DrawBaselines.Cached(perQuad.Quads);
            if (cachedPlain is null) return;
            Print(output, $"plain Raylib program, {perQuad.Quads} quads from one cached texture (baseline)", cachedPlain);
            if (only is "baselines") return;

            DrawBenchScene.Build(runtime);
            painter.Tiles.CacheChunks = true;
            var cached = Measure(runtime, painter, "bench scene, tile chunks cached", output);
            if (cached is null) return;
            painter.Tiles.CacheChunks = false;
            var cells = Measure(runtime, painter, "bench scene, ground cell by cell", output);
            painter.Tiles.CacheChunks = true;
            if (cells is null) return;
            output.WriteLine($"bench-draw: ratio of the CPU per frame (tick + submission) to the one-call-per-quad loop's: chunks cached " +
                $"{Cpu(cached) / perQuad.Timings.Mean(0):F2}, cell by cell {Cpu(cells) / perQuad.Timings.Mean(0):F2}");

            CrowdBenchScene.Build(runtime);
            if (Measure(runtime, painter, $"crowd of {CrowdBenchScene.Side * CrowdBenchScene.Side:N0} sprite renderers, {CrowdBenchScene.Walkers} walking", output, query: true) is null) return;
            if (only is "scenes") return;
        }
        Game(runtime, painter, output, options, empty, only);
    }

    // The game itself in the window: at rest on each map, by night, with the shop open and in a battle, each beside
    // the cached program drawing as many quads.
    static void Game(Runtime runtime, FramePainter painter, TextWriter output, Options options, DrawBaselines.Figures empty, string? only)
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
            if (scratch is not null) GameStart.NoticeAlreadySeen();
            if (!Reach(runtime, painter, output, LoadScreenManager.DefaultScene)) return;
            if (only is "coast-minute")
            {
                LoadScreenManager.instance!.LoadScene("MAP_2");
                if (Reach(runtime, painter, output, "MAP_2")) CappedMinute(runtime, painter, output);
                return;
            }

            if (!Beside(runtime, painter, output, empty, "the game standing on the island")) return;

            TimeSystem.setToNight();
            Drive(runtime, painter, "wait 2", 0.5);
            if (!Beside(runtime, painter, output, empty, $"the game on the island by night (clock {TimeSystem.getTime():F1})")) return;
            TimeSystem.setToDay();

            // The shop as a player opens it: the tray at the bottom right, then its shop button.
            Drive(runtime, painter, "tap 1228 668\nwait 30\ntap 1228 476\nwait 60", 0);
            if (!Beside(runtime, painter, output, empty, $"the game on the island, the shop open ({ShopScreenManager.instance?.IsOpen() ?? false})")) return;
            Drive(runtime, painter, "key Escape\nwait 30\ntap 1228 668\nwait 30", 1.0);

            // A battle as the fishing window test reaches it: walk to the shore, cast, wait for the bite. Nobody
            // pushes; the bite is forced to the harbour's boss, the longest fight to lose, so the fight (with its skills)
            // goes on through the measurement. Waits are in seconds: this clock is real time.
            if (Global.instance is { } global) global.forceFish = "OldWhiskers";
            Drive(runtime, painter, "tap 640 180", 3.0);
            Drive(runtime, painter, "tap 640 300", 8.0);
            if (Global.instance is { } after) after.forceFish = null;
            bool fighting = FishCatchManager.instance?.IsOpen() ?? false;
            if (!Beside(runtime, painter, output, empty, "the game in a fishing battle on the island")) return;
            output.WriteLine($"bench-draw: in the battle before measuring {fighting}, after {FishCatchManager.instance?.IsOpen() ?? false}");
            Drive(runtime, painter, "key Escape", 3.0);

            foreach (var (map, name) in new[] { ("MAP_1", "harbour"), ("MAP_2", "coast") })
            {
                LoadScreenManager.instance!.LoadScene(map);
                if (!Reach(runtime, painter, output, map)) return;
                int objects = runtime.LoadedScenes.Sum(sc => sc.RootObjects.Sum(r => r.SelfAndDescendants().Count()));
                if (!Beside(runtime, painter, output, empty, $"the game standing on the {name} ({map}, {objects:N0} objects)")) return;
            }
            CappedMinute(runtime, painter, output);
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

    /// <summary>
    /// From the process's start to the island at rest (the loader idle, its screen gone), as a player meets it: the
    /// window, the content, then frames at the display's 60 a second. What the scene flow waits by design is told
    /// apart from the rest.
    /// </summary>
    static void Boot(Runtime runtime, FramePainter painter, TextWriter output, Options options)
    {
        var started = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        double Since() => (DateTime.UtcNow - started).TotalSeconds;
        double window = Since();
        string? scratch = options.DataDir is null ? Path.Combine(Path.GetTempPath(), $"tidehaven-bench-boot-{Environment.ProcessId}") : null;
        if (scratch is not null) DataFolder.Override(scratch);
        try
        {
            Raylib.SetTargetFPS(60);
            if (!GameStart.Boot(options)) return;
            if (scratch is not null) GameStart.NoticeAlreadySeen();
            double content = Since();
            int frames = 0;
            double firstFrame = 0;
            while (!Bench.OnIsland() && frames < 60 * 60 && !Raylib.WindowShouldClose())
            {
                runtime.Tick();
                DrawFrame(painter);
                if (frames++ == 0) firstFrame = Since();
            }
            double idle = Since();
            output.WriteLine($"bench-draw: boot to the island at rest: {idle:F2} s from the process's start ({frames} frames); window open at {window:F2} s, " +
                $"content open at {content:F2} s, first frame drawn at {firstFrame:F2} s; the scene flow's own waits {BootWaits:F1} s, " +
                $"the rest {idle - BootWaits:F2} s");
            output.WriteLine($"bench-draw: memory on the island at rest: {Memory()}");
        }
        finally
        {
            Raylib.SetTargetFPS(0);
            if (scratch is not null && Directory.Exists(scratch))
            {
                try { Directory.Delete(scratch, recursive: true); }
                catch (IOException) { }
            }
        }
    }

    /// <summary>
    /// The waits the scene flow makes on purpose before the island is at rest (docs/scene-flow.md): the 3 s wait,
    /// the real second for the map's music, the bar's three steps of 0.3 s on the first load and the one after it,
    /// and the screen's 0.4 s fade.
    /// </summary>
    public const double BootWaits = 3 + 1 + 0.3 * 4 + 0.4;

    static bool Reach(Runtime runtime, FramePainter painter, TextWriter output, string scene)
    {
        for (int frame = 0; !Bench.OnScene(scene); frame++)
        {
            if (frame == 60 * 120 || Raylib.WindowShouldClose())
            {
                output.WriteLine($"bench-draw: the game did not reach {scene} (scene {SceneManager.ActiveSceneName})");
                return false;
            }
            runtime.Tick();
            DrawFrame(painter);
        }
        return true;
    }

    // A game workload, then the plain program drawing the same number of quads from one cached texture.
    static bool Beside(Runtime runtime, FramePainter painter, TextWriter output, DrawBaselines.Figures empty, string what)
    {
        var game = Measure(runtime, painter, what, output);
        if (game is null) return false;
        int quads = painter.WorldFigures.Quads + painter.CanvasFigures.Quads;
        var plain = DrawBaselines.Cached(quads);
        if (plain is null) return false;
        Print(output, $"plain Raylib program, {quads} quads from one cached texture (baseline)", plain);
        output.WriteLine($"bench-draw: whole frame against the cached program with as many quads: {game.WholeMean / plain.Timings.WholeMean:F2}x, " +
            $"against the empty window {game.WholeMean / empty.Timings.WholeMean:F2}x; CPU submission {(game.Mean(1) + game.Mean(2)) / plain.Timings.Mean(0):F1}x the plain program's draw calls");
        return true;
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

    /// <summary>
    /// The engine's frame as the window runs it: tick, world pass, canvases, present, each timed; the passes'
    /// draw calls and the CPU time of the main thread and of the whole process. Null when the window closed.
    /// </summary>
    static FrameTimings? Measure(Runtime runtime, FramePainter painter, string what, TextWriter output, bool query = false)
    {
        var timings = new FrameTimings(FrameTimings.MeasuredFrames, Columns);
        var queries = new List<double>();
        var found = new List<Renderer>();
        long tickBytes = 0, worldBytes = 0, canvasBytes = 0;
        Span<double> row = stackalloc double[Columns.Length];
        while (!timings.Done)
        {
            if (Raylib.WindowShouldClose()) return null;
            bool counts = timings.BeginFrame();
            Engine.Screen.Width = Raylib.GetScreenWidth();
            Engine.Screen.Height = Raylib.GetScreenHeight();
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            runtime.Tick();
            long t1 = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            long tw0 = Stopwatch.GetTimestamp();
            painter.DrawWorld();
            long tw1 = Stopwatch.GetTimestamp();
            long a2 = GC.GetAllocatedBytesForCurrentThread();
            painter.DrawCanvases();
            long t2 = Stopwatch.GetTimestamp();
            long a3 = GC.GetAllocatedBytesForCurrentThread();
            Raylib.EndDrawing();
            long t3 = Stopwatch.GetTimestamp();
            if (!counts) continue;
            row[0] = Ms(t1 - t0);
            row[1] = Ms(tw1 - tw0);
            row[2] = Ms(t2 - tw1);
            row[3] = Ms(t3 - t2);
            row[4] = Ms(t3 - t0);
            timings.Add(row);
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
        var w = painter.WorldFigures;
        var c = painter.CanvasFigures;
        timings.Print(output, what,
            $"world pass: {painter.CamerasDrawn} cameras ({painter.CameraPassesKept} kept from the last frame, {painter.OverlaysFolded} overlays folded), " +
            $"renderers drawn {painter.RenderersDrawn}, culled {painter.RenderersCulled}, tile chunks {painter.Tiles.ChunksDrawn} (held {painter.Tiles.ChunksHeld}), " +
            $"cells one by one {painter.Tiles.CellsDrawn}; {Describe(w)}\n" +
            $"bench-draw:   canvases: {Describe(c)}; textures {painter.Textures.Count} in {painter.Textures.Pages} atlas pages");
        int n = Math.Max(timings.Count, 1);
        output.WriteLine($"bench-draw:   allocated per frame (mean): tick {(double)tickBytes / n:F0} bytes, world pass {(double)worldBytes / n:F0} bytes, canvases {(double)canvasBytes / n:F0} bytes");
        if (queries.Count > 0)
        {
            var q = queries.Order().ToArray();
            output.WriteLine($"bench-draw:   view query among {runtime.System<RenderRegistry>().Renderers.Count:N0} renderers ({found.Count} in view): " +
                $"mean {q.Average():F3} ms, p99 {q[(int)(q.Length * 0.99)]:F3} ms, max {q[^1]:F3} ms");
        }
        return timings;
    }

    static string Describe(PassFigures f) =>
        $"{f.Quads} quads, {f.DrawCalls} draw calls, {f.TextureSwitches} texture switches, {f.TargetPasses} render-target passes, {f.StateChanges} material switches";

    /// <summary>
    /// A minute on the coast at the window's own 60 frames per second: the time between frames (the judder a
    /// player sees), the frames over 16.7 ms of work with and without the autosave, and the cores the process keeps busy.
    /// </summary>
    static void CappedMinute(Runtime runtime, FramePainter painter, TextWriter output)
    {
        const int frames = 3600;
        // Held as the window holds it: the library waits for the frame's turn inside the present.
        Raylib.SetTargetFPS(60);
        // The autosave's frames, from its first line to its last (one persistent component a frame, the flush, the mirror).
        bool saving = false, inAutosave = false;
        var sink = Log.ConsoleSink;
        Log.ConsoleSink = line =>
        {
            if (line.Text == "autosaving...") saving = inAutosave = true;
            else if (line.Text == "autosaving finished!") { saving = true; inAutosave = false; }
            sink?.Invoke(line);
        };
        var intervals = new List<double>(frames);
        var work = new List<double>(frames);
        var inSave = new List<bool>(frames);
        try
        {
            // A few seconds at the cap first, so the measured minute starts in step.
            for (int i = 0; i < 180 && !Raylib.WindowShouldClose(); i++) Frame(runtime, painter);
            double thread0 = CpuClock.ThreadMs, process0 = CpuClock.ProcessMs;
            var wall = Stopwatch.StartNew();
            long last = Stopwatch.GetTimestamp();
            for (int i = 0; i < frames && !Raylib.WindowShouldClose(); i++)
            {
                saving = inAutosave;
                long t0 = Stopwatch.GetTimestamp();
                runtime.Tick();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Raylib_cs.Color.Black);
                painter.DrawWorld();
                painter.DrawCanvases();
                long t1 = Stopwatch.GetTimestamp();
                Raylib.EndDrawing();
                long t2 = Stopwatch.GetTimestamp();
                work.Add(Ms(t1 - t0));
                intervals.Add(Ms(t2 - last));
                inSave.Add(saving);
                last = t2;
            }
            double seconds = wall.Elapsed.TotalSeconds;
            double process = CpuClock.ProcessMs - process0, thread = CpuClock.ThreadMs - thread0;
            var sorted = intervals.Order().ToArray();
            int over = intervals.Count(ms => ms > FrameTimings.FrameBudgetMs + 1);
            int overOutsideSave = intervals.Where((ms, i) => ms > FrameTimings.FrameBudgetMs + 1 && !inSave[i]).Count();
            int overBudget = intervals.Count(ms => ms > FrameTimings.FrameBudgetMs);
            int workOver = work.Count(ms => ms > FrameTimings.FrameBudgetMs);
            int workOverOutside = work.Where((ms, i) => ms > FrameTimings.FrameBudgetMs && !inSave[i]).Count();
            output.WriteLine($"bench-draw: a capped minute on the coast ({SceneManager.ActiveSceneName}), {intervals.Count} frames in {seconds:F1} s at a cap of 60 frames per second, load average {LoadAverage()}");
            output.WriteLine($"bench-draw:   time between frames: mean {sorted.Average():F3} ms, p99 {sorted[(int)(sorted.Length * 0.99)]:F3} ms, max {sorted[^1]:F3} ms; " +
                $"{overBudget} over 16.7 ms, {over} over 17.7 ms ({overOutsideSave} of them outside the autosave's frames)");
            output.WriteLine($"bench-draw:   work per frame (tick, passes): mean {work.Average():F3} ms, max {work.Max():F3} ms; {workOver} frames over 16.7 ms ({workOverOutside} outside the autosave's frames)");
            output.WriteLine($"bench-draw:   CPU: main thread {thread / seconds / 1000:F2} cores, whole process {process / seconds / 1000:F2} cores");
        }
        finally
        {
            Log.ConsoleSink = sink;
            Raylib.SetTargetFPS(0);
        }
    }

    static void Frame(Runtime runtime, FramePainter painter)
    {
        runtime.Tick();
        DrawFrame(painter);
    }

    static void Print(TextWriter output, string what, DrawBaselines.Figures figures)
    {
        figures.Timings.Print(output, what, $"quads {figures.Quads}, one texture: {(figures.Quads > 0 ? 1 : 0)} draw call a frame at most");
        output.WriteLine($"bench-draw:   allocated per frame (mean): {figures.BytesPerFrame:F0} bytes");
    }

    // Tick and both passes' submission: what the main thread spends before the present.
    static double Cpu(FrameTimings t) => t.Mean(0) + t.Mean(1) + t.Mean(2);

    static string LoadAverage()
    {
        try { return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "unknown"; }
        catch (UnauthorizedAccessException) { return "unknown"; }
    }

    /// <summary>The process's resident memory and what of it the managed heap holds and has committed.</summary>
    public static string Memory()
    {
        var info = GC.GetGCMemoryInfo();
        return $"working set {Environment.WorkingSet / (1024.0 * 1024):F0} MiB, managed heap {GC.GetTotalMemory(false) / (1024.0 * 1024):F0} MiB " +
            $"({info.TotalCommittedBytes / (1024.0 * 1024):F0} MiB committed){Resident()}";
    }

    // Of the resident memory, what is the process's own and what is mapped from files (the runtime's and the
    // graphics driver's libraries).
    static string Resident()
    {
        try
        {
            var lines = File.ReadAllLines("/proc/self/status");
            string Kb(string key) => lines.FirstOrDefault(l => l.StartsWith(key, StringComparison.Ordinal))?[key.Length..].Trim() ?? "?";
            return $"; resident {Kb("VmRSS:")}: anonymous {Kb("RssAnon:")}, files {Kb("RssFile:")}";
        }
        catch (IOException) { return ""; }
        catch (UnauthorizedAccessException) { return ""; }
    }

    static double MemoryGiB() => GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024.0 * 1024 * 1024);

    static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}
