/*
 * Turns a folder of JSON files into Asset objects by reflection, in two passes. ReadFolder first
 * creates an empty asset per file and registers it by id, then has Fill set the public fields.
 * Fill and Convert call each other to descend through nested objects and lists, passing down a
 * path for error messages and a lookup from id to asset. A JSON name without a matching field
 * throws, while a field absent from the JSON keeps its default.
 */
using System.Collections;
using System.Reflection;
using System.Text.Json;
using Tidehaven.Engine;

namespace Tidehaven.Engine.Tests.Animation;

/// <summary>
/// Reads the one-asset-per-file JSON form of docs/animation.md strictly (every field must exist), so that the
/// animation and audio content is checked before the game's own loader takes it over.
/// </summary>
public static class AssetFileReader
{
    public static string ContentFolder(string sub)
    {
        // Climbs from the test binaries to the folder holding the solution, so the result does not
        // depend on the working directory.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Tidehaven.sln")))
                return Path.Combine(dir.FullName, "content", sub);
        throw new DirectoryNotFoundException("repository root not found");
    }

    /// <summary>Every asset of the folder by id, fields set and references resolved, before <c>OnLoaded</c>.</summary>
    public static Dictionary<string, Asset> ReadFolder(string folder, IReadOnlyDictionary<string, Asset>? others = null)
    {
        // Ordinal order makes the first error reported the same on every file system. The list is
        // materialised because both passes walk it.
        var docs = Directory.GetFiles(folder, "*.json").OrderBy(f => f, StringComparer.Ordinal)
            .Select(f => (file: f, root: JsonDocument.Parse(File.ReadAllText(f)).RootElement)).ToList();
        var assets = new Dictionary<string, Asset>();
        // All assets must exist before any field is set, so that references may point to later
        // files or form a cycle.
        foreach (var (file, root) in docs)
        {
            var typeName = root.GetProperty("type").GetString()!;
            var type = typeof(Asset).Assembly.GetType("Tidehaven.Engine." + typeName)
                ?? throw new InvalidDataException($"{file}: unknown type {typeName}");
            var asset = (Asset)Activator.CreateInstance(type)!;
            asset.Id = root.GetProperty("id").GetString()!;
            if (Path.GetFileNameWithoutExtension(file) != asset.Id) throw new InvalidDataException($"{file}: id '{asset.Id}' differs from the file name");
            assets.Add(asset.Id, asset);
        }
        foreach (var (file, root) in docs)
        {
            var asset = assets[root.GetProperty("id").GetString()!];
            // An id in this folder wins over the same id in others. Null from both makes Convert
            // throw.
            Fill(asset, root, $"{Path.GetFileName(file)}", id => assets.TryGetValue(id, out var a) ? a : others?.GetValueOrDefault(id));
        }
        return assets;
    }

    static void Fill(object target, JsonElement e, string where, Func<string, Asset?> find)
    {
        foreach (var p in e.EnumerateObject())
        {
            // ReadFolder has already used these two. In nested objects they are ordinary field
            // names.
            if (target is Asset && p.Name is "type" or "id") continue;
            // The lookup is case-sensitive and sees fields only, so a JSON name that matches a
            // property is refused too.
            var f = target.GetType().GetField(p.Name, BindingFlags.Instance | BindingFlags.Public)
                ?? throw new InvalidDataException($"{where}: {target.GetType().Name} has no field '{p.Name}'");
            f.SetValue(target, Convert(p.Value, f.FieldType, $"{where}/{p.Name}", find));
        }
    }

    static object? Convert(JsonElement e, Type t, string where, Func<string, Asset?> find)
    {
        if (t == typeof(string)) return e.GetString();
        if (t == typeof(float)) return e.GetSingle();
        if (t == typeof(int)) return e.GetInt32();
        if (t == typeof(bool)) return e.GetBoolean();
        if (t.IsEnum) return Enum.Parse(t, e.GetString()!, ignoreCase: false);
        if (typeof(Asset).IsAssignableFrom(t))
        {
            var id = e.GetString()!;
            var a = find(id) ?? throw new InvalidDataException($"{where}: no asset '{id}'");
            // The path leads to the faulty value, for example "mixer.json/groups[1]/parent".
            return t.IsInstanceOfType(a) ? a : throw new InvalidDataException($"{where}: '{id}' is a {a.GetType().Name}, not a {t.Name}");
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(t)!;
            int i = 0;
            foreach (var x in e.EnumerateArray()) list.Add(Convert(x, t.GetGenericArguments()[0], $"{where}[{i++}]", find));
            return list;
        }
        // Any other type is read as a nested object and needs a parameterless constructor. A
        // struct works as well, since Fill writes into the same boxed value that is returned.
        var o = Activator.CreateInstance(t)!;
        Fill(o, e, where, find);
        return o;
    }
}
