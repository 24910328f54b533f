using System.Numerics;

namespace Tidehaven.Engine;

/// <summary>
/// The root of a screen-space UI tree, drawn above the world. Canvases draw by <see cref="sortingOrder"/>, lowest
/// first. A canvas under another one draws in place with its parent, unless it sets <see cref="overrideSorting"/>:
/// then its subtree draws with its own order among the root canvases. Every graphic belongs to its nearest canvas and
/// takes taps only when that canvas carries an enabled <see cref="GraphicRaycaster"/>.
/// </summary>
public sealed class Canvas : Component, IUiState
{
    public int sortingOrder;
    public bool overrideSorting;
    /// <summary>Scale with the screen from the reference resolution; off: one unit is <see cref="constantScale"/> pixels.</summary>
    public bool scaleWithScreenSize = true;
    public Vector2 referenceResolution = new(Screen.ReferenceWidth, Screen.ReferenceHeight);
    /// <summary>0 follows the width, 1 the height, between them a blend in log space.</summary>
    public float matchWidthOrHeight = 0.5f;
    public float constantScale = 1f;

    /// <summary>True for a canvas with no canvas above it.</summary>
    public bool IsRoot => ParentCanvas is null;

    /// <summary>The nearest enabled canvas above this one's object.</summary>
    public Canvas? ParentCanvas
    {
        get
        {
            for (var o = Owner.Parent; o is not null; o = o.Parent)
                if (o.GetComponent<Canvas>() is { } c && c.IsActiveAndEnabled) return c;
            return null;
        }
    }

    /// <summary>The order this canvas draws with: its own when it is a root or overrides, else its parent's.</summary>
    public int EffectiveSortingOrder => IsRoot || overrideSorting ? sortingOrder : ParentCanvas!.EffectiveSortingOrder;

    /// <summary>Screen pixels per canvas unit for a root canvas; nested canvases use their root's.</summary>
    public float ScaleFactor
    {
        get
        {
            if (!IsRoot) return ParentCanvas!.ScaleFactor;
            if (!scaleWithScreenSize) return constantScale;
            if (referenceResolution.X <= 0 || referenceResolution.Y <= 0 || Screen.Width <= 0 || Screen.Height <= 0) return 1f;
            float lw = MathF.Log2(Screen.Width / referenceResolution.X);
            float lh = MathF.Log2(Screen.Height / referenceResolution.Y);
            return MathF.Pow(2f, lw + (lh - lw) * Mathx.Clamp01(matchWidthOrHeight));
        }
    }

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? Owner.AddComponent<RectTransform>();

    protected override void OnCreate()
    {
        if (GetComponent<RectTransform>() is null) Owner.AddComponent<RectTransform>();
    }

    void IUiState.WriteState(ref UiStateWriter w)
    {
        w.Add(sortingOrder);
        w.Add(overrideSorting);
        w.Add(scaleWithScreenSize);
        w.Add(referenceResolution);
        w.Add(matchWidthOrHeight);
        w.Add(constantScale);
    }

    internal override void EngineEnable() => Runtime.Current.System<UiSystem>().AddCanvas(this);
    internal override void EngineDisable() => Runtime.Current.System<UiSystem>().RemoveCanvas(this);
}
