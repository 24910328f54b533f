namespace Tidehaven.Engine;

/// <summary>A loaded scene: an ordered list of root objects. The persistent scene holds what survives loads.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> roots = new();
    // While the whole scene goes, its roots are cleared at once instead of one by one.
    internal bool unloading;

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }
    public int BuildIndex { get; }
    public bool IsLoaded { get; internal set; } = true;
    public IReadOnlyList<SceneObject> RootObjects => roots;

    public override string ToString() => Name;
}
