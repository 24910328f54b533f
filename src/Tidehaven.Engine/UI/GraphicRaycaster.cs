namespace Tidehaven.Engine;

/// <summary>
/// Lets the graphics of the canvas on the same object take taps. Without one (or while it is disabled) that canvas's
/// graphics are drawn but never hit, and taps pass to whatever lies beneath.
/// </summary>
public sealed class GraphicRaycaster : Component, IUiState
{
    // Only whether it is enabled counts, and the UI system records that for every watched component.
    void IUiState.WriteState(ref UiStateWriter w) { }

    /// <summary>Whether the canvas on this object takes taps now.</summary>
    internal static bool Enables(Canvas canvas)
    {
        foreach (var c in canvas.Owner.components)
            if (c is GraphicRaycaster r && r.IsActiveAndEnabled) return true;
        return false;
    }

    internal override void EngineEnable() => UiSystem.MarkChanged();
    internal override void EngineDisable() => UiSystem.MarkChanged();
}
