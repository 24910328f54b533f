using System.Collections;
using System.Numerics;
using Tidehaven.Desktop.Scripting;
using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Persistence;
using Tidehaven.Game.Pouch;
using Tidehaven.Game.Shop;

namespace Tidehaven.Desktop;

/// <summary>
/// The headless benchmarks, by name (<c>--bench NAME</c>, or <c>--bench</c> for all of them): engine time and
/// bytes allocated per frame on a stepped clock, so only the engine's and the game's own work is counted, each
/// measured once the runtime has optimised it (<see cref="FrameSampler"/>) and beside a baseline where one exists.
/// </summary>
public static class Bench
{
    public static readonly IReadOnlyList<string> Names = new[] { "frame", "island", "harbour", "coast", "pouch", "shop", "battle", "battle-push", "autosave" };

    const int Frames = 3000;
    const double Step = 1.0 / 60.0;

    public static int Run(TextWriter output, Options options)
    {
        var names = options.BenchName is { } one ? new[] { one } : Names.ToArray();
        foreach (var name in names)
        {
            int code = name switch
            {
                "frame" => EngineFrame(output),
                "island" => Stand(output, options, name, LoadScreenManager.DefaultScene, null, baseline: false),
                "harbour" => Stand(output, options, name, "MAP_1", null, baseline: true),
                "coast" => Stand(output, options, name, "MAP_2", null, baseline: false),
                "pouch" => Stand(output, options, name, LoadScreenManager.DefaultScene, OpenPouch, baseline: false),
                "shop" => Stand(output, options, name, LoadScreenManager.DefaultScene, OpenShop, baseline: false),
                "battle" => Stand(output, options, name, LoadScreenManager.DefaultScene, StartBattle, baseline: false, fish: "OldWhiskers"),
                "battle-push" => Stand(output, options, name, LoadScreenManager.DefaultScene, StartBattle, baseline: false, fish: "OldWhiskers", pushing: true),
                "autosave" => Stand(output, options, name, LoadScreenManager.DefaultScene, null, baseline: false, then: Autosaves),
                _ => Unknown(name),
            };
            if (code != 0) return code;
        }
        return 0;
    }

    // An error, so on standard error, where a script that reads the figures from standard output does not take it for one.
    static int Unknown(string name)
    {
        Console.Error.WriteLine($"bench: no benchmark named '{Scripting.Script.Echo(name, Scripting.Script.WordEchoLength)}'; there are: {string.Join(", ", Names)}");
        return 2;
    }

    // --- frame: moving objects and routines, beside a bare C# loop doing the same ---------------------------

    sealed class Spinner : Component
    {
        float angle;
        protected override void OnUpdate()
        {
            angle += 90f * Time.DeltaTime;
            Owner.LocalPosition = new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle));
        }
    }

    sealed class Pulser : Component
    {
        public int beats;
        public IEnumerator Pulse()
        {
            while (true)
            {
                beats++;
                yield return null;
                yield return Wait.Seconds(0.05);
            }
        }
    }

    // The engine's share of the frame, apart: an update that does nothing (the walk and the call), one that only moves
    // its object (the call and the object's transform), and the routines alone.
    sealed class Idler : Component
    {
        protected override void OnUpdate() { }
    }

    sealed class Mover : Component
    {
        protected override void OnUpdate() => Owner.LocalPosition = new Vector3(1, 0, 2);
    }

    /// <summary>The same work without the engine: angles and positions in arrays, counters as little state machines.</summary>
    sealed class BareLoop(int objects, int routines)
    {
        readonly float[] angles = new float[objects];
        readonly Vector3[] positions = new Vector3[objects];
        readonly int[] beats = new int[routines], state = new int[routines];
        readonly double[] wakeAt = new double[routines];
        double now;

        public void Step(float dt)
        {
            now += dt;
            for (int i = 0; i < angles.Length; i++)
            {
                angles[i] += 90f * dt;
                positions[i] = new Vector3(MathF.Cos(angles[i]), 0, MathF.Sin(angles[i]));
            }
            for (int r = 0; r < beats.Length; r++)
            {
                switch (state[r])
                {
                    case 0: beats[r]++; state[r] = 1; break;
                    case 1: wakeAt[r] = now + 0.05; state[r] = 2; break;
                    default: if (now >= wakeAt[r]) { beats[r]++; state[r] = 1; } break;
                }
            }
        }

        public float Checksum => positions[^1].X + beats[^1];
    }

    /// <summary>1,000 objects with 100 routines, then 100,000 with 10,000: the engine's frame against the bare loop at each size.</summary>
    static int EngineFrame(TextWriter output)
    {
        foreach (int objects in new[] { 1_000, 100_000 })
        {
            int routines = objects / 10;
            int runs = objects > 10_000 ? 300 : Frames;
            var bare = new BareLoop(objects, routines);
            var baseline = FrameSampler.Measure(() => bare.Step((float)Step), runs);

            var clock = new ManualClock();
            using var runtime = new Runtime(clock);
            var root = new SceneObject("Bench");
            for (int i = 0; i < objects; i++) new SceneObject($"Spinner {i}", root).AddComponent<Spinner>();
            for (int i = 0; i < routines; i++)
            {
                var p = new SceneObject($"Pulser {i}", root).AddComponent<Pulser>();
                p.StartRoutine(p.Pulse());
            }
            var engine = FrameSampler.Measure(() =>
            {
                clock.Advance(Step);
                runtime.Tick();
            }, runs);

            output.WriteLine($"bench frame: {objects:N0} updating objects, {routines:N0} routines");
            output.WriteLine($"bench frame: engine {engine.Describe("frame")}; {engine.Mean * 1e6 / objects:F1} ns an object");
            output.WriteLine($"bench frame: bare C# loop {baseline.Describe("frame")} (checksum {bare.Checksum:0.0}); {baseline.Mean * 1e6 / objects:F1} ns an object");
            output.WriteLine($"bench frame: engine / bare loop = {engine.Mean / baseline.Mean:0.00}x");
        }
        foreach (int objects in new[] { 1_000, 100_000 })
        {
            int runs = objects > 10_000 ? 300 : Frames;
            foreach (var part in new[] { "empty updates", "updates that only move their object", "routines alone" })
            {
                var clock = new ManualClock();
                using var runtime = new Runtime(clock);
                var root = new SceneObject("Bench");
                if (part == "routines alone")
                    for (int i = 0; i < objects / 10; i++)
                    {
                        var p = new SceneObject($"Pulser {i}", root).AddComponent<Pulser>();
                        p.StartRoutine(p.Pulse());
                    }
                else
                    for (int i = 0; i < objects; i++)
                    {
                        var o = new SceneObject($"Spinner {i}", root);
                        if (part == "empty updates") o.AddComponent<Idler>(); else o.AddComponent<Mover>();
                    }
                var figures = FrameSampler.Measure(() =>
                {
                    clock.Advance(Step);
                    runtime.Tick();
                }, runs);
                int count = part == "routines alone" ? objects / 10 : objects;
                output.WriteLine($"bench frame: part, {count:N0} {part}: {figures.Describe("frame")}; {figures.Mean * 1e6 / count:F1} ns each");
            }
        }
        return 0;
    }

    // --- the real content at rest: standing on the island, on a map, or with a panel open ------------------

    // The panels are opened as a player does: the pouch with its key, the shop from the tray at the bottom right.
    static readonly string[] OpenPouch = { "key I", "wait 60" };
    static readonly string[] OpenShop = { "tap 1228 668", "wait 30", "tap 1228 476", "wait 60" };
    // A battle as the fishing window test reaches it: walk to the north shore, cast, wait for the bite. The bite is
    // forced to the harbour's boss, whose fight nobody pushing outlasts the measurement.
    static readonly string[] StartBattle =
    {
        "tap 640 180", "wait 180", "tap 640 300",
        "wait-until Managers/FishCatch:FishCatchManager.inBattle = true within 1200", "wait 60",
    };

    /// <summary>
    /// Boots the content to the island, travels to <paramref name="scene"/> through the game's own loader when it
    /// is another map, plays <paramref name="script"/> if any, then measures frames at rest.
    /// </summary>
    static int Stand(TextWriter output, Options options, string name, string scene, string[]? script, bool baseline,
        string? fish = null, Action<TextWriter, Action>? then = null, bool pushing = false)
    {
        // A bench run must not touch the player's saves.
        string? scratch = null;
        if (options.DataDir is null)
        {
            scratch = Path.Combine(Path.GetTempPath(), $"tidehaven-bench-{name}-{Environment.ProcessId}");
            DataFolder.Override(scratch);
        }
        try
        {
            var clock = new ManualClock();
            using var runtime = new Runtime(clock);
            if (!GameStart.Boot(options))
            {
                output.WriteLine($"bench {name}: the content did not boot");
                return 1;
            }
            if (scratch is not null) GameStart.NoticeAlreadySeen();
            ScriptPlayer? player = null;
            int frames = 0;
            // The UI's draw list is built as the window builds it each frame, so its work and bytes count too.
            void Frame()
            {
                if (player is not null && !player.Feed(out _)) player = null;
                // A player who pushes every second and a half, with the button, once the fight has begun.
                if (pushing && player is null && ++frames % 90 == 0 && Game.Fishing.FishCatchManager.instance is { } battle
                    && battle.IsOpen() && battle.PlayingStep == "" && !battle.atkCooldown)
                    battle.weaponButton?.onClick.Invoke();
                clock.Advance(Step);
                Input.Advance();
                runtime.Tick();
                if (runtime.TryGetSystem<UiSystem>(out var ui)) ui.FrameDrawList();
            }
            int boot = 0;
            bool Reach(string target)
            {
                for (; !OnScene(target); boot++)
                {
                    if (boot == 60 * 120)
                    {
                        output.WriteLine($"bench {name}: still not on {target} after {boot} frames (scene {SceneManager.ActiveSceneName})");
                        return false;
                    }
                    Frame();
                }
                return true;
            }
            if (!Reach(LoadScreenManager.DefaultScene)) return 1;
            if (scene != LoadScreenManager.DefaultScene)
            {
                LoadScreenManager.instance!.LoadScene(scene);
                Frame();
                if (!Reach(scene)) return 1;
            }
            if (fish is not null && Global.instance is { } global) global.forceFish = fish;
            if (script is not null)
            {
                var played = new ScriptPlayer(Script.Parse(script, name, Path.GetTempPath()));
                player = played;
                while (!played.Finished) Frame();
            }
            string panel = script is null ? "" : $", pouch open {PouchManager.instance?.IsOpen() ?? false}, shop open {ShopScreenManager.instance?.IsOpen() ?? false}, " +
                $"in a battle {Game.Fishing.FishCatchManager.instance?.IsOpen() ?? false}";
            BenchFigures? bare = null;
            BareLoop? loop = null;
            if (baseline)
            {
                loop = new BareLoop(1_000, 100);
                bare = FrameSampler.Measure(() => loop.Step((float)Step), Frames);
            }

            // Log lines are counted, not printed, while measuring; making them still counts as the game's work.
            int logLines = 0;
            var lines = new Dictionary<string, int>();
            var sink = Log.ConsoleSink;
            // The autosave's frames, from its first line to its last, told apart from the rest.
            bool saving = false, finished = false;
            Log.ConsoleSink = line =>
            {
                logLines++;
                lines[line.Text] = lines.GetValueOrDefault(line.Text) + 1;
                if (line.Text == "autosaving...") saving = true;
                else if (line.Text == "autosaving finished!") finished = true;
            };
            BenchFigures figures;
            List<(string type, long bytes)> top;
            int allocating = 0;
            long largest = 0, spread = 0, outside = 0;
            int seen = 0;
            int allocatingOutside = 0;
            int fightFrames = 0, fightAllocating = 0;
            long fightBytes = 0;
            try
            {
                // A fight nobody pushes is lost in half a minute or so: 300 frames warm it up, 300 are timed, and the
                // frames after them are counted while it lasts.
                int counted = fish is null ? Frames : 1200;
                figures = fish is null ? FrameSampler.Measure(Frame, Frames) : FrameSampler.MeasureAfter(Frame, 300, 300);
                using var sampler = new AllocationSampler();
                sampler.Start();
                for (int i = 0; i < counted; i++, seen++)
                {
                    if (fish is not null && !(Game.Fishing.FishCatchManager.instance?.IsOpen() ?? false)) break;
                    // Which frames allocate tells a per-frame cost from a periodic one (an autosave, a weather change).
                    if (finished) saving = finished = false;
                    bool fighting = fish is not null && Game.Fishing.FishCatchManager.instance is { } fight && fight.PlayingStep == "";
                    long bytes = FrameSampler.Timed(Frame).Bytes;
                    if (fighting) fightFrames++;
                    if (bytes == 0) continue;
                    // The frames of a fight between its opening and its end, apart: the end plays once a fight.
                    if (fighting && Game.Fishing.FishCatchManager.instance?.PlayingStep == "") { fightAllocating++; fightBytes += bytes; }
                    allocating++;
                    largest = Math.Max(largest, bytes);
                    spread += bytes;
                    if (saving) continue;
                    allocatingOutside++;
                    outside += bytes;
                }
                sampler.Stop();
                top = sampler.Top(8);
            }
            finally { Log.ConsoleSink = sink; }

            output.WriteLine($"bench {name}: the boot content on {scene}, reached after {boot} frames, {runtime.LoadedScenes.Sum(s => s.RootObjects.Sum(r => r.SelfAndDescendants().Count()))} objects{panel}");
            output.WriteLine($"bench {name}: {figures.Describe("frame")}");
            if (bare is { } b)
            {
                output.WriteLine($"bench {name}: bare C# loop of the frame benchmark, same run: {b.Describe("frame")} (checksum {loop!.Checksum:0.0})");
                output.WriteLine($"bench {name}: game / bare loop = {figures.Mean / b.Mean:0.0}x");
            }
            output.WriteLine($"bench {name}: {logLines} log lines while measuring" +
                string.Concat(lines.OrderByDescending(kv => kv.Value).Take(4).Select(kv => $"; {kv.Value} x '{kv.Key}'")));
            int more = Math.Max(1, seen);
            output.WriteLine($"bench {name}: over {more} more frames, {allocating} allocated: {spread / (double)more:0} B per frame in all, the largest frame {largest:N0} B; " +
                $"outside the autosave's frames {allocatingOutside} allocated, {outside / (double)more:0.0} B per frame" +
                (fish is null ? "" : $"; still in the battle after them: {Game.Fishing.FishCatchManager.instance?.IsOpen() ?? false}"));
            if (fish is not null)
                output.WriteLine($"bench {name}: of them {fightFrames} frames of the fight itself (between its opening and its end): {fightAllocating} allocated, {fightBytes:N0} B in all");
            if (top.Count > 0)
            {
                output.WriteLine($"bench {name}: most allocated types over {more} more frames (sampled about every 100 KB):");
                foreach (var (type, bytes) in top) output.WriteLine($"bench {name}:   {bytes / (double)more,8:0} B/frame  {type}");
            }
            if (then is not null)
            {
                Log.ConsoleSink = _ => logLines++;
                try { then(output, Frame); }
                finally { Log.ConsoleSink = sink; }
            }
            runtime.Quit();
            return 0;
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

    // --- autosave: the frames of an autosave on the island, beside the frames at rest measured before them -----

    /// <summary>
    /// Starts the autosave as its timer would, in a frame of play, and times that frame (every component's values
    /// are taken in it) and each frame after it until the store and the mirror are written; then the full save of a
    /// quit, all in one call, for comparison.
    /// </summary>
    static void Autosaves(TextWriter output, Action frame)
    {
        var prefs = SecurePrefs.instance!;
        const int rounds = 200;
        var starts = new List<BenchSample>();
        var writes = new List<BenchSample>();
        int writingFrames = 0;
        using var sampler = new AllocationSampler();
        for (int round = 0; round < rounds + 20; round++)
        {
            for (int i = 0; i < 5; i++) frame();
            prefs.autoSaveDelay = 0;
            if (round == 20) sampler.Start();
            else if (round > 20) sampler.Resume();
            var start = FrameSampler.Timed(frame);
            if (round >= 20) sampler.Stop();
            prefs.autoSaveDelay = float.MaxValue;
            if (!prefs.isAutoSaving) throw new InvalidOperationException("the autosave did not start");
            while (prefs.isAutoSaving)
            {
                var w = FrameSampler.Timed(frame);
                if (round < 20) continue;
                writes.Add(w);
                writingFrames++;
            }
            // The first rounds warm the code up.
            if (round >= 20) starts.Add(start);
        }
        var full = new List<BenchSample>();
        for (int i = 0; i < 40; i++) full.Add(FrameSampler.Timed(() => prefs.saveData()));
        long stored = new FileInfo(PreferencesStore.Shared.FilePath).Length;
        long mirror = new FileInfo(DataFolder.Path + "/data.dat").Length;

        static string Figures(List<BenchSample> s)
        {
            var ms = s.Select(x => x.Milliseconds).Order().ToArray();
            return $"mean {BenchFigures.Format(ms.Average())}, p99 {BenchFigures.Format(ms[Math.Min(ms.Length - 1, (int)(ms.Length * 0.99))])}, "
                + $"max {BenchFigures.Format(ms[^1])}, {s.Average(x => x.Bytes):0} B";
        }
        output.WriteLine($"bench autosave: {rounds} autosaves, {PreferencesStore.Shared.Count} stored values, {stored:N0} B store file and {mirror:N0} B mirror each");
        output.WriteLine($"bench autosave: the frame that takes every component's values: {Figures(starts)} per frame");
        output.WriteLine("bench autosave: most allocated types in those frames (sampled about every 100 KB):");
        foreach (var (type, bytes) in sampler.Top(8)) output.WriteLine($"bench autosave:   {bytes / (double)rounds,8:0} B/frame  {type}");
        output.WriteLine($"bench autosave: the {writingFrames / (double)rounds:0.0} frames after it while the store is written and the mirror: {Figures(writes)} per frame");
        output.WriteLine($"bench autosave: the full save of a quit in one call (with the store's fsync): {Figures(full)}");
    }

    /// <summary>The boot content has reached the island and its loading screen has gone.</summary>
    public static bool OnIsland() => OnScene(LoadScreenManager.DefaultScene);

    /// <summary>The named scene is active, the loader idle and its loading screen gone.</summary>
    public static bool OnScene(string scene) =>
        SceneManager.ActiveSceneName == scene
        && LoadScreenManager.instance is { IsLoading: false } loader
        && !Singleton.IsOpen(loader.screen);
}
