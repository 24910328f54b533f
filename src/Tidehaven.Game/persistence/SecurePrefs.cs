using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Tidehaven.Engine;
using Tidehaven.Game.Core;

namespace Tidehaven.Game.Persistence;

/// <summary>
/// The single store of the player's progress: int, float and string values by name, kept in the platform
/// preferences under scrambled keys as scrambled text, and mirrored unscrambled in "/data.dat" (<see cref="DataHash"/>).
/// It also counts the real seconds played ("TotalTime"), runs the autosave and the full save, and carries the
/// developer export and import of the whole preferences file. The scramble is a fixed character substitution:
/// it keeps casual eyes off the values, it protects nothing.
/// </summary>
public partial class SecurePrefs : Component
{
    // The substitution is drawn from the global generator after this seed. Stored keys and values depend on it,
    // so neither the seed nor the way the table is drawn may ever change.
    const int ScrambleSeed = 0x54494445;

    const string TotalTimeKey = "TotalTime";
    const string MirrorFile = "/data.dat";
    const string ExportFile = "/test.dat";

    static SecurePrefs? _instance;

    /// <summary>Real seconds between two autosaves.</summary>
    public float autoSaveDelay = 60f;

    byte[]? pack;
    byte[]? unpack;

    /// <summary>First character code the substitution covers.</summary>
    public const int firstChar = 32;
    /// <summary>Number of codes covered (32 to 125); 126 and above are left alone.</summary>
    public const int chars = 94;

    /// <summary>The mirror's contents; none until the first write or save of the run has read the mirror file.</summary>
    internal DataHash? data;
    Dictionary<string, object> auxData = new(StringComparer.Ordinal);
    /// <summary>0 normal, 1 auxiliary, -1 disabled.</summary>
    int mode;
    /// <summary>Real time (seconds since the run began) at which the last autosave started.</summary>
    double lastSave;
    FileStream? file;
    bool mirrorUnavailable;
    /// <summary>When set, the full save and the autosave write nothing. Nothing raises it; the end-of-run save clears it.</summary>
    public bool disableSave;

    // The play time counts in a double: a float stops growing by a frame's worth once it passes 2^18 seconds.
    double? totalSeconds;

    static PreferencesStore prefs => PreferencesStore.Shared;

    /// <summary>The store set at creation; while unset or destroyed, the first one in the loaded scenes (inactive included).</summary>
    public static SecurePrefs? instance
    {
        get
        {
            if (!_instance.Exists()) _instance = Runtime.HasCurrent ? Runtime.Current.FindFirst<SecurePrefs>(includeInactive: true) : null;
            return _instance;
        }
    }

    // Folders already reported this run: the report comes once, however many stores start.
    static readonly HashSet<string> reportedFolders = new(StringComparer.Ordinal);
    // True from a save that failed until one succeeds: the player is told once per stretch of failures.
    bool saveFailing;
    // Keys already reported as out of their range: each is logged once a run, however often it is read.
    readonly HashSet<string> reportedKeys = new(StringComparer.Ordinal);
    Routine? autoSaving;
    readonly MemoryStream autosaveMirror = new();
    BinaryWriter? autosaveWriter;

    protected override void OnCreate()
    {
        _instance = this;
        if (CheckDataFolder()) saveFailing = true;
    }

    /// <summary>A data folder that cannot be written is said at once, in the log and on screen, not found at the first save.</summary>
    static bool CheckDataFolder()
    {
        var folder = DataFolder.Path;
        if (DataFolder.WriteProblem() is not { } problem) return false;
        if (!reportedFolders.Add(folder)) return true;
        Log.Error($"Data folder {folder} cannot be written ({problem}); progress will not be saved");
        ShowNotice(folder);
        return true;
    }

    static void ShowNotice(string folder) =>
        StorageNotice.Show(Localisation.Language.getAlias() == "pt"
            ? $"Não é possível gravar em {folder}: o progresso não será guardado."
            : $"Cannot write to {folder}: progress will not be saved.");

    // A save that fails after the start (a disk that fills during play) is shown as the start-up check shows an
    // unwritable folder: once, and again only if it fails anew after a save that succeeded.
    void Saved(bool? written)
    {
        if (written is not { } ok) return;
        if (ok)
        {
            saveFailing = false;
            return;
        }
        if (saveFailing) return;
        saveFailing = true;
        ShowNotice(DataFolder.Path);
    }

    // --- frame -----------------------------------------------------------------------------------------------

    protected override void OnUpdate()
    {
        var scene = Runtime.Current.ActiveScene.Name;
        if (scene == "Load" || scene == "Logo") return;

        totalSeconds = TotalSeconds + Engine.Time.UnscaledDeltaTime;
        prefs.SetFloat(TotalTimeKey, (float)totalSeconds.Value);

        double now = Engine.Time.RealtimeSinceStartup;
        // One still writing (a slow disk) is let finish rather than started again.
        if (now - lastSave > autoSaveDelay && !isAutoSaving && SaveLoad.CanSave()) saveNow();
    }

    /// <summary>
    /// The autosave, started now: every persistent component's values are taken in this frame, so the save holds one
    /// moment of play (a sale, a purchase or a craft is wholly in it or wholly out of it); the disk work follows over
    /// the next frames while play goes on. Also what runs just before the save gate closes (a battle, a crossing), so
    /// that a quit behind the closed gate keeps what was done before it. Not gated itself.
    /// </summary>
    public void saveNow()
    {
        lastSave = Engine.Time.RealtimeSinceStartup;
        Log.Info("autosaving...");
        // A newer snapshot replaces the one still being written; the older write is finished first.
        StopRoutine(autoSaving);
        autoSaving = StartRoutine(AutoSave());
    }

    /// <summary>Whether an autosave is still writing.</summary>
    public bool isAutoSaving => autoSaving is { IsRunning: true };

    /// <summary>All components and the snapshot in the first frame; the store's write, the mirror and the log line after.</summary>
    IEnumerator AutoSave()
    {
        if (disableSave)
        {
            Log.Info("autosaving finished!");
            yield break;
        }
        // A run that only played has set nothing yet: the mirror is read here, so the play reaches the disk.
        loadData();
        SaveLoad.saveAll();
        Saved(prefs.EndFlush(wait: true));
        prefs.BeginFlush();
        // The mirror of the same moment, into a buffer kept for the autosave alone (one runs at a time).
        autosaveMirror.SetLength(0);
        autosaveWriter ??= new BinaryWriter(autosaveMirror, DataHash.Utf8, leaveOpen: true);
        data!.save(autosaveWriter);
        autosaveWriter.Flush();
        do yield return null;
        while (prefs.IsFlushing);
        Saved(prefs.EndFlush(wait: true));
        writeData(autosaveMirror.GetBuffer().AsSpan(0, (int)autosaveMirror.Length));
        yield return null;
        Log.Info("autosaving finished!");
    }

    /// <summary>At the end of the run: the full save, outside the save gate.</summary>
    protected override void OnDestroy()
    {
        saveData(false);
        disableSave = false;
        // Closing flushes what a failed write left in the stream's buffer, and fails the same way.
        try { file?.Dispose(); }
        catch (IOException) { }
        file = null;
    }

    // --- values ----------------------------------------------------------------------------------------------

    /// <summary>Real seconds played outside "Load" and "Logo": the plain platform float "TotalTime".</summary>
    public float totalTime
    {
        get => (float)TotalSeconds;
        set
        {
            totalSeconds = value;
            prefs.SetFloat(TotalTimeKey, value);
        }
    }

    double TotalSeconds => totalSeconds ??= prefs.GetFloat(TotalTimeKey, 0);

    public void set(string name, int n, bool forceEdit = false, bool noUpload = false)
    {
        Span<char> text = stackalloc char[16];
        n.TryFormat(text, out int length, default, CultureInfo.InvariantCulture);
        if (Stores(name, n, forceEdit, out var key) && !Holds(key, text[..length], n)) Write(key, text[..length], n);
    }

    public void set(string name, float n, bool forceEdit = false, bool noUpload = false)
    {
        Span<char> text = stackalloc char[48];
        n.TryFormat(text, out int length, default, Global.nfi);
        if (Stores(name, n, forceEdit, out var key) && !Holds(key, text[..length], n)) Write(key, text[..length], n);
    }

    public void set(string name, string s, bool forceEdit = false, bool noUpload = false)
    {
        ArgumentNullException.ThrowIfNull(s);
        if (Stores(name, s, forceEdit, out var key) && !Holds(key, s, s)) Write(key, s, s);
    }

    // False when the value goes nowhere (disabled) or to the auxiliary values; else the platform key it goes under.
    bool Stores<T>(string name, T value, bool forceEdit, out string key) where T : notnull
    {
        ArgumentNullException.ThrowIfNull(name);
        key = "";
        if (mode == -1) return false;
        if (mode == 1 && !forceEdit)
        {
            auxData[name] = value;
            return false;
        }
        key = PackedKey(name);
        return true;
    }

    // A save writes every key again, most of them unchanged: those cost a comparison, not new strings.
    bool Holds<T>(string key, ReadOnlySpan<char> text, T value) where T : notnull
    {
        loadData();
        if (!prefs.TryGetString(key, out var stored) || stored.Length != text.Length) return false;
        updatePack();
        for (int i = 0; i < text.Length; i++)
            if (stored[i] != Substitute(text[i], pack!)) return false;
        return data!.data.TryGetValue(key, out var recorded) && recorded is T same && EqualityComparer<T>.Default.Equals(same, value);
    }

    void Write<T>(string key, ReadOnlySpan<char> text, T value) where T : notnull
    {
        updatePack();
        Span<char> packed = text.Length <= 256 ? stackalloc char[text.Length] : new char[text.Length];
        for (int i = 0; i < text.Length; i++) packed[i] = Substitute(text[i], pack!);
        prefs.SetString(key, new string(packed));
        loadData();
        data!.set(key, value);
    }

    // The platform key of each name, scrambled once: the game writes the same few hundred names at every save.
    readonly Dictionary<string, string> packedKeys = new(StringComparer.Ordinal);

    string PackedKey(string name)
    {
        if (!packedKeys.TryGetValue(name, out var key)) packedKeys[name] = key = packString(name + "C");
        return key;
    }

    public int getInt(string name, bool forceEdit = false, bool noUpload = false) => getInt(name, 0, forceEdit, noUpload);
    public float getFloat(string name, bool forceEdit = false, bool noUpload = false) => getFloat(name, 0, forceEdit, noUpload);
    public string getString(string name, bool forceEdit = false, bool noUpload = false) => getString(name, "", forceEdit, noUpload);

    public int getInt(string name, int n, bool forceEdit = false, bool noUpload = false)
    {
        if (mode == -1) return n;
        if (mode == 1 && !forceEdit) return auxData.TryGetValue(name, out var aux) && aux is int held ? held : n;
        if (!TryReadText(name, out var text)) return n;
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)) return value;
        return NotParsed(name, text, "int", n);
    }

    public float getFloat(string name, float n, bool forceEdit = false, bool noUpload = false)
    {
        if (mode == -1) return n;
        // Floats are also kept as their text (the interiors' positions), as the platform store keeps them all.
        if (mode == 1 && !forceEdit)
            return auxData.TryGetValue(name, out var aux) ? aux switch
            {
                float held => held,
                string auxText when float.TryParse(auxText, NumberStyles.Float, Global.nfi, out var parsed) => parsed,
                _ => n,
            } : n;
        if (!TryReadText(name, out var text)) return n;
        // Stored floats never hold group separators; accepting them would read a damaged "12.5" as 125.
        if (float.TryParse(text, NumberStyles.Float, Global.nfi, out var value)) return value;
        return NotParsed(name, text, "float", n);
    }

    public string getString(string name, string s, bool forceEdit = false, bool noUpload = false)
    {
        if (mode == -1) return s;
        if (mode == 1 && !forceEdit) return auxData.TryGetValue(name, out var aux) && aux is string held ? held : s;
        return TryReadText(name, out var text) ? text : s;
    }

    bool TryReadText(string name, out string text)
    {
        var key = PackedKey(name);
        if (!prefs.HasKey(key))
        {
            text = "";
            return false;
        }
        text = unpackString(prefs.GetString(key));
        return true;
    }

    // A damaged value costs only itself: the caller gets its default and goes on loading, so its next save
    // writes a good value over the bad one.
    static T NotParsed<T>(string name, string text, string type, T fallback)
    {
        Log.Error($"SecurePrefs: the stored value of '{name}' is not a valid {type} (\"{text}\"); using the default {fallback}");
        return fallback;
    }

    /// <summary>
    /// The stored int held to <paramref name="min"/>..<paramref name="max"/>, for values no game produces (a hand-edited
    /// or damaged save): one outside is logged once a run, naming the key, and the nearest bound is used.
    /// </summary>
    public int getIntWithin(string name, int n, int min, int max, bool forceEdit = false)
    {
        int value = getInt(name, n, forceEdit);
        if (value >= min && value <= max) return value;
        int used = Math.Clamp(value, min, max);
        reportOutOfRange(name, value.ToString(CultureInfo.InvariantCulture), Range(min, max), used.ToString(CultureInfo.InvariantCulture));
        return used;
    }

    /// <summary>As <see cref="getIntWithin"/> for a float; NaN takes <paramref name="n"/> (held to the range too), infinities the nearest bound.</summary>
    public float getFloatWithin(string name, float n, float min, float max, bool forceEdit = false)
    {
        float value = getFloat(name, n, forceEdit);
        if (value >= min && value <= max) return value;
        float used = Math.Clamp(float.IsNaN(value) ? n : value, min, max);
        reportOutOfRange(name, value.ToString(CultureInfo.InvariantCulture), Range(min, max), used.ToString(CultureInfo.InvariantCulture));
        return used;
    }

    static string Range<T>(T min, T max) where T : IFormattable, IMinMaxValue<T>, IEquatable<T> =>
        max.Equals(T.MaxValue) ? "below " + min.ToString(null, CultureInfo.InvariantCulture)
            : "outside " + min.ToString(null, CultureInfo.InvariantCulture) + " to " + max.ToString(null, CultureInfo.InvariantCulture);

    /// <summary>
    /// Logs, once a run for each key, a stored value that no game could have written and what is used instead; the
    /// load goes on, and the component's next save writes the sound value over it.
    /// </summary>
    public void reportOutOfRange(string name, string stored, string why, string used)
    {
        if (!reportedKeys.Add(name)) return;
        Log.Error($"SecurePrefs: the stored value of '{name}' ({stored}) is {why}; {used} is used");
    }

    public bool hasKey(string name, bool forceEdit = false)
    {
        if (mode == -1) return false;
        if (mode == 1 && !forceEdit) return auxData.ContainsKey(name);
        return prefs.HasKey(PackedKey(name));
    }

    /// <summary>Removes the platform key; the mirror keeps its pair.</summary>
    public void deleteKey(string name, bool forceEdit = false)
    {
        if (mode == -1) return;
        if (mode == 1 && !forceEdit)
        {
            auxData.Remove(name);
            return;
        }
        prefs.DeleteKey(PackedKey(name));
    }

    /// <summary>Removes every platform preference, "TotalTime" included (the auxiliary values in that mode).</summary>
    public void deleteAll()
    {
        if (mode == -1) return;
        if (mode == 1)
        {
            auxData.Clear();
            return;
        }
        prefs.DeleteAll();
        totalSeconds = null;
    }

    // --- modes -----------------------------------------------------------------------------------------------

    public void editAuxData(Dictionary<string, object>? data = null)
    {
        if (mode == 1) return;
        auxData = data ?? new Dictionary<string, object>(StringComparer.Ordinal);
        mode = 1;
    }

    public void editNormalData() => mode = 0;

    public void concatAuxData(Dictionary<string, object> data)
    {
        foreach (var (name, value) in data) auxData.TryAdd(name, value);
    }

    public bool isNormalMode() => mode == 0;

    public void printAuxData()
    {
        Log.Info("Aux Data: ");
        foreach (var (name, value) in auxData) Log.Info(name + ": " + Convert.ToString(value, Global.nfi));
    }

    /// <summary>The text with every run of characters other than ASCII letters and digits removed.</summary>
    public static string format(string str) => NotAlphanumeric().Replace(str, "");

    [GeneratedRegex("[^A-Za-z0-9]+")]
    private static partial Regex NotAlphanumeric();

    // --- scramble --------------------------------------------------------------------------------------------

    void updatePack()
    {
        if (pack is not null) return;
        Rand.InitState(ScrambleSeed);
        var table = new byte[chars];
        for (int i = 0; i < chars; i++) table[i] = (byte)i;
        // Fisher-Yates from the top, written out here so that the table depends on Rand.Range alone.
        for (int i = chars - 1; i > 0; i--)
        {
            int j = Rand.Range(0, i + 1);
            (table[i], table[j]) = (table[j], table[i]);
        }
        var inverse = new byte[chars];
        for (int i = 0; i < chars; i++) inverse[table[i]] = (byte)i;
        pack = table;
        unpack = inverse;
    }

    string packString(string text)
    {
        updatePack();
        return Substitute(text, pack!);
    }

    string unpackString(string text)
    {
        updatePack();
        return Substitute(text, unpack!);
    }

    static string Substitute(string text, byte[] table) =>
        string.Create(text.Length, (text, table), static (span, state) =>
        {
            var (source, map) = state;
            for (int i = 0; i < span.Length; i++) span[i] = Substitute(source[i], map);
        });

    static char Substitute(char c, byte[] table) => c >= firstChar && c < firstChar + chars ? (char)(firstChar + table[c - firstChar]) : c;

    // --- mirror file -----------------------------------------------------------------------------------------

    /// <summary>Opens the mirror file once per run and reads it into <see cref="data"/> once per run: at the first set or save.</summary>
    void loadData()
    {
        if (file is null && !mirrorUnavailable)
        {
            var path = DataFolder.Path + MirrorFile;
            Log.Info("Read: " + path);
            try
            {
                Directory.CreateDirectory(DataFolder.Path);
                file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                mirrorUnavailable = true;
                Log.Error($"Mirror file {path} could not be opened ({ex.Message}); the mirror is kept in memory only");
            }
        }
        if (data is not null) return;
        data = new DataHash();
        if (file is null) return;
        try
        {
            file.Position = 0;
            using var reader = new System.IO.BinaryReader(file, DataHash.Utf8, leaveOpen: true);
            data.data = DataHash.load(reader);
        }
        catch (Exception ex) when (ex is IOException or FormatException)
        {
            // The mirror is never read back into the preferences, so an empty one loses nothing; the next
            // mirror write replaces the damaged records.
            Log.Error($"Mirror file {DataFolder.Path + MirrorFile} could not be read ({ex.Message}); starting from an empty mirror");
        }
    }

    /// <summary>Writes the mirror; a mirror that could not be opened was reported then and writes nothing.</summary>
    void writeData()
    {
        if (data is not null) writeData(data.save().ToArray());
    }

    void writeData(ReadOnlySpan<byte> bytes)
    {
        if (file is null) return;
        try
        {
            // Not truncated: a shorter write leaves the old tail, which the reader never reaches.
            file.Position = 0;
            file.Write(bytes);
            file.Flush();
        }
        catch (IOException ex)
        {
            Log.Error($"Mirror file {DataFolder.Path + MirrorFile} could not be written: {ex.Message}");
            return;
        }
        Log.Info("Write: " + DataFolder.Path + MirrorFile + " " + bytes.Length.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The full save: every persistent component at once, the flush, the mirror write.</summary>
    public void saveData(bool uploadData = false)
    {
        Log.Info("Saving Data " + (uploadData ? "True" : "False"));
        if (disableSave) return;
        loadData();
        SaveLoad.saveAll();
        Saved(prefs.EndFlush(wait: true));
        Saved(prefs.Flush());
        writeData();
    }

    // --- developer export and import -------------------------------------------------------------------------
    // The whole preferences file to and from "/test.dat": an int32 count, then per entry the key (7-bit length,
    // UTF-8), an int32 type (1 int, 2 float, 3 string) and the value. Behind the developer switch only, since
    // an import replaces every value of the player.

    /// <summary>Every entry of the preferences file, in the export format.</summary>
    public byte[] serialize()
    {
        var stream = new MemoryStream();
        using (var writer = new BinaryWriter(stream, DataHash.Utf8, leaveOpen: true))
        {
            var entries = prefs.Entries();
            writer.Write(entries.Count);
            foreach (var (key, value) in entries)
            {
                writer.Write(key);
                switch (value)
                {
                    case int n: writer.Write(1); writer.Write(n); break;
                    case float f: writer.Write(2); writer.Write(f); break;
                    case string text: writer.Write(3); writer.Write(text); break;
                }
            }
        }
        return stream.ToArray();
    }

    /// <summary>Writes the export to "/test.dat" in the data folder, replacing it.</summary>
    public void saveTest()
    {
        if (!DeveloperTransferAllowed()) return;
        var path = DataFolder.Path + ExportFile;
        try
        {
            Directory.CreateDirectory(DataFolder.Path);
            File.WriteAllBytes(path, serialize());
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Export to {path} failed: {ex.Message}");
        }
    }

    /// <summary>Imports "/test.dat" from the data folder.</summary>
    public void loadTest()
    {
        if (!DeveloperTransferAllowed()) return;
        var path = DataFolder.Path + ExportFile;
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Import from {path} failed: {ex.Message}");
            return;
        }
        deserialize(bytes);
    }

    /// <summary>
    /// Replaces the whole preferences file with the export's entries; a short or malformed export changes
    /// nothing. Either way the store is then disabled for the rest of its life and the scene "Game" reloads.
    /// </summary>
    public void deserialize(byte[] bytes)
    {
        if (!DeveloperTransferAllowed()) return;
        try
        {
            var entries = ReadExport(bytes);
            prefs.DeleteAll();
            foreach (var (key, value) in entries)
            {
                switch (value)
                {
                    case int n: prefs.SetInt(key, n); break;
                    case float f: prefs.SetFloat(key, f); break;
                    case string text: prefs.SetString(key, text); break;
                }
            }
            prefs.Flush();
            totalSeconds = null;
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or FormatException)
        {
            Log.Info(ex.Message);
        }
        Log.Info("reloading scene");
        mode = -1;
        StartRoutine(reloadScene());
    }

    // Everything is read and checked before the preferences are touched. Counts and lengths come from a file,
    // so each is held against the bytes that remain.
    static List<KeyValuePair<string, object?>> ReadExport(byte[] bytes)
    {
        using var stream = new MemoryStream(bytes, writable: false);
        using var reader = new BinaryReader(stream, DataHash.Utf8);
        long Remaining() => stream.Length - stream.Position;

        int count = reader.ReadInt32();
        // The smallest record is a one-byte length of an empty key and its int32 type.
        if (count < 0 || count > Remaining() / 5) throw new InvalidDataException($"Export record count {count} does not fit the file");
        var entries = new List<KeyValuePair<string, object?>>(count);
        for (int i = 0; i < count; i++)
        {
            string key = ReadText(reader, Remaining());
            int type = reader.ReadInt32();
            object? value = type switch
            {
                1 => reader.ReadInt32(),
                2 => reader.ReadSingle(),
                3 => ReadText(reader, Remaining()),
                _ => null,
            };
            entries.Add(new(key, value));
        }
        return entries;
    }

    static string ReadText(BinaryReader reader, long remainingBeforePrefix)
    {
        int length = reader.Read7BitEncodedInt();
        if (length < 0 || length > remainingBeforePrefix - 1) throw new InvalidDataException($"Export string length {length} does not fit the file");
        var raw = reader.ReadBytes(length);
        if (raw.Length != length) throw new EndOfStreamException("Export ends inside a string");
        return DataHash.Utf8.GetString(raw);
    }

    static bool DeveloperTransferAllowed()
    {
        if (Global.instance is { allowPrefsExport: true }) return true;
        Log.Error("The preferences export and import are off (developer switch allowPrefsExport)");
        return false;
    }

    IEnumerator reloadScene()
    {
        yield return null;
        SceneManager.LoadSceneAsync("Game");
    }
}
