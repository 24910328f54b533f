namespace Tidehaven.Engine;

/// <summary>
/// Clips everything below it to its own box: parts outside are not drawn and cannot be hit. Masks nest, each
/// clipping to the overlap with the ones above. The element's own graphic is drawn unclipped by itself.
/// </summary>
public sealed class RectMask : Component, IUiState
{
    void IUiState.WriteState(ref UiStateWriter w) => w.Add(showMaskGraphic);

    /// <summary>Whether the mask's own graphic is drawn (off: it only clips).</summary>
    public bool showMaskGraphic = true;

    internal override void EngineEnable() => UiSystem.MarkChanged();
    internal override void EngineDisable() => UiSystem.MarkChanged();
}
