using System.Diagnostics;

namespace Tidehaven.Desktop.Diagnostics;

/// <summary>
/// Milliseconds per frame of the drawing benchmark: engine tick, draw submission, and the whole frame. The first
/// frames only warm up: at least <see cref="WarmupFrames"/> and <see cref="WarmupSeconds"/>, long enough for the
/// runtime to have recompiled the hot code with its optimisations.
/// </summary>
public sealed class FrameTimings
{
    public const int WarmupFrames = 120, MeasuredFrames = 600;
    public const double WarmupSeconds = 4;

    readonly List<double> tick = new(), draw = new(), frame = new();
    readonly Stopwatch sinceFirst = new();
    int seen;

    public bool Done => tick.Count >= MeasuredFrames;

    /// <summary>Notes a frame; true when it counted (warm-up over, measuring not yet done).</summary>
    public bool Add(double tickMs, double drawMs, double frameMs)
    {
        if (seen++ == 0) sinceFirst.Start();
        if (seen <= WarmupFrames || sinceFirst.Elapsed.TotalSeconds < WarmupSeconds || Done) return false;
        tick.Add(tickMs);
        draw.Add(drawMs);
        frame.Add(frameMs);
        return true;
    }

    public void Print(TextWriter output, string scene, string figures)
    {
        output.WriteLine($"bench-draw: {scene}, {tick.Count} frames after {seen - tick.Count} of warm-up, window {Engine.Screen.Width}x{Engine.Screen.Height}");
        output.WriteLine($"bench-draw: {figures}");
        Line(output, "engine tick", tick);
        Line(output, "draw submission", draw);
        var cpu = tick.Zip(draw, (a, b) => a + b).ToList();
        Line(output, "tick + submission (CPU per frame)", cpu);
        Line(output, "whole frame with present", frame);
        double mean = frame.Count == 0 ? 0 : frame.Average();
        int slow = frame.Count(ms => ms > 1000.0 / 60);
        output.WriteLine($"bench-draw: uncapped rate {(mean > 0 ? 1000 / mean : 0):F0} frames per second; {slow} of {frame.Count} frames over 16.7 ms");
    }

    static void Line(TextWriter output, string what, List<double> samples)
    {
        if (samples.Count == 0) return;
        var sorted = samples.Order().ToArray();
        output.WriteLine($"bench-draw: {what}: mean {sorted.Average():F3} ms, p99 {sorted[(int)(sorted.Length * 0.99)]:F3} ms, max {sorted[^1]:F3} ms");
    }
}
