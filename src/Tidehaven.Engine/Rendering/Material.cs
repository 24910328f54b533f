namespace Tidehaven.Engine;

public enum MaterialKind { Default, Grayscale, Additive, Multiply, Tint }

/// <summary>How a renderer's pixels combine with what is beneath them.</summary>
public sealed class Material : Asset
{
    public MaterialKind Kind { get; set; }
    /// <summary>Multiplied into the colour by the tint material; the colour a quad renderer draws with.</summary>
    public Color Tint { get; set; } = Color.White;
    /// <summary>The picture a quad renderer shows: an off-screen image a camera draws into.</summary>
    public RenderTexture? MainTexture { get; set; }

    // Named numbers a material's picture may read (a clock, a strength); few per material, so a list is enough.
    readonly List<(string name, float value)> floats = new();

    /// <summary>Sets a named number of the material.</summary>
    public void SetFloat(string name, float value)
    {
        for (int i = 0; i < floats.Count; i++)
            if (floats[i].name == name) { floats[i] = (name, value); return; }
        floats.Add((name, value));
    }

    /// <summary>A named number of the material; 0 when it was never set.</summary>
    public float GetFloat(string name)
    {
        for (int i = 0; i < floats.Count; i++)
            if (floats[i].name == name) return floats[i].value;
        return 0f;
    }

    public bool HasFloat(string name)
    {
        for (int i = 0; i < floats.Count; i++)
            if (floats[i].name == name) return true;
        return false;
    }

    public static readonly Material Default = new() { Id = "Default" };
    public static readonly Material Grayscale = new() { Id = "Grayscale", Kind = MaterialKind.Grayscale };
}
