namespace Tidehaven.Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogLine(LogLevel Level, string Text);

/// <summary>Information and error channels. Tests swap the sink to read exact lines.</summary>
public static class Log
{
    static readonly object gate = new();
    static readonly List<LogCapture> captures = new();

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
            if (captures.Count > 0)
            {
                foreach (var c in captures) c.Add(line);
                if (captures[^1].Quiet) return;
            }
        }
        ConsoleSink?.Invoke(line);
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
