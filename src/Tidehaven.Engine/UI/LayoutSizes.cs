using System.Numerics;

namespace Tidehaven.Engine;

/// <summary>What an element asks of a layout: minimum, preferred and flexible sizes, in canvas units.</summary>
public static class LayoutSizes
{
    public static Vector2 Min(RectTransform rt)
    {
        var le = Element(rt);
        return new Vector2(le is { minWidth: >= 0 } ? le.minWidth : 0, le is { minHeight: >= 0 } ? le.minHeight : 0);
    }

    /// <summary>A layout element's preferred size, else a nested group's, else its graphic's content, else its size now.</summary>
    public static Vector2 Preferred(RectTransform rt)
    {
        var le = Element(rt);
        var natural = Natural(rt);
        if (rt.GetComponent<ContentSizeFitter>() is { } f && f.IsActiveAndEnabled)
        {
            // A child that sizes itself reports that size.
            var own = ContentSizeFitter.Wanted(rt, f);
            if (f.horizontalFit != FitMode.Unconstrained) natural.X = own.X;
            if (f.verticalFit != FitMode.Unconstrained) natural.Y = own.Y;
        }
        var min = Min(rt);
        return new Vector2(
            MathF.Max(min.X, le is { preferredWidth: >= 0 } ? le.preferredWidth : natural.X),
            MathF.Max(min.Y, le is { preferredHeight: >= 0 } ? le.preferredHeight : natural.Y));
    }

    /// <summary>What the content asks for, before layout elements: a group's, a text's or a sprite's size, else the size now.</summary>
    public static Vector2 Natural(RectTransform rt)
    {
        if (rt.GetComponent<LayoutGroup>() is { } g && g.IsActiveAndEnabled) return g.PreferredSize;
        if (rt.GetComponent<Text>() is { } t && t.IsActiveAndEnabled) return t.PreferredSize;
        if (rt.GetComponent<Image>() is { sprite: not null } img && img.IsActiveAndEnabled) return img.PreferredSize;
        return rt.Size;
    }

    public static Vector2 Flexible(RectTransform rt)
    {
        var le = Element(rt);
        return new Vector2(le is { flexibleWidth: >= 0 } ? le.flexibleWidth : 0, le is { flexibleHeight: >= 0 } ? le.flexibleHeight : 0);
    }

    internal static LayoutElement? Element(RectTransform rt) =>
        rt.GetComponent<LayoutElement>() is { } le && le.IsActiveAndEnabled ? le : null;
}
