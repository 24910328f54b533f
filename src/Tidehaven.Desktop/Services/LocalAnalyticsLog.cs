using System.Globalization;
using System.Text;
using Tidehaven.Engine;

namespace Tidehaven.Desktop.Services;

/// <summary>
/// The desktop's analytics: nothing is sent anywhere. Each event is appended as one line, "UTC time, a space, the
/// event's name", to <see cref="FileName"/> in the data folder, where the player can read it. The file stays under
/// <see cref="MaxBytes"/>: the line that would cross it first moves the file to <see cref="PreviousName"/>
/// (replacing the older copy) and starts a new one. Ready at once.
/// </summary>
public sealed class LocalAnalyticsLog(Func<string> folder, Func<DateTime>? utcNow = null) : IAnalyticsService
{
    public const string FileName = "analytics.log";
    public const string PreviousName = "analytics.log.1";
    public const long MaxBytes = 1024 * 1024;
    // Event names are made by the game, some from content; a name is kept to one short line.
    public const int MaxNameLength = 200;

    readonly Func<DateTime> now = utcNow ?? (() => DateTime.UtcNow);

    public Task<AnalyticsStatus> CheckDependenciesAsync() => Task.FromResult(AnalyticsStatus.Available);

    public Task FixDependenciesAsync() => Task.CompletedTask;

    public void EnableCollection() { }

    /// <summary>Appends the event; a file that cannot be written throws, for the caller to catch.</summary>
    public void LogEvent(string name)
    {
        var line = Line(now(), name);
        var dir = folder();
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, FileName);
        var bytes = Encoding.UTF8.GetBytes(line);
        var info = new FileInfo(path);
        if (info.Exists && info.Length + bytes.Length > MaxBytes) File.Move(path, Path.Combine(dir, PreviousName), overwrite: true);
        using var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
        stream.Write(bytes);
    }

    /// <summary>One line of the file: "2026-12-28T04:05:06Z open_app" and a line break.</summary>
    public static string Line(DateTime utc, string name)
    {
        var clean = new StringBuilder(Math.Min(name.Length, MaxNameLength));
        // A line break or other control character in a name could forge a line of its own.
        foreach (var c in name.Length > MaxNameLength ? name[..MaxNameLength] : name) clean.Append(char.IsControl(c) ? '_' : c);
        return utc.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture) + " " + clean + "\n";
    }
}
