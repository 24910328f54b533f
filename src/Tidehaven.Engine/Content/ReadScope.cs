namespace Tidehaven.Engine;

/// <summary>Where a value is being read from (for messages) and what its references can reach.</summary>
internal sealed class ReadScope
{
    public ReadScope(ContentLibrary library, string file, string path, LocalIds? locals)
    {
        Library = library;
        File = file;
        Path = path;
        Locals = locals;
    }

    public ContentLibrary Library { get; }
    public string File { get; }
    public string Path { get; }
    /// <summary>Objects and components of the same file by id; null where a file has none (asset files).</summary>
    public LocalIds? Locals { get; }

    public ReadScope At(string path) => new(Library, File, path, Locals);
    public ContentException Fail(string member, string reason) => new(File, Path, member, reason);
}

/// <summary>The ids given to objects and components inside one file.</summary>
internal sealed class LocalIds
{
    public readonly Dictionary<string, SceneObject> Objects = new(StringComparer.Ordinal);
    public readonly Dictionary<string, Component> Components = new(StringComparer.Ordinal);

    public bool Contains(string id) => Objects.ContainsKey(id) || Components.ContainsKey(id);
}
