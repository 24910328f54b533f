namespace Tidehaven.Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogLine(LogLevel Level, string Text);

/// <summary>Information and error channels. Tests swap the sink to read exact lines.</summary>
public static class Log
{
    static readonly object gate = new();
    static readonly List<LogCapture> captures = new();
    // Lines written inside open collapse scopes, each once with its count, in the order first written.
    static int collapseDepth;
    static readonly List<(LogLine Line, int Count)> collapsed = new();
    static readonly Dictionary<LogLine, int> collapsedAt = new();

    /// <summary>Where lines go when nothing captures them. Set to null to silence the console.</summary>
    public static Action<LogLine>? ConsoleSink { get; set; } = WriteToConsole;

    public static void Info(string text) => Write(LogLevel.Info, text);
    public static void Warning(string text) => Write(LogLevel.Warning, text);
    public static void Error(string text) => Write(LogLevel.Error, text);

    public static void Exception(Exception ex, string context) =>
        Write(LogLevel.Error, $"{context}: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");

    public static void Write(LogLevel level, string text)
    {
        var line = new LogLine(level, text);
        lock (gate)
        {
            if (collapseDepth > 0)
            {
                if (collapsedAt.TryGetValue(line, out int at)) collapsed[at] = (line, collapsed[at].Count + 1);
                else
                {
                    collapsedAt[line] = collapsed.Count;
                    collapsed.Add((line, 1));
                }
                return;
            }
        }
        Emit(line);
    }

    static void Emit(LogLine line)
    {
        lock (gate)
        {
            if (captures.Count > 0)
            {
                foreach (var c in captures) c.Add(line);
                if (captures[^1].Quiet) return;
            }
        }
        ConsoleSink?.Invoke(line);
    }

    /// <summary>
    /// Until the scope is disposed, a line written again is counted rather than written again: at the end each line
    /// comes once, in the order first written, with " (N times)" when it came more than once. For loaders of
    /// repeated entries, where one damaged value repeated a hundred thousand times must not flood the log.
    /// </summary>
    public static CollapseScope Collapse()
    {
        lock (gate) collapseDepth++;
        return new CollapseScope();
    }

    internal static void EndCollapse()
    {
        (LogLine Line, int Count)[] lines;
        lock (gate)
        {
            if (collapseDepth == 0 || --collapseDepth > 0) return;
            lines = collapsed.ToArray();
            collapsed.Clear();
            collapsedAt.Clear();
        }
        foreach (var (line, count) in lines)
            Emit(count == 1 ? line : line with { Text = line.Text + " (" + count.ToString(System.Globalization.CultureInfo.InvariantCulture) + " times)" });
    }

    /// <summary>Records every line until disposed. A quiet capture keeps them off the console.</summary>
    public static LogCapture Capture(bool quiet = true)
    {
        var c = new LogCapture(quiet);
        lock (gate) captures.Add(c);
        return c;
    }

    internal static void Release(LogCapture c)
    {
        lock (gate) captures.Remove(c);
    }

    static void WriteToConsole(LogLine line)
    {
        if (line.Level == LogLevel.Info) Console.Out.WriteLine(line.Text);
        else Console.Error.WriteLine((line.Level == LogLevel.Error ? "error: " : "warning: ") + line.Text);
    }
}

/// <summary>An open <see cref="Log.Collapse"/> scope; disposing it writes the lines it held.</summary>
public readonly struct CollapseScope : IDisposable
{
    public void Dispose() => Log.EndCollapse();
}
