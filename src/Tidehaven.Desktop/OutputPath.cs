using System.Runtime.InteropServices;

namespace Tidehaven.Desktop;

/// <summary>
/// Where a run's own outputs (the state file, screenshots) may go: a new or regular file, written beside itself and
/// renamed into place, never a device, a folder or a symbolic link, whose target a rename or a write would replace.
/// </summary>
public static class OutputPath
{
    /// <summary>Why <paramref name="path"/> may not take an output, or null when it may.</summary>
    public static string? Refusal(string path)
    {
        var full = Path.GetFullPath(path);
        var info = new FileInfo(full);
        if (info.LinkTarget is not null) return $"{full} is a symbolic link";
        if (Directory.Exists(full)) return $"{full} is a folder";
        if (!info.Exists) return null;
        return IsRegularFile(full) ? null : $"{full} is not a regular file (a device or a pipe)";
    }

    /// <summary>
    /// Writes through a temporary file beside the output, then renames it over the output. The temporary file's name
    /// is new each time, so nothing waiting under a known name (a link) is written through.
    /// </summary>
    public static void Replace(string path, Action<string> writeTemp, string tempSuffix = ".tmp")
    {
        var full = Path.GetFullPath(path);
        if (Refusal(full) is { } why) throw new IOException(why);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var temp = $"{full}.{Guid.NewGuid():N}{tempSuffix}";
        try
        {
            writeTemp(temp);
            File.Move(temp, full, overwrite: true);
        }
        finally
        {
            try { if (File.Exists(temp)) File.Delete(temp); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
    }

    // .NET tells folders and links apart but not devices from files: the file type comes from lstat.
    static bool IsRegularFile(string path)
    {
        if (OperatingSystem.IsWindows()) return true;
        var buffer = new byte[256];
        try
        {
            if (Native.lstat(path, buffer) != 0) return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // No way to ask: only the device folder is known to hold no regular files.
            return !path.StartsWith("/dev/", StringComparison.Ordinal);
        }
        // Where st_mode sits in glibc's struct stat on the 64-bit machines; elsewhere the folder rule above.
        int at = RuntimeInformation.ProcessArchitecture switch { Architecture.X64 => 24, Architecture.Arm64 => 16, _ => -1 };
        if (at < 0) return !path.StartsWith("/dev/", StringComparison.Ordinal);
        uint mode = BitConverter.ToUInt32(buffer, at);
        return (mode & 0xF000) == 0x8000;
    }

    static class Native
    {
        [DllImport("libc", SetLastError = true)]
        public static extern int lstat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] buffer);
    }
}
