namespace Tidehaven.Engine;

/// <summary>
/// Object layers (0..31) by name and the bit masks built from them. Layer 2, "Ignore Raycast", is left out of
/// the default ray casts. Content may name the rest with <see cref="SetNames"/>.
/// </summary>
public static class LayerMask
{
    public const int IgnoreRaycastLayer = 2;
    public const int Everything = ~0;
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    static readonly string[] names = new string[32];

    static LayerMask() => Reset();

    /// <summary>Back to the built-in names: "Default" 0, "TransparentFX" 1, "Ignore Raycast" 2, "Water" 4, "UI" 5.</summary>
    public static void Reset()
    {
        Array.Fill(names, "");
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
    }

    /// <summary>Names layer <paramref name="layer"/>; an empty name frees it.</summary>
    public static void SetName(int layer, string name)
    {
        if (layer < 0 || layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), "layers are 0..31");
        names[layer] = name ?? "";
    }

    /// <summary>The layer of that name, or -1.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < 32; i++) if (names[i] == name) return i;
        return -1;
    }

    public static string LayerToName(int layer) => layer is >= 0 and <= 31 ? names[layer] : "";

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    public static bool Contains(int mask, int layer) => layer is >= 0 and <= 31 && (mask & (1 << layer)) != 0;
}
