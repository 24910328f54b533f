using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Tidehaven.Engine;

public enum PreferenceKind { String, Float, Int }

/// <summary>
/// The platform preferences: string, float and int values by key, held in memory and written to one file in the
/// data folder at <see cref="Flush"/>. Setting a value only touches memory, so it is cheap enough for every frame.
/// A flush writes a temporary file, forces it to disk and renames it over the old one, so a crash at any moment
/// leaves either the old store or the new one. A file that cannot be read is moved aside and the store starts empty.
/// Main thread only.
/// </summary>
public sealed class PreferencesStore
{
    public const string FileName = "preferences.txt";
    internal const string Header = "tidehaven-preferences 1";

    static PreferencesStore? shared;

    struct Entry
    {
        public PreferenceKind Kind;
        public string? Text;
        public float Float;
        public int Int;
    }

    readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
    bool dirty;

    PreferencesStore(string filePath) => FilePath = filePath;

    /// <summary>The store in the data folder, opened at first use.</summary>
    public static PreferencesStore Shared => shared ??= Open(DataFolder.File(FileName));

    /// <summary>Drops the shared store (unflushed values with it); the next use opens the file again.</summary>
    public static void ResetShared() => shared = null;

    public string FilePath { get; }
    public int Count => entries.Count;
    /// <summary>True when values changed since the last successful flush.</summary>
    public bool IsDirty => dirty;

    /// <summary>Loads the store at that path; a missing file is an empty store, an unreadable one is set aside.</summary>
    public static PreferencesStore Open(string filePath)
    {
        var store = new PreferencesStore(System.IO.Path.GetFullPath(filePath));
        store.Load();
        return store;
    }

    // --- values ----------------------------------------------------------------------------------------------

    public bool HasKey(string key) => entries.ContainsKey(key);

    /// <summary>The string under the key, or the default when it is absent or holds another kind.</summary>
    public string GetString(string key, string defaultValue = "") =>
        entries.TryGetValue(key, out var e) && e.Kind == PreferenceKind.String ? e.Text! : defaultValue;

    public float GetFloat(string key, float defaultValue = 0) =>
        entries.TryGetValue(key, out var e) && e.Kind == PreferenceKind.Float ? e.Float : defaultValue;

    public int GetInt(string key, int defaultValue = 0) =>
        entries.TryGetValue(key, out var e) && e.Kind == PreferenceKind.Int ? e.Int : defaultValue;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        entries[key] = new Entry { Kind = PreferenceKind.String, Text = value };
        dirty = true;
    }

    public void SetFloat(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        entries[key] = new Entry { Kind = PreferenceKind.Float, Float = value };
        dirty = true;
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        entries[key] = new Entry { Kind = PreferenceKind.Int, Int = value };
        dirty = true;
    }

    public void DeleteKey(string key)
    {
        if (entries.Remove(key)) dirty = true;
    }

    public void DeleteAll()
    {
        if (entries.Count > 0) dirty = true;
        entries.Clear();
    }

    /// <summary>Every entry with its value boxed as a string, float or int, for the developer export.</summary>
    public List<KeyValuePair<string, object>> Entries()
    {
        var list = new List<KeyValuePair<string, object>>(entries.Count);
        foreach (var (key, e) in entries)
            list.Add(new(key, e.Kind switch { PreferenceKind.Float => e.Float, PreferenceKind.Int => e.Int, _ => (object)e.Text! }));
        return list;
    }

    // --- file ------------------------------------------------------------------------------------------------

    /// <summary>
    /// Makes the values durable: temporary file, fsync, rename over the store, fsync of the folder. Does nothing
    /// when nothing changed. A failure is logged and the values stay in memory for the next flush.
    /// </summary>
    public bool Flush()
    {
        if (!dirty && File.Exists(FilePath)) return true;
        var temp = FilePath + ".tmp";
        try
        {
            var folder = System.IO.Path.GetDirectoryName(FilePath)!;
            Directory.CreateDirectory(folder);
            var bytes = Serialize();
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
            SyncFolder(folder);
            dirty = false;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences not saved to {FilePath}: {ex.Message}");
            try { File.Delete(temp); } catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { }
            return false;
        }
    }

    void Load()
    {
        // A temporary file is a flush that never reached its rename: the store file is the last complete one.
        try { File.Delete(FilePath + ".tmp"); } catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        if (!File.Exists(FilePath)) return;
        string problem;
        try
        {
            var bytes = File.ReadAllBytes(FilePath);
            if (TryParse(bytes, entries, out problem)) return;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = ex.Message;
        }
        entries.Clear();
        SetAside(problem);
    }

    void SetAside(string problem)
    {
        var folder = System.IO.Path.GetDirectoryName(FilePath)!;
        var stem = System.IO.Path.GetFileNameWithoutExtension(FilePath);
        var ext = System.IO.Path.GetExtension(FilePath);
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var backup = System.IO.Path.Combine(folder, $"{stem}.broken-{stamp}{ext}");
        for (int n = 1; File.Exists(backup); n++) backup = System.IO.Path.Combine(folder, $"{stem}.broken-{stamp}-{n}{ext}");
        try
        {
            File.Move(FilePath, backup);
            Log.Error($"Preferences file {FilePath} could not be read ({problem}); moved to {backup}, starting from empty preferences");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences file {FilePath} could not be read ({problem}) nor moved aside ({ex.Message}); starting from empty preferences");
        }
    }

    // --- format ----------------------------------------------------------------------------------------------
    // Line format, UTF-8: the header, then one line per entry "kind TAB key TAB value" (kind s, f or i), then
    // "end TAB count". Keys and strings escape backslash, tab, line breaks, other control characters and unpaired
    // surrogates; floats are invariant round-trip text. The end line makes a cut-off file fail to parse.

    static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    internal byte[] Serialize()
    {
        var sb = new StringBuilder(64 + entries.Count * 32);
        sb.Append(Header).Append('\n');
        foreach (var (key, e) in entries)
        {
            sb.Append(e.Kind switch { PreferenceKind.Float => 'f', PreferenceKind.Int => 'i', _ => 's' }).Append('\t');
            Escape(sb, key);
            sb.Append('\t');
            switch (e.Kind)
            {
                case PreferenceKind.Float: sb.Append(e.Float.ToString("R", CultureInfo.InvariantCulture)); break;
                case PreferenceKind.Int: sb.Append(e.Int.ToString(CultureInfo.InvariantCulture)); break;
                default: Escape(sb, e.Text!); break;
            }
            sb.Append('\n');
        }
        sb.Append("end\t").Append(entries.Count.ToString(CultureInfo.InvariantCulture)).Append('\n');
        return StrictUtf8.GetBytes(sb.ToString());
    }

    static bool TryParse(byte[] bytes, Dictionary<string, Entry> into, out string problem)
    {
        string text;
        try { text = StrictUtf8.GetString(bytes); }
        catch (DecoderFallbackException) { problem = "not UTF-8"; return false; }
        var lines = text.Split('\n');
        if (lines.Length < 3 || lines[0] != Header) { problem = "no header"; return false; }
        // The file ends with "end TAB n" and a line break, so the split leaves one empty last piece.
        if (lines[^1].Length != 0) { problem = "cut off"; return false; }
        var end = lines[^2];
        if (!end.StartsWith("end\t", StringComparison.Ordinal)
            || !int.TryParse(end.AsSpan(4), NumberStyles.None, CultureInfo.InvariantCulture, out int count)
            || count != lines.Length - 3)
        {
            problem = "bad end line";
            return false;
        }
        for (int i = 1; i < lines.Length - 2; i++)
        {
            var parts = lines[i].Split('\t');
            if (parts.Length != 3 || parts[0].Length != 1 || !TryUnescape(parts[1], out var key))
            {
                problem = $"bad line {i + 1}";
                return false;
            }
            Entry e;
            switch (parts[0][0])
            {
                case 's' when TryUnescape(parts[2], out var s):
                    e = new Entry { Kind = PreferenceKind.String, Text = s };
                    break;
                case 'f' when float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var f):
                    e = new Entry { Kind = PreferenceKind.Float, Float = f };
                    break;
                case 'i' when int.TryParse(parts[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n):
                    e = new Entry { Kind = PreferenceKind.Int, Int = n };
                    break;
                default:
                    problem = $"bad value on line {i + 1}";
                    return false;
            }
            into[key] = e;
        }
        problem = "";
        return true;
    }

    static void Escape(StringBuilder sb, string s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            switch (c)
            {
                case '\\': sb.Append("\\\\"); continue;
                case '\t': sb.Append("\\t"); continue;
                case '\n': sb.Append("\\n"); continue;
                case '\r': sb.Append("\\r"); continue;
            }
            if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
            {
                sb.Append(c).Append(s[++i]);
                continue;
            }
            if (c < 0x20 || c == 0x7F || char.IsSurrogate(c)) sb.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
            else sb.Append(c);
        }
    }

    static bool TryUnescape(string s, out string result)
    {
        if (s.IndexOf('\\') < 0) { result = s; return true; }
        var sb = new StringBuilder(s.Length);
        result = "";
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (c != '\\') { sb.Append(c); continue; }
            if (++i >= s.Length) return false;
            switch (s[i])
            {
                case '\\': sb.Append('\\'); break;
                case 't': sb.Append('\t'); break;
                case 'n': sb.Append('\n'); break;
                case 'r': sb.Append('\r'); break;
                case 'u':
                    if (i + 4 >= s.Length) return false;
                    if (!ushort.TryParse(s.AsSpan(i + 1, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var code)) return false;
                    sb.Append((char)code);
                    i += 4;
                    break;
                default: return false;
            }
        }
        result = sb.ToString();
        return true;
    }

    // --- folder sync -----------------------------------------------------------------------------------------

    // The rename is only durable once the folder's entry is on disk too. .NET cannot fsync a folder, so on Unix
    // this goes to libc; elsewhere (and if libc is missing) the rename alone has to do.
    static void SyncFolder(string folder)
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            int fd = Native.open(folder, 0);
            if (fd < 0) return;
            Native.fsync(fd);
            Native.close(fd);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { }
    }

    static class Native
    {
        [DllImport("libc", SetLastError = true)] public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
        [DllImport("libc", SetLastError = true)] public static extern int fsync(int fd);
        [DllImport("libc", SetLastError = true)] public static extern int close(int fd);
    }
}
