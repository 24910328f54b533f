namespace Tidehaven.Engine;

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
