namespace Tidehaven.Engine;

/// <summary>
/// Shared, immutable-at-run-time content (sprites, clips, tiles, materials, fonts). Objects refer to assets
/// by reference; copying an object never copies its assets.
/// </summary>
public abstract class Asset
{
    /// <summary>The id content files use to refer to this asset.</summary>
    public string Id { get; set; } = "";
    public virtual string Name { get => Id; set => Id = value; }

    /// <summary>Called by the content loader once every authored field is set: build derived data here.</summary>
    public virtual void OnLoaded() { }
    public override string ToString() => $"{GetType().Name} '{Id}'";
}

/// <summary>RGBA pixels, row 0 at the top. The desktop host turns each image into one texture.</summary>
public sealed class ImageData
{
    public ImageData(int width, int height, byte[]? rgba = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "an image needs a size");
        Width = width;
        Height = height;
        Pixels = rgba ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size", nameof(rgba));
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }
    /// <summary>Bumped when pixels change after load, so the host rebuilds its texture.</summary>
    public int Version { get; private set; }
    public void MarkChanged() => Version++;

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        int i = (y * Width + x) * 4;
        var (r, g, b, a) = c.ToBytes();
        Pixels[i] = r; Pixels[i + 1] = g; Pixels[i + 2] = b; Pixels[i + 3] = a;
    }

    public bool IsOpaqueAt(int x, int y) => x >= 0 && y >= 0 && x < Width && y < Height && Pixels[(y * Width + x) * 4 + 3] > 0;
}

/// <summary>A rectangle of an image drawn as one picture, with its pivot and its pixels per world unit.</summary>
public sealed class Sprite : Asset
{
    public Sprite(ImageData image, Rect? rect = null, System.Numerics.Vector2? pivot = null, float pixelsPerUnit = 16f)
    {
        Image = image;
        Rect = rect ?? new Rect(0, 0, image.Width, image.Height);
        Pivot = pivot ?? new System.Numerics.Vector2(0.5f, 0.5f);
        PixelsPerUnit = pixelsPerUnit;
    }

    public ImageData Image { get; }
    /// <summary>Pixel rectangle inside the image, y down from the top row.</summary>
    public Rect Rect { get; }
    /// <summary>Pivot as a fraction of the rectangle, (0, 0) bottom left.</summary>
    public System.Numerics.Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }
    /// <summary>9-slice borders in pixels: left, bottom, right, top.</summary>
    public System.Numerics.Vector4 Border { get; init; }

    /// <summary>Size in world units.</summary>
    public System.Numerics.Vector2 WorldSize => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);
}
