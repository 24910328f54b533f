/*
 * Collects the lines that Log passes to Add, from Log.Capture until Dispose unregisters it; what
 * was recorded stays readable afterwards.
 */
namespace Tidehaven.Engine;

public sealed class LogCapture : IDisposable
{
    readonly List<LogLine> lines = new();
    internal LogCapture(bool quiet) => Quiet = quiet;

    public bool Quiet { get; }
    /// <summary>
    /// Copies under the lock, so a caller can enumerate the result while other threads keep
    /// logging.
    /// </summary>
    public IReadOnlyList<LogLine> Lines { get { lock (lines) return lines.ToArray(); } }
    public IEnumerable<string> Infos => Lines.Where(l => l.Level == LogLevel.Info).Select(l => l.Text);
    public IEnumerable<string> Errors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);
    public IEnumerable<string> Warnings => Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text);

    internal void Add(LogLine line) { lock (lines) lines.Add(line); }
    public void Clear() { lock (lines) lines.Clear(); }
    public void Dispose() => Log.Release(this);
}
