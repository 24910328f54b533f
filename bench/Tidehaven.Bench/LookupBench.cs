using System.Diagnostics;
using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Fishing;
using Tidehaven.Game.Interior;
using Tidehaven.Game.Island;
using Tidehaven.Game.Services;
using Tidehaven.Game.Story;
using Tidehaven.Game.UI;
using Tidehaven.Game.World.Travel;

namespace Tidehaven.Bench;

/// <summary>
/// Manager look-ups in a busy scene: 5,000 objects, one spawned and one destroyed every frame, and N look-ups a
/// frame of managers that are not there (as the clock asks for the closed screens every frame). Beside it, the
/// same frame with the earlier look-up, which searched again after any change of the scene, and with no look-ups.
/// <c>dotnet run -c Release --project bench/Tidehaven.Bench -- lookup</c>
/// </summary>
public static class LookupBench
{
    const int Objects = 5000;
    const int Frames = 3000;
    static readonly TimeSpan WarmUp = TimeSpan.FromSeconds(3);

    /// <summary>Runs the benchmark when the command line names it; true when it did.</summary>
    // The managers the clock asks for each frame, none of them in the scene.
    static readonly Func<Component?>[] Current =
    {
        () => AgricultureManager.instance, () => MsgInfoManager.instance, () => MsgManager.instance,
        () => MapTravelManager.instance, () => StarterPackManager.instance, () => MyShipScreen.instance,
        () => AvatarScreenManager.instance, () => LevelUpScreenManager.instance, () => QuestLogManager.instance,
        () => EditMapManager.instance,
    };

    static readonly Func<Component?>[] Earlier =
    {
        Old<AgricultureManager>.Find, Old<MsgInfoManager>.Find, Old<MsgManager>.Find, Old<MapTravelManager>.Find,
        Old<StarterPackManager>.Find, Old<MyShipScreen>.Find, Old<AvatarScreenManager>.Find,
        Old<LevelUpScreenManager>.Find, Old<QuestLogManager>.Find, Old<EditMapManager>.Find,
    };

    public static void Run()
    {
        Log.Capture();
        Console.WriteLine($"Manager look-ups: {Objects:N0} objects, one spawned and one destroyed a frame, {Frames:N0} frames after {WarmUp.TotalSeconds:0} s of warm-up");
        Measure("no look-ups (floor)", Array.Empty<Func<Component?>>());
        foreach (int n in new[] { 1, 10 })
        {
            Measure($"{n,2} look-ups, earlier (search after any change)", Earlier[..n]);
            Measure($"{n,2} look-ups, now (search when the type appears)", Current[..n]);
        }
    }

    static void Measure(string what, Func<Component?>[] lookups)
    {
        using var runtime = new Runtime(new ManualClock());
        for (int i = 0; i < Objects / 10; i++)
        {
            var root = new SceneObject("Root");
            for (int j = 0; j < 9; j++) new SceneObject("Child", root).AddComponent<Marker>();
        }
        var spawned = new Queue<SceneObject>();
        for (int i = 0; i < 10; i++) spawned.Enqueue(new SceneObject("Spawn"));
        int found = 0;

        void Frame()
        {
            var spawn = new SceneObject("Spawn");
            spawn.AddComponent<Marker>();
            spawned.Enqueue(spawn);
            EngineObject.Destroy(spawned.Dequeue());
            foreach (var lookup in lookups) if (lookup() is not null) found++;
            runtime.Tick();
        }

        var warm = Stopwatch.StartNew();
        while (warm.Elapsed < WarmUp) Frame();

        var samples = new double[Frames];
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Frames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            Frame();
            samples[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        Array.Sort(samples);
        Console.WriteLine($"  {what}: mean {samples.Average():0.0000} ms, p99 {samples[(int)(Frames * 0.99)]:0.0000} ms, " +
                          $"max {samples[^1]:0.000} ms, {bytes / Frames:N0} bytes/frame{(found > 0 ? $" ({found} found!)" : "")}");
    }

    sealed class Marker : Component { }

    /// <summary>The earlier look-up: a miss was remembered only until anything in the scene changed.</summary>
    static class Old<T> where T : Component
    {
        static T? field;
        static (Runtime? runtime, int version) miss = (null, -1);

        public static Component? Find()
        {
            if (field.Exists()) return field;
            var runtime = Runtime.Current;
            if (miss.runtime == runtime && miss.version == runtime.StructureVersion) return null;
            field = runtime.FindFirst<T>(includeInactive: true);
            if (field is null) miss = (runtime, runtime.StructureVersion);
            return field;
        }
    }
}
