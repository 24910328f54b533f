using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Tidehaven.Engine;

public enum PreferenceKind { String, Float, Int }

/// <summary>
/// The platform preferences: string, float and int values by key, held in memory and written to one file in the
/// data folder at <see cref="Flush"/>. Setting a value only touches memory, so it is cheap enough for every frame.
/// A flush writes a temporary file, forces it to disk and renames it over the old one, so a crash at any moment
/// leaves either the old store or the new one. A damaged file is copied aside and every well-formed entry of it kept.
/// Main thread only; <see cref="BeginFlush"/> hands the disk work of a snapshot to a worker and nothing else.
/// </summary>
public sealed class PreferencesStore
{
    public const string FileName = "preferences.txt";
    internal const int FormatVersion = 1;
    internal const string HeaderPrefix = "tidehaven-preferences ";
    internal const string Header = HeaderPrefix + "1";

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
    // Counts every change, so that a write that finishes clears the dirty flag only if nothing changed since its snapshot.
    long changes;
    long writingChanges;
    // The disk work of the last snapshot, off the main thread: null, or the reason it failed.
    Task<string?>? writing;
    // Kept between flushes, so a flush allocates little beyond the bytes it writes.
    readonly StringBuilder text = new();
    byte[] encoded = [];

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

    /// <summary>The string under the key, when the key holds one.</summary>
    public bool TryGetString(string key, out string value)
    {
        bool found = entries.TryGetValue(key, out var e) && e.Kind == PreferenceKind.String;
        value = found ? e.Text! : "";
        return found;
    }

    public float GetFloat(string key, float defaultValue = 0) =>
        entries.TryGetValue(key, out var e) && e.Kind == PreferenceKind.Float ? e.Float : defaultValue;

    public int GetInt(string key, int defaultValue = 0) =>
        entries.TryGetValue(key, out var e) && e.Kind == PreferenceKind.Int ? e.Int : defaultValue;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        entries[key] = new Entry { Kind = PreferenceKind.String, Text = value };
        Changed();
    }

    public void SetFloat(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        entries[key] = new Entry { Kind = PreferenceKind.Float, Float = value };
        Changed();
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        entries[key] = new Entry { Kind = PreferenceKind.Int, Int = value };
        Changed();
    }

    public void DeleteKey(string key)
    {
        if (entries.Remove(key)) Changed();
    }

    void Changed()
    {
        dirty = true;
        changes++;
    }

    public void DeleteAll()
    {
        if (entries.Count > 0) Changed();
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
    /// when nothing changed. A failure is logged and the values stay in memory for the next flush. A write begun by
    /// <see cref="BeginFlush"/> is finished first, so the files land in the order of their snapshots.
    /// </summary>
    public bool Flush()
    {
        EndFlush(wait: true);
        if (!dirty && File.Exists(FilePath)) return true;
        long at = changes;
        return Finished(WriteFile(FilePath, Serialize()), at);
    }

    /// <summary>
    /// Takes the values as they are now and writes them as <see cref="Flush"/> does, on a worker thread, so that the
    /// frame pays only for the snapshot. <see cref="EndFlush"/> tells the result; a change made meanwhile stays dirty.
    /// </summary>
    public void BeginFlush()
    {
        EndFlush(wait: true);
        if (!dirty && File.Exists(FilePath)) return;
        var bytes = Serialize();
        var path = FilePath;
        writingChanges = changes;
        writing = Task.Run(() => WriteFile(path, bytes));
    }

    /// <summary>True while the write of a <see cref="BeginFlush"/> snapshot runs.</summary>
    public bool IsFlushing => writing is { IsCompleted: false };

    /// <summary>
    /// The result of the write begun by <see cref="BeginFlush"/>, once: true when it reached the disk, false when it
    /// failed (logged here, on the caller's thread); null when none is pending, or, without <paramref name="wait"/>,
    /// while it still runs.
    /// </summary>
    public bool? EndFlush(bool wait = false)
    {
        if (writing is null || (!wait && !writing.IsCompleted)) return null;
        var problem = writing.GetAwaiter().GetResult();
        writing = null;
        return Finished(problem, writingChanges);
    }

    bool Finished(string? problem, long snapshot)
    {
        if (problem is not null)
        {
            Log.Error($"Preferences not saved to {FilePath}: {problem}");
            dirty = true;
            return false;
        }
        if (changes == snapshot) dirty = false;
        return true;
    }

    // The disk work of a flush; touches nothing of the store, so it may run on any thread. Null, or why it failed.
    static string? WriteFile(string path, byte[] bytes)
    {
        var temp = path + ".tmp";
        try
        {
            var folder = System.IO.Path.GetDirectoryName(path)!;
            Directory.CreateDirectory(folder);
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            SyncFolder(folder);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); } catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { }
            return ex.Message;
        }
    }

    void Load()
    {
        // A temporary file is a flush that never reached its rename: the store file is the last complete one.
        try { File.Delete(FilePath + ".tmp"); } catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        if (!File.Exists(FilePath)) return;
        byte[] bytes;
        try { bytes = File.ReadAllBytes(FilePath); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            MoveAside(ex.Message);
            return;
        }
        var report = Parse(bytes, entries);
        if (report.IsClean) return;
        // The salvaged entries are written back in this version's format at the next flush; until then the
        // damaged file stays where it is, so a crash before that flush loses nothing either.
        dirty = true;
        var backup = CopyAside(out var copyProblem);
        Log.Error($"Preferences file {FilePath}: {report.Describe()}; " + (backup is not null ? $"backup at {backup}" : $"no backup ({copyProblem})"));
    }

    string NextBackupPath()
    {
        var folder = System.IO.Path.GetDirectoryName(FilePath)!;
        var stem = System.IO.Path.GetFileNameWithoutExtension(FilePath);
        var ext = System.IO.Path.GetExtension(FilePath);
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var backup = System.IO.Path.Combine(folder, $"{stem}.broken-{stamp}{ext}");
        for (int n = 1; File.Exists(backup); n++) backup = System.IO.Path.Combine(folder, $"{stem}.broken-{stamp}-{n}{ext}");
        return backup;
    }

    string? CopyAside(out string problem)
    {
        problem = "";
        try
        {
            var backup = NextBackupPath();
            File.Copy(FilePath, backup, overwrite: false);
            return backup;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = ex.Message;
            return null;
        }
    }

    // A file that cannot even be read is renamed out of the way, so that the next flush does not replace it.
    void MoveAside(string problem)
    {
        try
        {
            var backup = NextBackupPath();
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
    // surrogates; floats are invariant round-trip text. The end line tells a cut-off file from a whole one.

    static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    internal byte[] Serialize()
    {
        var sb = text.Clear();
        sb.Append(Header).Append('\n');
        foreach (var (key, e) in entries)
        {
            sb.Append(e.Kind switch { PreferenceKind.Float => 'f', PreferenceKind.Int => 'i', _ => 's' }).Append('\t');
            Escape(sb, key);
            sb.Append('\t');
            switch (e.Kind)
            {
                case PreferenceKind.Float: sb.Append(CultureInfo.InvariantCulture, $"{e.Float:R}"); break;
                case PreferenceKind.Int: sb.Append(CultureInfo.InvariantCulture, $"{e.Int}"); break;
                default: Escape(sb, e.Text!); break;
            }
            sb.Append('\n');
        }
        sb.Append("end\t").Append(CultureInfo.InvariantCulture, $"{entries.Count}").Append('\n');
        // Straight from the builder's chunks into the kept buffer, with no whole-file string between (the encoder
        // keeps a surrogate pair that a chunk boundary splits), then the exact bytes out of it.
        int most = sb.Length * 3;
        if (encoded.Length < most) encoded = new byte[Math.Max(most, 4096)];
        var encoder = StrictUtf8.GetEncoder();
        int at = 0;
        foreach (var chunk in sb.GetChunks()) at += encoder.GetBytes(chunk.Span, encoded.AsSpan(at), flush: false);
        at += encoder.GetBytes(ReadOnlySpan<char>.Empty, encoded.AsSpan(at), flush: true);
        var bytes = encoded.AsSpan(0, at).ToArray();
        // A big store's buffers are let go rather than kept at their peak size.
        if (sb.Capacity > 1 << 20)
        {
            sb.Clear().Capacity = 1024;
            encoded = [];
        }
        return bytes;
    }

    /// <summary>
    /// Reads every well-formed entry of the file into <paramref name="into"/> and reports what it had to skip. A
    /// byte-order mark and CR-LF line ends are accepted as they are; a line that does not parse costs only itself,
    /// and a last line without its line break is dropped, since it may have been cut short. Never throws.
    /// </summary>
    static LoadReport Parse(ReadOnlySpan<byte> bytes, Dictionary<string, Entry> into)
    {
        var report = new LoadReport();
        if (bytes.StartsWith(Utf8Bom)) bytes = bytes[Utf8Bom.Length..];
        if (bytes.IsEmpty)
        {
            report.Problem(0, "empty file");
            return report;
        }
        int lineNumber = 0, entryLines = 0;
        bool sawEnd = false;
        while (!bytes.IsEmpty)
        {
            lineNumber++;
            int lineBreak = bytes.IndexOf((byte)'\n');
            bool cut = lineBreak < 0;
            var raw = cut ? bytes : bytes[..lineBreak];
            bytes = cut ? ReadOnlySpan<byte>.Empty : bytes[(lineBreak + 1)..];
            if (raw.EndsWith("\r"u8)) raw = raw[..^1];
            string line;
            bool utf8 = true;
            try { line = StrictUtf8.GetString(raw); }
            catch (DecoderFallbackException) { line = ""; utf8 = false; }

            if (lineNumber == 1 && TryReadHeader(line, out int version))
            {
                if (version > FormatVersion) report.NewerVersion = version;
                if (cut) report.Problem(lineNumber, "cut off");
                continue;
            }
            if (lineNumber == 1)
            {
                report.Problem(0, "no header");
                // A damaged first line is the header that was; an entry there means the header alone is missing.
                if (cut || !utf8 || !TryParseEntry(line, out _, out _, out _)) continue;
            }

            if (line.StartsWith("end\t", StringComparison.Ordinal))
            {
                if (!int.TryParse(line.AsSpan(4), NumberStyles.None, CultureInfo.InvariantCulture, out int count)) report.Problem(lineNumber, "bad end line");
                else if (count != entryLines) report.Problem(lineNumber, $"the end line counts {count} entries, {entryLines} found");
                else if (cut) report.Problem(lineNumber, "no line break at the end");
                sawEnd = true;
                continue;
            }

            entryLines++;
            report.Entries++;
            string reason;
            if (cut) reason = "cut off";
            else if (!utf8) reason = "not UTF-8";
            else if (TryParseEntry(line, out var key, out var entry, out reason))
            {
                into[key] = entry;
                if (sawEnd) report.Problem(lineNumber, "after the end line");
                continue;
            }
            report.Skipped++;
            report.Problem(lineNumber, reason);
        }
        if (!sawEnd) report.Problem(0, "no end line");
        return report;
    }

    static bool TryReadHeader(string line, out int version)
    {
        version = 0;
        return line.StartsWith(HeaderPrefix, StringComparison.Ordinal)
            && int.TryParse(line.AsSpan(HeaderPrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out version)
            && version >= 1;
    }

    static bool TryParseEntry(string line, out string key, out Entry entry, out string reason)
    {
        entry = default;
        key = "";
        var parts = line.Split('\t');
        if (parts.Length != 3 || parts[0].Length != 1) { reason = "not an entry"; return false; }
        if (!TryUnescape(parts[1], out key)) { reason = "bad key"; return false; }
        switch (parts[0][0])
        {
            case 's':
                if (!TryUnescape(parts[2], out var s)) { reason = "bad string"; return false; }
                entry = new Entry { Kind = PreferenceKind.String, Text = s };
                break;
            case 'f':
                if (!float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var f)) { reason = "bad float"; return false; }
                entry = new Entry { Kind = PreferenceKind.Float, Float = f };
                break;
            case 'i':
                if (!int.TryParse(parts[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)) { reason = "bad int"; return false; }
                entry = new Entry { Kind = PreferenceKind.Int, Int = n };
                break;
            default:
                reason = "unknown kind";
                return false;
        }
        reason = "";
        return true;
    }

    /// <summary>What a load skipped or found amiss, for the one log line of a damaged file.</summary>
    sealed class LoadReport
    {
        const int Listed = 3;
        readonly List<string> problems = new();
        int unlisted;

        /// <summary>Entry lines found, well-formed or not.</summary>
        public int Entries { get; set; }
        public int Skipped { get; set; }
        /// <summary>The header's version when it is newer than this game's.</summary>
        public int? NewerVersion { get; set; }
        public bool IsClean => problems.Count == 0 && NewerVersion is null;

        /// <summary>Line 0 is a problem of the whole file.</summary>
        public void Problem(int line, string reason)
        {
            if (problems.Count < Listed) problems.Add(line > 0 ? $"line {line.ToString(CultureInfo.InvariantCulture)}: {reason}" : reason);
            else unlisted++;
        }

        public string Describe()
        {
            var sb = new StringBuilder();
            if (NewerVersion is int v)
                sb.Append(CultureInfo.InvariantCulture, $"written in format version {v}, newer than this game's {FormatVersion}");
            foreach (var p in problems) sb.Append(sb.Length > 0 ? ", " : "").Append(p);
            if (unlisted > 0) sb.Append(CultureInfo.InvariantCulture, $" (and {unlisted} more)");
            sb.Append(CultureInfo.InvariantCulture, $"; {Skipped} of {Entries} entries skipped");
            return sb.ToString();
        }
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
