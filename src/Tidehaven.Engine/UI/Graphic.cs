namespace Tidehaven.Engine;

/// <summary>
/// Something a canvas draws in its element's box: an image or a text. Graphics draw in hierarchy order within
/// their canvas (later siblings on top) and are the targets that pointer raycasts hit.
/// </summary>
public abstract class Graphic : Component, IUiState
{
    public Color color = Color.White;
    public Material? material;
    /// <summary>Whether the pointer can hit this graphic. Taps on it go to the nearest handler up its parents.</summary>
    public bool raycastTarget = true;

    // Set by selectables and toggles for their state; multiplies the authored colour without changing it.
    internal Color stateTint = Color.White;
    internal float stateAlpha = 1f;
    // A selectable's sprite swap shows this in place of the image's own sprite.
    internal Sprite? stateSprite;
    // Its item in the UI's draw list, kept from one build to the next.
    internal UiDrawItem? drawItem;

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? Owner.AddComponent<RectTransform>();

    /// <summary>The nearest enabled canvas at or above this object.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (var o = Owner; o is not null; o = o.Parent)
                if (o.GetComponent<Canvas>() is { } c && c.IsActiveAndEnabled) return c;
            return null;
        }
    }

    /// <summary>Width and height this graphic would like for its content, in canvas units.</summary>
    public virtual System.Numerics.Vector2 PreferredSize => RectTransform.Size;

    protected override void OnCreate()
    {
        if (GetComponent<RectTransform>() is null) Owner.AddComponent<RectTransform>();
    }

    void IUiState.WriteState(ref UiStateWriter w)
    {
        WriteLayoutState(ref w);
        WriteState(ref w);
    }

    /// <summary>Records what the layout reads of this graphic (what its preferred size comes from).</summary>
    internal virtual void WriteLayoutState(ref UiStateWriter w) => w.AddRef(stateSprite);

    /// <summary>Records the rest of what <see cref="Fill"/> reads: a change there redraws only this graphic.</summary>
    internal virtual void WriteState(ref UiStateWriter w)
    {
        w.Add(color);
        w.AddRef(material);
        w.Add(stateTint);
        w.Add(stateAlpha);
        w.Add(raycastTarget);
    }

    /// <summary>Fills the drawing of this graphic in a box already placed on the screen.</summary>
    internal abstract void Fill(UiDrawItem item, RectTransform.Frame frame);

    // The UI system's comparison finds the flag and shows or hides the item in place.
    internal override void EngineEnable() => UiSystem.GraphicToggled();
    internal override void EngineDisable() => UiSystem.GraphicToggled();
}
