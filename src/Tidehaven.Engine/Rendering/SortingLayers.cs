namespace Tidehaven.Engine;

/// <summary>
/// The authored order of sorting layers; world renderers draw layer by layer in this order. A layer sorted by depth
/// draws what stands further back (a greater z, higher up the view) first, before its order in layer: a character
/// walking behind a tree is drawn under it.
/// </summary>
public static class SortingLayers
{
    static readonly List<string> names = new() { "Default" };
    static bool[] byDepth = new bool[1];

    public static IReadOnlyList<string> Names => names;

    public static void Set(IEnumerable<string> ordered, IEnumerable<string>? depthSorted = null)
    {
        names.Clear();
        foreach (var n in ordered) if (!names.Contains(n)) names.Add(n);
        if (!names.Contains("Default")) names.Insert(0, "Default");
        byDepth = new bool[names.Count];
        if (depthSorted is not null)
            foreach (var n in depthSorted)
                if (names.IndexOf(n) is >= 0 and var i) byDepth[i] = true;
    }

    /// <summary>Position of the layer in the drawing order; unknown names draw with "Default".</summary>
    public static int IndexOf(string? name)
    {
        int i = name is null ? -1 : names.IndexOf(name);
        return i >= 0 ? i : names.IndexOf("Default");
    }

    /// <summary>Whether the layer at <paramref name="index"/> draws by depth first.</summary>
    public static bool IsDepthSorted(int index) => index >= 0 && index < byDepth.Length && byDepth[index];
}
