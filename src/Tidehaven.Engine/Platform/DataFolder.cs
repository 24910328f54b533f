using System.Runtime.InteropServices;

namespace Tidehaven.Engine;

/// <summary>
/// The folder that holds the player's files: the preferences store, the mirror and developer exports.
/// <c>$XDG_DATA_HOME/Tidehaven</c>, else <c>~/.local/share/Tidehaven</c>; the platform's usual place elsewhere.
/// The desktop's <c>--data-dir</c> sets it with <see cref="Override"/> before anything reads it.
/// </summary>
public static class DataFolder
{
    public const string AppName = "Tidehaven";

    static string? overridePath;
    static string? cached;

    /// <summary>The folder's full path, without a trailing separator. It may not exist yet; see <see cref="Ensure"/>.</summary>
    public static string Path => cached ??= overridePath ?? DefaultPath(Environment.GetEnvironmentVariable, CurrentOs(), HomeFolder());

    /// <summary>Uses this folder for the rest of the run (null returns to the default). Reopens the shared store.</summary>
    public static void Override(string? path)
    {
        if (path is not null && string.IsNullOrWhiteSpace(path)) throw new ArgumentException("empty data folder path", nameof(path));
        overridePath = path is null ? null : TrimEnd(System.IO.Path.GetFullPath(path));
        cached = null;
        PreferencesStore.ResetShared();
    }

    /// <summary>Creates the folder when it is missing and returns its path.</summary>
    public static string Ensure()
    {
        Directory.CreateDirectory(Path);
        return Path;
    }

    /// <summary>
    /// Null when files can be made and written in the folder (creating it when missing), else the reason they
    /// cannot. It writes, forces to disk and deletes a small probe file, so a full disk is found as well as a
    /// read-only folder or a file standing where the folder should be.
    /// </summary>
    public static string? WriteProblem()
    {
        var probe = File(".write-probe");
        try
        {
            Directory.CreateDirectory(Path);
            using (var fs = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(new byte[ProbeBytes]);
                fs.Flush(flushToDisk: true);
            }
            System.IO.File.Delete(probe);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            try { System.IO.File.Delete(probe); } catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { }
            return ex.Message;
        }
    }

    // About what a flush of the store writes, so that a nearly full disk fails here and not only later.
    const int ProbeBytes = 4096;

    /// <summary>A file directly inside the folder.</summary>
    public static string File(string name) => System.IO.Path.Combine(Path, name);

    internal enum Os { Linux, Windows, MacOS }

    internal static string DefaultPath(Func<string, string?> env, Os os, string home)
    {
        switch (os)
        {
            case Os.Windows:
                var local = env("LOCALAPPDATA");
                if (!string.IsNullOrEmpty(local)) return System.IO.Path.Combine(local, AppName);
                return System.IO.Path.Combine(home, "AppData", "Local", AppName);
            case Os.MacOS:
                return System.IO.Path.Combine(home, "Library", "Application Support", AppName);
            default:
                // The base directory rules ask to ignore a relative XDG_DATA_HOME.
                var xdg = env("XDG_DATA_HOME");
                if (!string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg)) return System.IO.Path.Combine(TrimEnd(xdg), AppName);
                return System.IO.Path.Combine(home, ".local", "share", AppName);
        }
    }

    static Os CurrentOs() =>
        RuntimeInformation.IsOSPlatform(OSPlatform.Windows) ? Os.Windows
        : RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? Os.MacOS
        : Os.Linux;

    static string HomeFolder()
    {
        var home = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return string.IsNullOrEmpty(home) ? Directory.GetCurrentDirectory() : home;
    }

    static string TrimEnd(string path)
    {
        var root = System.IO.Path.GetPathRoot(path) ?? "";
        var trimmed = path.TrimEnd('/', '\\');
        return trimmed.Length < root.Length ? root : trimmed;
    }
}
