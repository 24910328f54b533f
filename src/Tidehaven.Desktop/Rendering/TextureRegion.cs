using Raylib_cs;

namespace Tidehaven.Desktop.Rendering;

/// <summary>
/// Where an image's pixels sit on the GPU: a texture and the image's top-left corner in it (an atlas page holds many
/// images; a texture of its own has the corner at 0, 0). Texture coordinates run from the top left, v down.
/// </summary>
public readonly record struct TextureRegion(Texture2D Texture, int X, int Y)
{
    public static TextureRegion Whole(Texture2D texture) => new(texture, 0, 0);

    /// <summary>The texture coordinate of an image pixel column (fractions allowed).</summary>
    public float U(float x) => (X + x) / Texture.Width;

    /// <summary>The texture coordinate of an image pixel row, from the image's top.</summary>
    public float V(float y) => (Y + y) / Texture.Height;
}
