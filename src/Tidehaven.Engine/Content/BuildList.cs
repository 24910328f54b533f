using System.Text.Json;

namespace Tidehaven.Engine;

/// <summary>
/// The scenes the game can load, in order (<c>content/build.json</c>); index 0 is the boot scene. A scene's file is
/// <c>scenes/&lt;name&gt;.json</c>, reached only through a name on this list, so a stored name never becomes a path.
/// </summary>
public sealed class BuildList
{
    readonly List<string> scenes;

    public BuildList(IEnumerable<string> scenes, IEnumerable<string>? sortingLayers = null, IEnumerable<string>? depthSortedLayers = null)
    {
        this.scenes = scenes.ToList();
        SortingLayerNames = sortingLayers?.ToList() ?? new List<string>();
        DepthSortedLayers = depthSortedLayers?.ToList() ?? new List<string>();
    }

    /// <summary>The world's sorting layers in drawing order ("sortingLayers"); empty: only "Default".</summary>
    public IReadOnlyList<string> SortingLayerNames { get; }
    /// <summary>The layers among them that draw by depth first ("depthSortedLayers").</summary>
    public IReadOnlyList<string> DepthSortedLayers { get; }

    /// <summary>Makes these the sorting layers the world draws by.</summary>
    public void ApplySortingLayers() => SortingLayers.Set(SortingLayerNames, DepthSortedLayers);

    public IReadOnlyList<string> Scenes => scenes;
    public int Count => scenes.Count;
    /// <summary>The index of an exact name, or -1.</summary>
    public int IndexOf(string? name) => name is null ? -1 : scenes.IndexOf(name);
    public bool Contains(string? name) => IndexOf(name) >= 0;

    /// <summary>Letters, digits, '_', '-' and spaces: nothing that could step out of the scenes folder.</summary>
    public static bool IsValidName(string name) =>
        name.Length is > 0 and <= 64 && name.Trim() == name && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or ' ');

    internal static BuildList Parse(JsonElement json, string file)
    {
        if (json.ValueKind != JsonValueKind.Object) throw new ContentException(file, "-", "-", "expected an object with \"scenes\"");
        foreach (var prop in json.EnumerateObject())
            if (prop.Name is not ("scenes" or "sortingLayers" or "depthSortedLayers")) throw new ContentException(file, "-", prop.Name, "unknown key");
        if (!json.TryGetProperty("scenes", out var list) || list.ValueKind != JsonValueKind.Array)
            throw new ContentException(file, "-", "scenes", "expected a list of scene names");
        var names = Names(list, file, "scenes", "a scene name");
        var layers = json.TryGetProperty("sortingLayers", out var l) ? Names(l, file, "sortingLayers", "a layer name") : new List<string>();
        var byDepth = json.TryGetProperty("depthSortedLayers", out var d) ? Names(d, file, "depthSortedLayers", "a layer name") : new List<string>();
        foreach (var n in byDepth)
            if (!layers.Contains(n)) throw new ContentException(file, "-", "depthSortedLayers", $"'{n}' is not in \"sortingLayers\"");
        return new BuildList(names, layers, byDepth);
    }

    static List<string> Names(JsonElement list, string file, string key, string what)
    {
        if (list.ValueKind != JsonValueKind.Array) throw new ContentException(file, "-", key, "expected a list of names");
        var names = new List<string>();
        int i = 0;
        foreach (var item in list.EnumerateArray())
        {
            string member = $"{key}[{i++}]";
            if (item.ValueKind != JsonValueKind.String || !IsValidName(item.GetString()!))
                throw new ContentException(file, "-", member, $"{ValueReader.Describe(item)} is not {what} (letters, digits, '_', '-', spaces)");
            var name = item.GetString()!;
            if (names.Contains(name)) throw new ContentException(file, "-", member, $"'{name}' is listed twice");
            names.Add(name);
        }
        return names;
    }
}
