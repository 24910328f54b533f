using System.Numerics;

namespace Tidehaven.Engine;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value in [minValue, maxValue] set by dragging along the track or from code. Setting <see cref="value"/>
/// clamps it (and rounds it with <see cref="wholeNumbers"/>) and fires <see cref="onValueChanged"/> at once when
/// the result differs from the current value.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    /// <summary>Stretched from the track's start to the value.</summary>
    public RectTransform? fillRect;
    /// <summary>Placed at the value along the track.</summary>
    public RectTransform? handleRect;
    public SliderDirection direction = SliderDirection.LeftToRight;
    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;
    public UiEvent<float> onValueChanged = new();
    [Serialized] float storedValue;

    public float value
    {
        get => Constrain(storedValue);
        set => Set(value, true);
    }

    public float normalizedValue
    {
        get => Mathx.Approximately(minValue, maxValue) ? 0f : Mathx.InverseLerp(minValue, maxValue, value);
        set => this.value = Mathx.Lerp(minValue, maxValue, value);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    float Constrain(float v)
    {
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        v = float.IsNaN(v) ? lo : Mathx.Clamp(v, lo, hi);
        return wholeNumbers ? Mathx.Round(v) : v;
    }

    void Set(float v, bool notify)
    {
        v = Constrain(v);
        float old = Constrain(storedValue);
        storedValue = v;
        UpdateVisuals();
        if (notify && v != old) onValueChanged.Invoke(v, Owner);
    }

    bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
    int Axis => direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    protected override void OnEnable() => UpdateVisuals();

    protected override void OnLateUpdate()
    {
        UpdateVisuals();
        base.OnLateUpdate();
    }

    /// <summary>Moves the fill and the handle to the current value.</summary>
    public void UpdateVisuals()
    {
        float n = normalizedValue;
        int axis = Axis;
        if (fillRect is { } fill && fill.Exists())
        {
            var min = Vector2.Zero; var max = Vector2.One;
            if (Reversed) SetAxis(ref min, axis, 1 - n); else SetAxis(ref max, axis, n);
            fill.anchorMin = min; fill.anchorMax = max;
        }
        if (handleRect is { } handle && handle.Exists())
        {
            var min = Vector2.Zero; var max = Vector2.One;
            float at = Reversed ? 1 - n : n;
            SetAxis(ref min, axis, at); SetAxis(ref max, axis, at);
            handle.anchorMin = min; handle.anchorMax = max;
        }
    }

    static void SetAxis(ref Vector2 v, int axis, float x) { if (axis == 0) v.X = x; else v.Y = x; }

    /// <summary>The track the value runs along: the handle's or the fill's parent, else the slider itself.</summary>
    RectTransform Track => handleRect?.ParentRect ?? fillRect?.ParentRect ?? GetComponent<RectTransform>()!;

    void FollowPointer(Vector2 screen)
    {
        var r = Track.ScreenRect;
        float t = Axis == 0 ? (r.Width <= 0 ? 0 : (screen.X - r.X) / r.Width) : (r.Height <= 0 ? 0 : (screen.Y - r.Y) / r.Height);
        t = Mathx.Clamp01(t);
        normalizedValue = Reversed ? 1 - t : t;
    }

    public override void OnPointerDown(PointerEventData data)
    {
        base.OnPointerDown(data);
        if (IsInteractable()) FollowPointer(data.Position);
    }

    public void OnDrag(PointerEventData data)
    {
        if (IsInteractable()) FollowPointer(data.Position);
    }

    public void OnInitializePotentialDrag(PointerEventData data) { }
}
