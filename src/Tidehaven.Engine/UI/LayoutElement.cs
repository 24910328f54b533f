namespace Tidehaven.Engine;

/// <summary>Overrides what layout groups read of an element. A negative size means "not set".</summary>
public sealed class LayoutElement : Component, IUiState
{
    void IUiState.WriteState(ref UiStateWriter w)
    {
        w.Add(ignoreLayout);
        w.Add(minWidth); w.Add(minHeight);
        w.Add(preferredWidth); w.Add(preferredHeight);
        w.Add(flexibleWidth); w.Add(flexibleHeight);
    }

    public bool ignoreLayout;
    public float minWidth = -1;
    public float minHeight = -1;
    public float preferredWidth = -1;
    public float preferredHeight = -1;
    /// <summary>Share of the spare room the element takes in a group that controls its size.</summary>
    public float flexibleWidth = -1;
    public float flexibleHeight = -1;
}
