using System.Collections;
using System.Diagnostics;
using Tidehaven.Engine;

namespace Tidehaven.Desktop;

/// <summary>
/// The frame benchmark: a scene of busy objects and running routines, engine time per frame measured over many
/// frames on a stepped clock, so only the engine's own work is counted.
/// </summary>
public static class Bench
{
    sealed class Spinner : Component
    {
        float angle;
        protected override void OnUpdate()
        {
            angle += 90f * Time.DeltaTime;
            Owner.LocalPosition = new System.Numerics.Vector3(MathF.Cos(angle), 0, MathF.Sin(angle));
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

    public static int Run(TextWriter output)
    {
        var clock = new ManualClock();
        using var runtime = new Runtime(clock);
        var root = new SceneObject("Bench");
        for (int i = 0; i < 1000; i++) new SceneObject($"Spinner {i}", root).AddComponent<Spinner>();
        for (int i = 0; i < 100; i++)
        {
            var p = new SceneObject($"Pulser {i}", root).AddComponent<Pulser>();
            p.StartRoutine(p.Pulse());
        }

        const int warmup = 300, frames = 3000;
        var samples = new double[frames];
        for (int i = 0; i < warmup + frames; i++)
        {
            clock.Advance(1.0 / 60.0);
            long t0 = Stopwatch.GetTimestamp();
            runtime.Tick();
            long t1 = Stopwatch.GetTimestamp();
            if (i >= warmup) samples[i - warmup] = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
        }
        Array.Sort(samples);
        double mean = samples.Average();
        double p99 = samples[(int)(frames * 0.99)];
        output.WriteLine($"bench: 1000 updating objects, 100 routines, {frames} frames");
        output.WriteLine($"bench: engine time per frame: mean {mean:F4} ms, p99 {p99:F4} ms, max {samples[^1]:F4} ms");
        return 0;
    }
}
