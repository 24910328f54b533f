/*
 * Keeps a value and shows it by setting the handle's anchors as fractions of its parent, so no
 * pixel sizes are stored. Dragging runs the same mapping backwards from screen coordinates and
 * assigns value, which goes through Set, redraws the handle and notifies listeners. OnBeginDrag
 * must come before OnDrag, as it records where the handle was gripped.
 */
using System.Numerics;

namespace Tidehaven.Engine;

/// <summary>
/// A handle of relative <see cref="size"/> along a track, with a <see cref="value"/> in [0, 1] (for a bottom-to-top
/// bar 1 is the top). Setting the value from code clamps it and fires <see cref="onValueChanged"/> when it changes.
/// </summary>
public sealed class Scrollbar : Selectable, IDragHandler, IBeginDragHandler, IInitializePotentialDragHandler
{
    public RectTransform? handleRect;
    public SliderDirection direction = SliderDirection.BottomToTop;
    /// <summary>The handle's share of the track, in [0, 1].</summary>
    public float size = 0.2f;
    public UiEvent<float> onValueChanged = new();
    [Serialized] float storedValue;
    Vector2 grabOffset;

    public float value
    {
        // Clamped on reading too, so a serialized number that did not pass through Set stays in
        // range.
        get => Mathx.Clamp01(storedValue);
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    void Set(float v, bool notify)
    {
        // NaN counts as 0.
        v = float.IsNaN(v) ? 0 : Mathx.Clamp01(v);
        float old = Mathx.Clamp01(storedValue);
        storedValue = v;
        // The handle is placed before listeners run, so they see it at the new value.
        UpdateVisuals();
        if (notify && v != old) onValueChanged.Invoke(v, Owner);
    }

    int Axis => direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;
    bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    protected override void OnEnable() => UpdateVisuals();

    protected override void OnLateUpdate()
    {
        // size and direction are plain fields, so a change to them shows only when the handle is
        // placed again here.
        UpdateVisuals();
        base.OnLateUpdate();
    }

    public void UpdateVisuals()
    {
        if (handleRect is not { } h || !h.Exists()) return;
        float s = Mathx.Clamp01(size);
        float v = Reversed ? 1 - value : value;
        // The start runs over the track left free by the handle: size 0.2 and value 0.5 give 0.4
        // to 0.6, and value 1 gives 0.8 to 1.
        float start = v * (1 - s);
        var min = Vector2.Zero; var max = Vector2.One;
        if (Axis == 0) { min.X = start; max.X = start + s; } else { min.Y = start; max.Y = start + s; }
        h.anchorMin = min; h.anchorMax = max;
    }

    RectTransform Track => handleRect?.ParentRect ?? GetComponent<RectTransform>()!;

    public void OnInitializePotentialDrag(PointerEventData data) { }

    public void OnBeginDrag(PointerEventData data)
    {
        grabOffset = Vector2.Zero;
        // Gripped on the handle, the pointer keeps its distance from the centre and the handle
        // does not jump; pressed elsewhere, the offset is zero and the centre goes to the pointer.
        if (handleRect is { } h && h.ScreenRect.Contains(data.PressPosition)) grabOffset = data.PressPosition - h.ScreenRect.Center;
    }

    public void OnDrag(PointerEventData data)
    {
        if (!IsInteractable()) return;
        var r = Track.ScreenRect;
        var p = data.Position - grabOffset;
        float s = Mathx.Clamp01(size);
        float length = (Axis == 0 ? r.Width : r.Height) * (1 - s);
        // Half a handle is taken off to get from its centre to its start. On a track 200 wide with
        // size 0.2, a pointer at 100 gives 80 of 160, so t is 0.5.
        float startPos = (Axis == 0 ? p.X - r.X : p.Y - r.Y) - (Axis == 0 ? r.Width : r.Height) * s * 0.5f;
        // A handle that fills the track has no room to move, so t is 0.
        float t = length <= 0 ? 0 : Mathx.Clamp01(startPos / length);
        value = Reversed ? 1 - t : t;
    }
}
