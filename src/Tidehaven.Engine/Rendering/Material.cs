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

    public static readonly Material Default = new() { Id = "Default" };
    public static readonly Material Grayscale = new() { Id = "Grayscale", Kind = MaterialKind.Grayscale };
}
