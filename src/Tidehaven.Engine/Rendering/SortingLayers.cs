namespace Tidehaven.Engine;

/// <summary>The authored order of sorting layers; world renderers draw layer by layer in this order.</summary>
public static class SortingLayers
{
    static readonly List<string> names = new() { "Default" };

    public static IReadOnlyList<string> Names => names;

    public static void Set(IEnumerable<string> ordered)
    {
        names.Clear();
        foreach (var n in ordered) if (!names.Contains(n)) names.Add(n);
        if (!names.Contains("Default")) names.Insert(0, "Default");
    }

    /// <summary>Position of the layer in the drawing order; unknown names draw with "Default".</summary>
    public static int IndexOf(string? name)
    {
        int i = name is null ? -1 : names.IndexOf(name);
        return i >= 0 ? i : names.IndexOf("Default");
    }
}
