using System.Numerics;

namespace Tidehaven.Engine;

public enum FitMode { Unconstrained, MinSize, PreferredSize }

/// <summary>Sets its element's own size to what its content asks for (a layout group's or a text's size).</summary>
public sealed class ContentSizeFitter : Component, IUiState
{
    /// <summary>The UI system's walk stamp: a fitter the walk did not reach is laid out every frame.</summary>
    internal int seenWalk = -1;

    void IUiState.WriteState(ref UiStateWriter w)
    {
        w.Add((int)horizontalFit);
        w.Add((int)verticalFit);
    }

    public FitMode horizontalFit = FitMode.Unconstrained;
    public FitMode verticalFit = FitMode.Unconstrained;

    protected override void OnCreate()
    {
        if (GetComponent<RectTransform>() is null) Owner.AddComponent<RectTransform>();
    }

    internal override void EngineEnable() { Runtime.Current.System<UiLayoutSystem>().Add(this); UiSystem.MarkChanged(); }
    internal override void EngineDisable() { Runtime.Current.System<UiLayoutSystem>().Remove(this); UiSystem.MarkChanged(); }

    internal static Vector2 Wanted(RectTransform rt, ContentSizeFitter f)
    {
        var le = LayoutSizes.Element(rt);
        var natural = LayoutSizes.Natural(rt);
        var min = LayoutSizes.Min(rt);
        var pref = new Vector2(
            MathF.Max(min.X, le is { preferredWidth: >= 0 } ? le.preferredWidth : natural.X),
            MathF.Max(min.Y, le is { preferredHeight: >= 0 } ? le.preferredHeight : natural.Y));
        return new Vector2(f.horizontalFit == FitMode.MinSize ? min.X : pref.X, f.verticalFit == FitMode.MinSize ? min.Y : pref.Y);
    }

    /// <summary>Resizes the element now.</summary>
    public void Apply()
    {
        var rt = GetComponent<RectTransform>();
        if (rt is null) return;
        var want = Wanted(rt, this);
        if (horizontalFit != FitMode.Unconstrained) rt.SetSizeWithCurrentAnchors(0, want.X);
        if (verticalFit != FitMode.Unconstrained) rt.SetSizeWithCurrentAnchors(1, want.Y);
    }
}
