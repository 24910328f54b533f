using System.Numerics;

namespace Tidehaven.Engine;

public enum ImageType { Simple, Sliced, Filled }
public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }

/// <summary>
/// A sprite (or a plain colour when there is none) drawn in the element's box: stretched, 9-sliced by the sprite's
/// borders, or partly filled.
/// </summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    /// <summary>Filled part in [0, 1].</summary>
    public float fillAmount = 1f;
    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial 90: corner 0 bottom left, then
    /// clockwise. Radial 180: 0 bottom, 1 left, 2 top, 3 right. Radial 360: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int fillOrigin;
    public bool fillClockwise = true;
    /// <summary>Keep the sprite's shape, fitted and centred in the box.</summary>
    public bool preserveAspect;
    /// <summary>Sliced borders are drawn at the sprite's pixel size divided by this, times the canvas scale.</summary>
    public float pixelsPerUnitMultiplier = 1f;

    /// <summary>The sprite shown now: a selectable's state sprite, else the image's own.</summary>
    public Sprite? ActiveSprite => stateSprite ?? sprite;

    public override Vector2 PreferredSize => ActiveSprite is { } s ? new Vector2(s.Rect.Width, s.Rect.Height) : Vector2.Zero;

    /// <summary>Makes the box the sprite's size in pixels.</summary>
    public void SetNativeSize()
    {
        if (ActiveSprite is not { } s) return;
        var rt = RectTransform;
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = new Vector2(s.Rect.Width, s.Rect.Height);
    }

    internal override void WriteLayoutState(ref UiStateWriter w)
    {
        base.WriteLayoutState(ref w);
        w.AddRef(sprite);
    }

    internal override void WriteState(ref UiStateWriter w)
    {
        base.WriteState(ref w);
        int flags = UiStateWriter.Pack((int)type, (int)fillMethod, 4);
        flags = UiStateWriter.Pack(flags, fillClockwise ? 1 : 0, 1);
        flags = UiStateWriter.Pack(flags, preserveAspect ? 1 : 0, 1);
        w.Add(flags);
        // Always written: a record whose length changed would shift every slot after it.
        w.Add(fillAmount);
        w.Add(fillOrigin);
        w.Add(pixelsPerUnitMultiplier);
    }

    internal override void Fill(UiDrawItem item, RectTransform.Frame frame)
    {
        var rect = frame.ScreenRect;
        var spr = ActiveSprite;
        if (preserveAspect && spr is not null && spr.Rect.Width > 0 && spr.Rect.Height > 0 && type != ImageType.Sliced)
        {
            float aspect = spr.Rect.Width / spr.Rect.Height;
            if (rect.Width / MathF.Max(rect.Height, 1e-6f) > aspect)
            {
                float w = rect.Height * aspect;
                rect = new Rect(rect.X + (rect.Width - w) * 0.5f, rect.Y, w, rect.Height);
            }
            else
            {
                float h = rect.Width / aspect;
                rect = new Rect(rect.X, rect.Y + (rect.Height - h) * 0.5f, rect.Width, h);
            }
        }
        item.Kind = UiDrawKind.Image;
        item.ScreenRect = rect;
        item.Sprite = spr;
        item.ImageType = type;
        if (type == ImageType.Sliced && spr is not null)
        {
            float k = (pixelsPerUnitMultiplier <= 0 ? 1f : 1f / pixelsPerUnitMultiplier) * MathF.Abs(frame.Scale.X);
            item.SliceBorders = spr.Border * k;
        }
        if (type == ImageType.Filled)
        {
            item.FillAmount = Mathx.Clamp01(fillAmount);
            var outline = item.fillBuffer ??= new List<FillVertex>();
            ImageFill.PolygonInto(outline, rect, fillMethod, fillOrigin, item.FillAmount, fillClockwise);
            item.FillPolygon = outline;
        }
    }
}
