namespace Tidehaven.Desktop.Diagnostics;

/// <summary>
/// Milliseconds per frame of the drawing benchmark, in named columns (engine tick, each pass's submission, the
/// present, the whole frame), and the main thread's and the process's CPU time over the measured frames. The first
/// frames only warm up: at least <see cref="WarmupFrames"/> and <see cref="WarmupSeconds"/>, long enough for the
/// runtime to have recompiled the hot code with its optimisations.
/// </summary>
public sealed class FrameTimings
{
    public const int WarmupFrames = 120, MeasuredFrames = 600;
    public const double WarmupSeconds = 4;
    /// <summary>A frame that takes longer than this misses a display refresh at 60 Hz.</summary>
    public const double FrameBudgetMs = 1000.0 / 60;

    readonly string[] names;
    readonly List<double>[] columns;
    readonly System.Diagnostics.Stopwatch sinceFirst = new();
    readonly int measured;
    int seen;
    double thread0, process0, wall0, threadMs, processMs, wallMs;

    /// <param name="names">The columns; the last one is the whole frame.</param>
    public FrameTimings(int measuredFrames = MeasuredFrames, params string[] names)
    {
        this.names = names;
        measured = measuredFrames;
        columns = names.Select(_ => new List<double>(measuredFrames)).ToArray();
    }

    public bool Done => columns[0].Count >= measured;
    public int Count => columns[0].Count;
    public int WarmupSeen => seen - Count;

    /// <summary>Call at the start of each frame: true when the frame about to run is measured.</summary>
    public bool BeginFrame()
    {
        if (seen++ == 0) sinceFirst.Start();
        bool counts = seen > WarmupFrames && sinceFirst.Elapsed.TotalSeconds >= WarmupSeconds && !Done;
        if (counts && Count == 0)
        {
            thread0 = CpuClock.ThreadMs;
            process0 = CpuClock.ProcessMs;
            wall0 = sinceFirst.Elapsed.TotalMilliseconds;
        }
        return counts;
    }

    /// <summary>Notes a measured frame's columns, in the order of the names.</summary>
    public void Add(ReadOnlySpan<double> values)
    {
        for (int i = 0; i < columns.Length; i++) columns[i].Add(values[i]);
        if (!Done) return;
        threadMs = CpuClock.ThreadMs - thread0;
        processMs = CpuClock.ProcessMs - process0;
        wallMs = sinceFirst.Elapsed.TotalMilliseconds - wall0;
    }

    public double Mean(int column) => columns[column].Count == 0 ? 0 : columns[column].Average();
    public double WholeMean => Mean(columns.Length - 1);
    public double ThreadCpuPerFrame => threadMs / Math.Max(1, Count);
    public double ProcessCpuPerFrame => processMs / Math.Max(1, Count);
    /// <summary>Cores the process kept busy over the measured frames, on average.</summary>
    public double ProcessCores => wallMs > 0 ? processMs / wallMs : 0;

    public void Print(TextWriter output, string scene, string figures)
    {
        output.WriteLine($"bench-draw: {scene}, {Count} frames after {WarmupSeen} of warm-up, window {Engine.Screen.Width}x{Engine.Screen.Height}");
        if (figures.Length > 0) output.WriteLine($"bench-draw:   {figures}");
        for (int i = 0; i < columns.Length; i++) Line(output, names[i], columns[i]);
        var whole = columns[^1];
        int slow = whole.Count(ms => ms > FrameBudgetMs);
        output.WriteLine($"bench-draw:   uncapped rate {(WholeMean > 0 ? 1000 / WholeMean : 0):F0} frames per second; {slow} of {whole.Count} frames over 16.7 ms");
        output.WriteLine($"bench-draw:   CPU per frame: main thread {ThreadCpuPerFrame:F3} ms, whole process {ProcessCpuPerFrame:F3} ms " +
            $"({ProcessCores:F2} cores uncapped, {ProcessCpuPerFrame * 60 / 1000:F2} cores at 60 frames per second)");
    }

    static void Line(TextWriter output, string what, List<double> samples)
    {
        if (samples.Count == 0) return;
        var sorted = samples.Order().ToArray();
        output.WriteLine($"bench-draw:   {what}: mean {sorted.Average():F3} ms, p99 {sorted[(int)(sorted.Length * 0.99)]:F3} ms, max {sorted[^1]:F3} ms");
    }
}
