using System.Collections;
using System.Numerics;
using Tidehaven.Desktop.Scripting;
using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Shop;

namespace Tidehaven.Desktop;

/// <summary>
/// The headless benchmarks, by name (<c>--bench NAME</c>, or <c>--bench</c> for all of them): engine time and
/// bytes allocated per frame on a stepped clock, so only the engine's and the game's own work is counted, each
/// measured once the runtime has optimised it (<see cref="FrameSampler"/>) and beside a baseline where one exists.
/// </summary>
public static class Bench
{
    public static readonly IReadOnlyList<string> Names = new[] { "frame", "island", "harbour", "coast", "pouch", "shop" };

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

    // --- frame: 1,000 moving objects and 100 routines, beside a bare C# loop doing the same ------------------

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
                yield return new WaitSeconds(0.05);
            }
        }
    }

    /// <summary>The same work without the engine: angles and positions in arrays, counters as little state machines.</summary>
    sealed class BareLoop
    {
        readonly float[] angles = new float[1000];
        readonly Vector3[] positions = new Vector3[1000];
        readonly int[] beats = new int[100], state = new int[100];
        readonly double[] wakeAt = new double[100];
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

    static int EngineFrame(TextWriter output)
    {
        var bare = new BareLoop();
        var baseline = FrameSampler.Measure(() => bare.Step((float)Step), Frames);

        var clock = new ManualClock();
        using var runtime = new Runtime(clock);
        var root = new SceneObject("Bench");
        for (int i = 0; i < 1000; i++) new SceneObject($"Spinner {i}", root).AddComponent<Spinner>();
        for (int i = 0; i < 100; i++)
        {
            var p = new SceneObject($"Pulser {i}", root).AddComponent<Pulser>();
            p.StartRoutine(p.Pulse());
        }
        var engine = FrameSampler.Measure(() =>
        {
            clock.Advance(Step);
            runtime.Tick();
        }, Frames);

        output.WriteLine("bench frame: 1000 updating objects, 100 routines");
        output.WriteLine($"bench frame: engine {engine.Describe("frame")}");
        output.WriteLine($"bench frame: bare C# loop {baseline.Describe("frame")} (checksum {bare.Checksum:0.0})");
        output.WriteLine($"bench frame: engine / bare loop = {engine.Mean / baseline.Mean:0.0}x");
        return 0;
    }

    // --- the real content at rest: standing on the island, on a map, or with a panel open ------------------

    // The panels are opened as a player does: the pouch with its key, the shop from the tray at the bottom right.
    static readonly string[] OpenPouch = { "key I", "wait 60" };
    static readonly string[] OpenShop = { "tap 1228 668", "wait 30", "tap 1228 476", "wait 60" };

    /// <summary>
    /// Boots the content to the island, travels to <paramref name="scene"/> through the game's own loader when it
    /// is another map, plays <paramref name="script"/> if any, then measures frames at rest.
    /// </summary>
    static int Stand(TextWriter output, Options options, string name, string scene, string[]? script, bool baseline)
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
            ScriptPlayer? player = null;
            void Frame()
            {
                if (player is not null && !player.Feed(out _)) player = null;
                clock.Advance(Step);
                Input.Advance();
                runtime.Tick();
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
            if (script is not null)
            {
                var played = new ScriptPlayer(Script.Parse(script, name, Path.GetTempPath()));
                player = played;
                while (!played.Finished) Frame();
            }
            string panel = script is null ? "" : $", pouch open {PouchManager.instance?.IsOpen() ?? false}, shop open {ShopScreenManager.instance?.IsOpen() ?? false}";
            BenchFigures? bare = null;
            BareLoop? loop = null;
            if (baseline)
            {
                loop = new BareLoop();
                bare = FrameSampler.Measure(() => loop.Step((float)Step), Frames);
            }

            // Log lines are counted, not printed, while measuring; making them still counts as the game's work.
            int logLines = 0;
            var sink = Log.ConsoleSink;
            Log.ConsoleSink = _ => logLines++;
            BenchFigures figures;
            List<(string type, long bytes)> top;
            int allocating = 0;
            long largest = 0, spread = 0;
            try
            {
                figures = FrameSampler.Measure(Frame, Frames);
                using var sampler = new AllocationSampler();
                sampler.Start();
                for (int i = 0; i < Frames; i++)
                {
                    // Which frames allocate tells a per-frame cost from a periodic one (an autosave, a weather change).
                    long bytes = FrameSampler.Timed(Frame).Bytes;
                    if (bytes == 0) continue;
                    allocating++;
                    largest = Math.Max(largest, bytes);
                    spread += bytes;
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
            output.WriteLine($"bench {name}: {logLines} log lines while measuring");
            output.WriteLine($"bench {name}: over {Frames} more frames, {allocating} allocated: {spread / (double)Frames:0} B per frame in all, the largest frame {largest:N0} B");
            if (top.Count > 0)
            {
                output.WriteLine($"bench {name}: most allocated types over {Frames} more frames (sampled about every 100 KB):");
                foreach (var (type, bytes) in top) output.WriteLine($"bench {name}:   {bytes / (double)Frames,8:0} B/frame  {type}");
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

    /// <summary>The boot content has reached the island and its loading screen has gone.</summary>
    public static bool OnIsland() => OnScene(LoadScreenManager.DefaultScene);

    /// <summary>The named scene is active, the loader idle and its loading screen gone.</summary>
    public static bool OnScene(string scene) =>
        SceneManager.ActiveSceneName == scene
        && LoadScreenManager.instance is { IsLoading: false } loader
        && !Singleton.IsOpen(loader.screen);
}
