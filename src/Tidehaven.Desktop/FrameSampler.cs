using System.Diagnostics;

namespace Tidehaven.Desktop;

/// <summary>One timed run of a workload: its wall time and what it allocated on this thread.</summary>
public readonly record struct BenchSample(double Milliseconds, long Bytes);

/// <summary>Mean, 99th percentile and worst time of the measured runs, and the bytes each allocated on average.</summary>
public readonly record struct BenchFigures(int Runs, double Mean, double P99, double Max, double BytesPerRun, double WarmupSeconds)
{
    public string Describe(string run = "run") =>
        $"mean {Format(Mean)}, p99 {Format(P99)}, max {Format(Max)}, {BytesPerRun:0} B per {run} ({Runs} {run}s after {WarmupSeconds:0.0} s warm-up)";

    public static string Format(double ms) => ms < 0.1 ? $"{ms * 1000:0.00} µs" : $"{ms:0.000} ms";
}

/// <summary>
/// Measures a workload only once the runtime has finished optimising it. Tiered compilation recompiles a method
/// after about 30 calls and a quiet spell of 100 ms, and profile-guided code comes later still, so a warm-up
/// of a few hundred frames (a few milliseconds) measures half-optimised code. The warm-up here runs for at
/// least <c>minWarmupSeconds</c> and then until the means of two windows in a row agree within 2 % (at most
/// <c>maxWarmupSeconds</c>), collects the garbage, and only then measures.
/// </summary>
public static class FrameSampler
{
    public static BenchSample Timed(Action run)
    {
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        run();
        long t1 = Stopwatch.GetTimestamp();
        long b1 = GC.GetAllocatedBytesForCurrentThread();
        return new BenchSample((t1 - t0) * 1000.0 / Stopwatch.Frequency, b1 - b0);
    }

    public static BenchFigures Measure(Action step, int runs, double minWarmupSeconds = 4, double maxWarmupSeconds = 12) =>
        Measure(() => Timed(step), runs, minWarmupSeconds, maxWarmupSeconds);

    /// <summary>
    /// For a workload that lasts only so many runs (a battle ends): a fixed number of warm-up runs instead of the
    /// time-based warm-up, then the measured runs.
    /// </summary>
    public static BenchFigures MeasureAfter(Action step, int warmupRuns, int runs)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < warmupRuns; i++) step();
        return Runs(() => Timed(step), runs, clock.Elapsed.TotalSeconds);
    }

    /// <summary>For workloads that prepare each run untimed and time only their own part.</summary>
    public static BenchFigures Measure(Func<BenchSample> run, int runs, double minWarmupSeconds = 4, double maxWarmupSeconds = 12)
    {
        var clock = Stopwatch.StartNew();
        double previous = double.NaN;
        int window = 0;
        while (true)
        {
            // Windows of at least 20 runs or 50 ms, so slow workloads warm up in the same time as fast ones.
            double sum = 0;
            int count = 0;
            var windowClock = Stopwatch.StartNew();
            while (count < 20 || windowClock.Elapsed.TotalMilliseconds < 50)
            {
                sum += run().Milliseconds;
                count++;
            }
            double mean = sum / count;
            window++;
            double elapsed = clock.Elapsed.TotalSeconds;
            if (elapsed >= maxWarmupSeconds) break;
            if (elapsed >= minWarmupSeconds && window > 1 && Math.Abs(mean - previous) <= 0.02 * previous) break;
            previous = mean;
        }
        return Runs(run, runs, clock.Elapsed.TotalSeconds);
    }

    // After the warm-up: a full collection, then the measured runs.
    static BenchFigures Runs(Func<BenchSample> run, int runs, double warmup)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        var times = new double[runs];
        long bytes = 0;
        for (int i = 0; i < runs; i++)
        {
            var s = run();
            times[i] = s.Milliseconds;
            bytes += s.Bytes;
        }
        Array.Sort(times);
        return new BenchFigures(runs, times.Average(), times[Math.Min(runs - 1, (int)(runs * 0.99))], times[^1], (double)bytes / runs, warmup);
    }
}
