namespace Tidehaven.Engine;

/// <summary>An off-screen image a camera draws into; renderers and images can show it.</summary>
public sealed class RenderTexture : Asset
{
    public RenderTexture(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }

    public int Width { get; private set; }
    public int Height { get; private set; }
    public int Version { get; private set; }

    public void Resize(int width, int height)
    {
        if (width == Width && height == Height) return;
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Version++;
    }
}
