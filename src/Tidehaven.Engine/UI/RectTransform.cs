using System.Numerics;

namespace Tidehaven.Engine;

/// <summary>
/// The 2D box of a UI element, laid out inside the box of the nearest parent that has one. Sizes and offsets are in
/// canvas units (reference pixels); the canvas scale turns them into screen pixels, and the object's local scale
/// scales the box about its pivot. The object's local position and rotation play no part in UI layout.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    /// <summary>The point the box turns and scales about, as a fraction of the box, (0, 0) bottom left.</summary>
    public Vector2 pivot = new(0.5f, 0.5f);
    /// <summary>The pivot's offset from the anchors' reference point, in parent units.</summary>
    public Vector2 anchoredPosition;
    /// <summary>The size added to the span of the anchors; equals the size when both anchors are one point.</summary>
    public Vector2 sizeDelta = new(100, 100);

    /// <summary>A box's placement on the screen: the pivot's screen point, pixels per local unit, and the local box.</summary>
    public readonly record struct Frame(Vector2 Origin, Vector2 Scale, Rect Local)
    {
        public Rect ToScreen(Rect r)
        {
            var a = Origin + Scale * r.Min;
            var b = Origin + Scale * r.Max;
            return Rect.FromMinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
        }

        public Rect ScreenRect => ToScreen(Local);
    }

    /// <summary>The nearest ancestor with a box, or null at the top of the UI tree.</summary>
    public RectTransform? ParentRect
    {
        get
        {
            for (var o = Owner.Parent; o is not null; o = o.Parent)
                if (o.GetComponent<RectTransform>() is { } rt) return rt;
            return null;
        }
    }

    /// <summary>The root canvas this element belongs to, or null when it is under none.</summary>
    public Canvas? RootCanvas
    {
        get
        {
            Canvas? found = null;
            for (var o = Owner; o is not null; o = o.Parent)
                if (o.GetComponent<Canvas>() is { } c) found = c;
            return found;
        }
    }

    public Vector2 offsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var d = value - offsetMin;
            sizeDelta -= d;
            anchoredPosition += d * (Vector2.One - pivot);
        }
    }

    public Vector2 offsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var d = value - offsetMax;
            sizeDelta += d;
            anchoredPosition += d * pivot;
        }
    }

    /// <summary>The box in its own units, with the pivot at the origin.</summary>
    public Rect LocalRect => ComputeFrame().Local;
    /// <summary>Width and height in own units.</summary>
    public Vector2 Size => LocalRect.Size;
    /// <summary>The box on the screen, in pixels from the bottom left.</summary>
    public Rect ScreenRect => ComputeFrame().ScreenRect;
    /// <summary>Screen pixels per own unit: the canvas scale times every local scale from the canvas down.</summary>
    public Vector2 PixelScale => ComputeFrame().Scale;

    /// <summary>The pivot's screen point. Setting it moves the element by its anchored position.</summary>
    public Vector2 Position
    {
        get => ComputeFrame().Origin;
        set
        {
            if (ParentRect is not { } parent || IsCanvasRoot) return;
            var ps = parent.ComputeFrame().Scale;
            var d = value - ComputeFrame().Origin;
            anchoredPosition += new Vector2(ps.X == 0 ? 0 : d.X / ps.X, ps.Y == 0 ? 0 : d.Y / ps.Y);
        }
    }

    /// <summary>Corners in screen pixels: bottom left, top left, top right, bottom right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        var r = ScreenRect;
        corners[0] = new Vector3(r.XMin, r.YMin, 0);
        corners[1] = new Vector3(r.XMin, r.YMax, 0);
        corners[2] = new Vector3(r.XMax, r.YMax, 0);
        corners[3] = new Vector3(r.XMax, r.YMin, 0);
    }

    public Vector3[] GetWorldCorners()
    {
        var c = new Vector3[4];
        GetWorldCorners(c);
        return c;
    }

    /// <summary>A screen point in this element's own units (origin at the pivot); false when the scale is zero.</summary>
    public bool ScreenPointToLocal(Vector2 screen, out Vector2 local)
    {
        var f = ComputeFrame();
        if (f.Scale.X == 0 || f.Scale.Y == 0) { local = default; return false; }
        local = (screen - f.Origin) / f.Scale;
        return true;
    }

    public Vector2 LocalToScreen(Vector2 local)
    {
        var f = ComputeFrame();
        return f.Origin + f.Scale * local;
    }

    public bool ContainsScreenPoint(Vector2 screen) => ScreenRect.Contains(screen);

    /// <summary>Sets the width (axis 0) or height (axis 1) in own units, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = ParentRect?.LocalRect.Size ?? Vector2.Zero;
        if (axis == 0) sizeDelta.X = size - (anchorMax.X - anchorMin.X) * parentSize.X;
        else sizeDelta.Y = size - (anchorMax.Y - anchorMin.Y) * parentSize.Y;
    }

    /// <summary>
    /// Moves the element under another parent. With <paramref name="keepScreenPosition"/> its pivot stays on the same
    /// screen point (its size in canvas units is kept either way).
    /// </summary>
    public void SetParent(SceneObject? parent, bool keepScreenPosition)
    {
        var at = Position;
        Owner.SetParent(parent, false);
        if (keepScreenPosition) Position = at;
    }

    /// <summary>Stretches the element over its whole parent.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        anchoredPosition = Vector2.Zero;
        sizeDelta = Vector2.Zero;
    }

    bool IsCanvasRoot => GetComponent<Canvas>() is not null && ParentRect is null;

    /// <summary>Where the box lies now, worked out from the canvas down.</summary>
    public Frame ComputeFrame()
    {
        var parent = ParentRect;
        if (parent is null) return RootFrame(this);
        return ChildFrame(parent.ComputeFrame(), this);
    }

    /// <summary>A canvas at the top covers the screen; its units are reference pixels.</summary>
    internal static Frame RootFrame(RectTransform rt)
    {
        float s = rt.GetComponent<Canvas>()?.ScaleFactor ?? 1f;
        if (s <= 0) s = 1f;
        return new Frame(Vector2.Zero, new Vector2(s, s), new Rect(0, 0, Screen.Width / s, Screen.Height / s));
    }

    internal static Frame ChildFrame(Frame parent, RectTransform rt)
    {
        var pr = parent.Local;
        var aMin = pr.Min + rt.anchorMin * pr.Size;
        var aMax = pr.Min + rt.anchorMax * pr.Size;
        var size = aMax - aMin + rt.sizeDelta;
        var pivotPos = Vector2.Lerp(aMin, aMax, rt.pivot) + rt.anchoredPosition;
        var ls = rt.Owner.LocalScale;
        var origin = parent.Origin + parent.Scale * pivotPos;
        var scale = parent.Scale * new Vector2(ls.X, ls.Y);
        return new Frame(origin, scale, new Rect(-rt.pivot.X * size.X, -rt.pivot.Y * size.Y, size.X, size.Y));
    }

    internal override void EngineEnable() => UiSystem.MarkChanged();
    internal override void EngineDisable() => UiSystem.MarkChanged();
}
