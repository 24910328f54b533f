using System.Collections;
using System.Diagnostics;
using Tidehaven.Engine;

namespace Tidehaven.Bench;

/// <summary>
/// Scene teardown with one running routine per object: <c>dotnet run -c Release --project bench/Tidehaven.Bench -- teardown</c>.
/// Each round builds the scene, lets the routines start, then unloads it and times the unload alone.
/// </summary>
public static class TeardownBench
{
    sealed class Ticker : Component
    {
        public IEnumerator Beat()
        {
            while (true) yield return null;
        }
    }

    /// <summary>Runs this bench when the first argument names it; true when it ran.</summary>
    public static void Run()
    {
        Log.Capture();
        foreach (int count in new[] { 1_000, 4_000, 16_000 })
        {
            Round(count); // warm-up
            var samples = Enumerable.Range(0, count >= 16_000 ? 5 : 10).Select(_ => Round(count)).Order().ToArray();
            Console.WriteLine($"teardown: {count,6:N0} objects with a routine each: median {samples[samples.Length / 2]:F2} ms, best {samples[0]:F2} ms ({samples.Length} rounds)");
        }
    }

    static double Round(int count)
    {
        var clock = new ManualClock();
        using var runtime = new Runtime(clock);
        var scene = runtime.CreateScene("Teardown");
        for (int i = 0; i < count; i++)
        {
            var ticker = new SceneObject($"Ticker {i}").AddComponent<Ticker>();
            ticker.StartRoutine(ticker.Beat());
        }
        clock.Advance(1.0 / 60);
        runtime.Tick();
        long t0 = Stopwatch.GetTimestamp();
        runtime.UnloadScene(scene);
        return (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
    }
}
