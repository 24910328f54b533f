namespace Tidehaven.Engine;

/// <summary>
/// The window's drawable size in pixels, kept up to date by the host. Screen points have their origin at the
/// bottom left, x to the right and y up, like the world seen from the map camera.
/// </summary>
public static class Screen
{
    public const int ReferenceWidth = 1280;
    public const int ReferenceHeight = 720;

    public static int Width { get; set; } = ReferenceWidth;
    public static int Height { get; set; } = ReferenceHeight;
    public static float Aspect => Height == 0 ? 1f : (float)Width / Height;
}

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
