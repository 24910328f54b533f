using System.Text.Json;

namespace Tidehaven.Engine;

/// <summary>
/// Everything under one content folder: the palette, sprites, assets and templates by id, the build list, and the
/// scene files. <see cref="Open"/> loads and checks all of it at once, so broken content fails at start, not later.
/// Assets and templates are shared: copy a template with <see cref="SceneObject.Instantiate(SceneObject, SceneObject?, bool)"/>.
/// </summary>
public sealed class ContentLibrary
{
    public const string BuildFile = "build.json";
    public const string PaletteFile = "art/palette";
    public const string ScenesFolder = "scenes";
    public const string TemplatesFolder = "templates";

    /// <summary>How deep lists and objects may nest in a JSON file; deeper is refused as damage, long before the stack is at risk.</summary>
    public const int MaxJsonDepth = 256;

    static readonly JsonDocumentOptions JsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = MaxJsonDepth };
    static readonly System.Text.UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    readonly string label;
    readonly Dictionary<string, Asset> assets = new(StringComparer.Ordinal);
    readonly Dictionary<string, PendingAsset> pendingAssets = new(StringComparer.Ordinal);
    readonly Dictionary<string, TemplateEntry> templates = new(StringComparer.Ordinal);
    readonly List<string> sceneFiles = new();
    readonly Dictionary<string, JsonDocument> sceneDocuments = new(StringComparer.Ordinal);
    readonly HashSet<string> filesRead = new(StringComparer.Ordinal);

    ContentLibrary(string root)
    {
        Root = Path.GetFullPath(root);
        label = Path.GetFileName(Path.TrimEndingDirectorySeparator(Root));
    }

    /// <summary>The content folder's full path.</summary>
    public string Root { get; }
    public Palette Palette { get; private set; } = new();
    public BuildList BuildList { get; private set; } = new(Array.Empty<string>());
    /// <summary>Every file loaded so far, relative to <see cref="Root"/> with '/' separators.</summary>
    public IReadOnlyCollection<string> FilesRead => filesRead;
    public IEnumerable<Asset> Assets => assets.Values;
    public IEnumerable<string> TemplateIds => templates.Keys;

    /// <summary>The library the current runtime's scenes load from (set by <see cref="SceneManager.Open"/>).</summary>
    public static ContentLibrary Current =>
        Runtime.Current.TryGetSystem<SceneLoading>(out var s) && s.Library is { } lib ? lib : throw new InvalidOperationException("no content folder is open");

    public static bool HasCurrent => Runtime.HasCurrent && Runtime.Current.TryGetSystem<SceneLoading>(out var s) && s.Library is not null;

    /// <summary>The content folder next to the executable, where the desktop build copies it.</summary>
    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, "content");

    // --- lookups ---------------------------------------------------------------------------------------------

    public bool TryGet<T>(string id, out T asset) where T : Asset
    {
        asset = null!;
        if (!TryResolveAsset(id, out var found) || found is not T typed) return false;
        asset = typed;
        return true;
    }

    /// <summary>The asset, or null with a logged error when there is none of that id and type.</summary>
    public T? Get<T>(string id) where T : Asset
    {
        if (TryGet<T>(id, out var asset)) return asset;
        Log.Error($"Content: no {typeof(T).Name} '{id}'");
        return null;
    }

    public bool TryGetTemplate(string id, out SceneObject template) => TryResolveTemplate(id, out template);

    /// <summary>The template's root (outside every scene; copy it, never change it), or null with a logged error.</summary>
    public SceneObject? GetTemplate(string id)
    {
        if (TryResolveTemplate(id, out var t)) return t;
        Log.Error($"Content: no template '{id}'");
        return null;
    }

    /// <summary>Adds an asset made in code, so that content and lookups find it like an authored one.</summary>
    public void Add(Asset asset)
    {
        if (string.IsNullOrEmpty(asset.Id)) throw new ArgumentException("an asset needs an id", nameof(asset));
        if (assets.ContainsKey(asset.Id) || pendingAssets.ContainsKey(asset.Id)) throw new ArgumentException($"asset id '{asset.Id}' is taken", nameof(asset));
        assets[asset.Id] = asset;
    }

    // --- loading ---------------------------------------------------------------------------------------------

    /// <summary>Loads the whole folder. Throws <see cref="ContentException"/> naming the file, path and field at fault.</summary>
    public static ContentLibrary Open(string root)
    {
        var lib = new ContentLibrary(root);
        if (!Directory.Exists(lib.Root)) throw new ContentException(lib.label, "-", "-", "content folder not found");
        lib.Load();
        return lib;
    }

    void Load()
    {
        assets[Material.Default.Id] = Material.Default;
        assets[Material.Grayscale.Id] = Material.Grayscale;

        var files = Directory.EnumerateFiles(Root, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(Root, f).Replace('\\', '/'))
            .OrderBy(f => f, StringComparer.Ordinal)
            .ToList();

        if (files.Contains(PaletteFile)) Palette = Palette.Parse(ReadText(PaletteFile), Label(PaletteFile));

        var spriteFiles = files.Where(f => f.EndsWith(".sprite", StringComparison.Ordinal)).ToList();
        var jsonFiles = files.Where(f => f.EndsWith(".json", StringComparison.Ordinal) && f != BuildFile).ToList();
        // Reading and parsing the files is work of each file alone, so it runs side by side; the results are taken in
        // file order, so the fault reported for a damaged folder is the same one as read one by one.
        var sprites = new List<Sprite>?[spriteFiles.Count];
        var parsed = new JsonDocument?[jsonFiles.Count];
        var faults = new System.Runtime.ExceptionServices.ExceptionDispatchInfo?[spriteFiles.Count + jsonFiles.Count];
        Parallel.For(0, faults.Length, i =>
        {
            try
            {
                if (i < spriteFiles.Count) sprites[i] = ParseSprites(spriteFiles[i]);
                else parsed[i - spriteFiles.Count] = ParseJson(jsonFiles[i - spriteFiles.Count]);
            }
            catch (Exception ex) { faults[i] = System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(ex); }
        });
        var documents = new List<JsonDocument>();
        try
        {
            for (int i = 0; i < spriteFiles.Count; i++)
            {
                faults[i]?.Throw();
                AddSprites(spriteFiles[i], sprites[i]!);
            }
            for (int i = 0; i < jsonFiles.Count; i++)
            {
                faults[spriteFiles.Count + i]?.Throw();
                var rel = jsonFiles[i];
                var doc = parsed[i]!;
                parsed[i] = null;
                if (rel.StartsWith(ScenesFolder + "/", StringComparison.Ordinal))
                {
                    // Checked now, so a damaged file (bytes, syntax, text) fails at start; kept for when the scene loads.
                    sceneFiles.Add(rel);
                    sceneDocuments[rel] = doc;
                    continue;
                }
                documents.Add(doc);
                if (rel.StartsWith(TemplatesFolder + "/", StringComparison.Ordinal)) IndexTemplates(rel, doc.RootElement);
                else IndexAssets(rel, doc.RootElement);
            }
            while (pendingAssets.Count > 0) BuildAsset(pendingAssets.Values.First());
            foreach (var entry in templates.Values.ToList())
                if (entry.State == TemplateEntry.Stage.NotStarted) BuildTemplate(entry);
        }
        finally
        {
            foreach (var d in documents) d.Dispose();
            foreach (var d in parsed) d?.Dispose();
        }

        if (files.Contains(BuildFile))
        {
            using var doc = ParseJson(BuildFile);
            BuildList = BuildList.Parse(doc.RootElement, Label(BuildFile));
            for (int i = 0; i < BuildList.Count; i++)
                if (!sceneFiles.Contains(SceneFile(BuildList.Scenes[i])))
                    throw new ContentException(Label(BuildFile), "-", $"scenes[{i}]", $"no scene file {SceneFile(BuildList.Scenes[i])}");
        }
    }

    internal static string SceneFile(string name) => $"{ScenesFolder}/{name}.json";

    /// <summary>Builds every scene file outside the scenes and throws away the result: proves that each one loads.</summary>
    public void CheckAllScenes()
    {
        foreach (var rel in sceneFiles)
        {
            var roots = new List<SceneObject>();
            using var steps = BuildScene(rel, roots).GetEnumerator();
            while (steps.MoveNext()) { }
        }
    }

    /// <summary>
    /// Builds the scene of that name outside every scene and hands back its roots, as a load would build them; nothing
    /// wakes and nothing joins a scene. For checks over the content; null when the folder holds no such scene.
    /// </summary>
    public List<SceneObject>? BuildDetached(string sceneName)
    {
        var rel = SceneFile(sceneName);
        if (!sceneFiles.Contains(rel)) return null;
        var roots = new List<SceneObject>();
        using var steps = BuildScene(rel, roots).GetEnumerator();
        while (steps.MoveNext()) { }
        return roots;
    }

    /// <summary>
    /// Builds a scene file's trees outside every scene into <paramref name="roots"/>, one step at a time; each step
    /// yields the fraction done. Nothing wakes: the caller moves the roots into a scene when it is ready.
    /// </summary>
    internal IEnumerable<float> BuildScene(string rel, List<SceneObject> roots)
    {
        var file = Label(rel);
        // Parsed once when the folder opened, and kept: travelling back to a map builds it from the same document.
        var doc = sceneDocuments.TryGetValue(rel, out var kept) ? kept : ParseJson(rel);
        var json = doc.RootElement;
        if (json.ValueKind != JsonValueKind.Object) throw new ContentException(file, "-", "-", "expected an object with \"objects\"");
        foreach (var prop in json.EnumerateObject())
            if (prop.Name != "objects") throw new ContentException(file, "-", prop.Name, "unknown key");
        if (!json.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
            throw new ContentException(file, "-", "objects", "expected a list of objects");
        yield return 0.1f;

        var builder = new ObjectBuilder(this, file);
        int count = objects.GetArrayLength(), i = 0;
        foreach (var entry in objects.EnumerateArray())
        {
            roots.Add(builder.Create(entry, null, "", $"objects[{i}]"));
            i++;
            yield return 0.1f + 0.4f * i / count;
        }
        var work = builder.FieldWork;
        for (int k = 0; k < work.Count; k++)
        {
            work[k]();
            yield return 0.5f + 0.5f * (k + 1) / work.Count;
        }
        yield return 1f;
    }

    void AddSprites(string rel, List<Sprite> parsed)
    {
        foreach (var sprite in parsed)
        {
            if (assets.ContainsKey(sprite.Id)) throw new ContentException(Label(rel), sprite.Id, "-", $"asset id '{sprite.Id}' is taken");
            assets[sprite.Id] = sprite;
        }
    }

    List<Sprite> ParseSprites(string rel)
    {
        var id = Path.GetFileNameWithoutExtension(rel);
        var folder = Path.GetDirectoryName(rel.Replace('/', Path.DirectorySeparatorChar)) ?? "";
        byte[] ReadImage(string name)
        {
            // Images are looked up beside the sprite file, never outside the content folder.
            var imageRel = Path.Combine(folder, name).Replace('\\', '/');
            var full = Path.GetFullPath(Path.Combine(Root, imageRel));
            if (!full.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal) || !name.EndsWith(".png", StringComparison.Ordinal))
                throw new ArgumentException("images are PNG files inside the content folder");
            return ReadBytes(imageRel);
        }
        return SpriteFile.Parse(ReadText(rel), Label(rel), id, Palette, ReadImage).ToList();
    }

    void IndexAssets(string rel, JsonElement json)
    {
        var file = Label(rel);
        if (json.ValueKind != JsonValueKind.Object) throw new ContentException(file, "-", "-", "expected an object with \"assets\"");
        foreach (var prop in json.EnumerateObject())
            if (prop.Name != "assets") throw new ContentException(file, "-", prop.Name, "unknown key");
        if (!json.TryGetProperty("assets", out var list) || list.ValueKind != JsonValueKind.Array)
            throw new ContentException(file, "-", "assets", "expected a list of assets");
        int i = 0;
        foreach (var entry in list.EnumerateArray())
        {
            string where = $"assets[{i++}]";
            if (entry.ValueKind != JsonValueKind.Object) throw new ContentException(file, where, "-", "an asset entry must be a JSON object");
            var id = entry.TryGetProperty("$id", out var idJson) && idJson.ValueKind == JsonValueKind.String ? idJson.GetString()! : "";
            if (id.Length == 0) throw new ContentException(file, where, "$id", "an asset needs \"$id\"");
            var typeName = entry.TryGetProperty("$type", out var typeJson) && typeJson.ValueKind == JsonValueKind.String ? typeJson.GetString()! : "";
            if (!ContentTypes.TryResolve(typeName, typeof(Asset), out var type, out var error)) throw new ContentException(file, id, "$type", error);
            if (type.GetConstructor(Type.EmptyTypes) is null) throw new ContentException(file, id, "$type", $"{type.Name} cannot be authored here (it has no parameterless constructor)");
            foreach (var prop in entry.EnumerateObject())
                if (prop.Name.StartsWith('$') && prop.Name is not ("$id" or "$type")) throw new ContentException(file, id, $"{type.Name}.{prop.Name}", "unknown key");
            if (assets.ContainsKey(id) || pendingAssets.ContainsKey(id)) throw new ContentException(file, id, "$id", $"asset id '{id}' is taken");
            pendingAssets[id] = new PendingAsset(id, type, entry, file);
        }
    }

    internal bool TryResolveAsset(string id, out Asset asset)
    {
        if (assets.TryGetValue(id, out asset!)) return true;
        if (!pendingAssets.TryGetValue(id, out var pending)) return false;
        asset = BuildAsset(pending);
        return true;
    }

    Asset BuildAsset(PendingAsset p)
    {
        pendingAssets.Remove(p.Id);
        var asset = (Asset)Activator.CreateInstance(p.Type)!;
        asset.Id = p.Id;
        // Registered before its fields are read, so that two assets may refer to each other.
        assets[p.Id] = asset;
        ValueReader.SetFields(asset, p.Json, p.Type.Name, new ReadScope(this, p.File, p.Id, null));
        try { asset.OnLoaded(); }
        catch (Exception ex) when (ex is not ContentException)
        {
            throw new ContentException(p.File, p.Id, $"{p.Type.Name}.OnLoaded", $"{ex.GetType().Name}: {ex.Message}");
        }
        return asset;
    }

    void IndexTemplates(string rel, JsonElement json)
    {
        var file = Label(rel);
        if (json.ValueKind != JsonValueKind.Object) throw new ContentException(file, "-", "-", "expected an object with \"templates\"");
        foreach (var prop in json.EnumerateObject())
            if (prop.Name != "templates") throw new ContentException(file, "-", prop.Name, "unknown key");
        if (!json.TryGetProperty("templates", out var list) || list.ValueKind != JsonValueKind.Array)
            throw new ContentException(file, "-", "templates", "expected a list of templates");
        int i = 0;
        foreach (var entry in list.EnumerateArray())
        {
            string where = $"templates[{i}]";
            var id = entry.ValueKind == JsonValueKind.Object && entry.TryGetProperty("id", out var idJson) && idJson.ValueKind == JsonValueKind.String ? idJson.GetString()! : "";
            if (id.Length == 0) throw new ContentException(file, where, "id", "a template needs an \"id\"");
            if (templates.ContainsKey(id)) throw new ContentException(file, where, "id", $"template id '{id}' is taken");
            templates[id] = new TemplateEntry(file, i, entry);
            i++;
        }
    }

    internal bool TryResolveTemplate(string id, out SceneObject template)
    {
        template = null!;
        if (!templates.TryGetValue(id, out var entry)) return false;
        if (entry.State == TemplateEntry.Stage.NotStarted) BuildTemplate(entry);
        if (entry.Root is null) return false;
        template = entry.Root;
        return true;
    }

    /// <summary>A template whose fields are all set, for placing a copy; a template that contains itself is refused.</summary>
    internal SceneObject RequireBuiltTemplate(string id)
    {
        if (!templates.TryGetValue(id, out var entry)) throw new KeyNotFoundException($"unknown template '{id}'");
        if (entry.State == TemplateEntry.Stage.NotStarted) BuildTemplate(entry);
        if (entry.State != TemplateEntry.Stage.Done) throw new KeyNotFoundException($"template '{id}' would contain a copy of itself");
        return entry.Root!;
    }

    /// <summary>Each template builds on its own, so "#id" reaches only inside it and one may hold a copy of another.</summary>
    void BuildTemplate(TemplateEntry entry)
    {
        entry.State = TemplateEntry.Stage.Creating;
        var builder = new ObjectBuilder(this, entry.File);
        entry.Root = builder.Create(entry.Json, null, "", $"templates[{entry.Index}]");
        entry.State = TemplateEntry.Stage.Created;
        builder.RunFieldWork();
        entry.State = TemplateEntry.Stage.Done;
    }

    // --- files -----------------------------------------------------------------------------------------------

    string Label(string rel) => $"{label}/{rel}";

    /// <summary>
    /// A file of the content folder as UTF-8 text (a byte order mark is dropped), for the loaders of other formats;
    /// it then counts as read for the content test. A path that leaves the folder is refused, and so are a file
    /// larger than <paramref name="maxBytes"/> and bytes that are not UTF-8.
    /// </summary>
    /// <exception cref="ContentException">when the path leaves the folder or the file cannot be read as text.</exception>
    public string ReadText(string relativePath, long maxBytes = long.MaxValue)
    {
        var bytes = ReadBytes(relativePath, maxBytes);
        int start = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        try { return StrictUtf8.GetString(bytes, start, bytes.Length - start); }
        catch (System.Text.DecoderFallbackException)
        {
            int at = FirstInvalidUtf8(bytes, start);
            throw new ContentException(Label(relativePath.Replace('\\', '/')), "-", $"line {LineOf(bytes, at)}", $"not UTF-8 text (byte {at})");
        }
    }

    /// <summary>A file of the content folder as bytes; see <see cref="ReadText"/>.</summary>
    public byte[] ReadBytes(string relativePath, long maxBytes = long.MaxValue)
    {
        var rel = relativePath.Replace('\\', '/');
        var full = Path.GetFullPath(Path.Combine(Root, rel));
        if (Path.IsPathRooted(rel) || !full.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new ContentException(Label(rel), "-", "-", "the path leaves the content folder");
        try
        {
            // Measured before reading, so that an outsized file is never held in memory.
            if (maxBytes < long.MaxValue && new FileInfo(full) is { Exists: true } info && info.Length > maxBytes)
                throw new ContentException(Label(rel), "-", "-", $"the file is {info.Length} bytes, more than the {maxBytes} allowed");
            var bytes = File.ReadAllBytes(full);
            lock (filesRead) filesRead.Add(Path.GetRelativePath(Root, full).Replace('\\', '/'));
            return bytes;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(Label(rel), "-", "-", $"cannot be read: {ex.Message}");
        }
    }

    static int FirstInvalidUtf8(byte[] bytes, int start)
    {
        int at = start;
        while (at < bytes.Length)
        {
            if (System.Text.Rune.DecodeFromUtf8(bytes.AsSpan(at), out _, out int used) != System.Buffers.OperationStatus.Done) return at;
            at += used;
        }
        return at;
    }

    static int LineOf(byte[] bytes, int offset) => bytes.AsSpan(0, Math.Min(offset, bytes.Length)).Count((byte)'\n') + 1;

    JsonDocument ParseJson(string rel)
    {
        var text = ReadText(rel);
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text, JsonOptions); }
        catch (JsonException ex)
        {
            throw new ContentException(Label(rel), "-", $"line {(ex.LineNumber ?? 0) + 1}", $"invalid JSON: {OneLine(ex.Message)}");
        }
        try { CheckText(doc.RootElement, "", Label(rel)); }
        catch
        {
            doc.Dispose();
            throw;
        }
        return doc;
    }

    /// <summary>
    /// Every key and string must be whole UTF-16: an escape such as "\uD800" alone parses as JSON but cannot become
    /// a string, so it is refused here, naming the member, instead of wherever the loaders first read it.
    /// </summary>
    static void CheckText(JsonElement json, string member, string file)
    {
        switch (json.ValueKind)
        {
            case JsonValueKind.String:
                if (!IsWholeText(json, out _)) throw BrokenText(file, member);
                break;
            case JsonValueKind.Array:
                int i = 0;
                foreach (var item in json.EnumerateArray()) CheckText(item, $"{member}[{i++}]", file);
                break;
            case JsonValueKind.Object:
                foreach (var prop in json.EnumerateObject())
                {
                    string name;
                    try { name = prop.Name; }
                    catch (InvalidOperationException) { throw BrokenText(file, member.Length == 0 ? "(a key)" : $"{member}.(a key)"); }
                    CheckText(prop.Value, member.Length == 0 ? name : $"{member}.{name}", file);
                }
                break;
        }
    }

    static bool IsWholeText(JsonElement json, out string? text)
    {
        try
        {
            text = json.GetString();
            return true;
        }
        catch (InvalidOperationException)
        {
            text = null;
            return false;
        }
    }

    static ContentException BrokenText(string file, string member) =>
        new(file, "-", member.Length == 0 ? "-" : member, "the text holds a broken UTF-16 escape (a lone surrogate)");

    static string OneLine(string text) => text.ReplaceLineEndings(" ");

    sealed record PendingAsset(string Id, Type Type, JsonElement Json, string File);

    sealed class TemplateEntry
    {
        public enum Stage { NotStarted, Creating, Created, Done }
        public TemplateEntry(string file, int index, JsonElement json) { File = file; Index = index; Json = json; }
        public string File { get; }
        public int Index { get; }
        public JsonElement Json { get; }
        public SceneObject? Root { get; set; }
        public Stage State { get; set; }
    }
}
