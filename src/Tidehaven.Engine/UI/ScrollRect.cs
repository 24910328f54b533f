/*
 * Pointer and wheel handlers turn input into positions for the content's anchoredPosition, while
 * OnLateUpdate does the work that takes time: gliding, springing back, measuring drag speed and
 * reporting changes. TryBounds supplies the view and content boxes in the units of the content's
 * parent, and CalculateOffset, the normalized positions and the scrollbar sizes are derived from
 * them. Scrollbars are linked both ways: a bar's event moves the content through SetNormalized,
 * and UpdateScrollbars writes back without notifying, so the two do not chase each other. A move
 * made by a handler or from code raises onValueChanged only when the next OnLateUpdate sees the
 * new position.
 */
using System.Numerics;

namespace Tidehaven.Engine;

/// <summary>
/// Unrestricted makes CalculateOffset return zero, so nothing is pulled back; Elastic corrects over
/// time in OnLateUpdate; Clamped corrects within the same step.
/// </summary>
public enum ScrollMovement { Unrestricted, Elastic, Clamped }

/// <summary>
/// Moves its <see cref="content"/> inside the <see cref="viewport"/> by dragging and by the wheel. Clamped ends stop
/// the content at its edges; elastic ends let it overshoot and spring back (in real time). After a drag the content
/// glides on with <see cref="inertia"/>. Normalized positions run from 0 (left, bottom) to 1 (right, top).
/// </summary>
public sealed class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public RectTransform? content;
    /// <summary>The visible window; by default this element's own box.</summary>
    public RectTransform? viewport;
    public bool horizontal = true;
    public bool vertical = true;
    public ScrollMovement movementType = ScrollMovement.Elastic;
    /// <summary>Seconds an elastic end takes to spring back, roughly.</summary>
    public float elasticity = 0.1f;
    public bool inertia = true;
    /// <summary>Share of the glide speed kept after one second.</summary>
    public float decelerationRate = 0.135f;
    /// <summary>Canvas units moved per notch of the wheel.</summary>
    public float scrollSensitivity = 30f;
    public Scrollbar? horizontalScrollbar;
    public Scrollbar? verticalScrollbar;
    public UiEvent<Vector2> onValueChanged = new();

    /// <summary>
    /// velocity is in parent units per second. pointerStart and contentStart are both taken when a
    /// drag begins, and previousPosition is the content's position at the end of the last
    /// OnLateUpdate.
    /// </summary>
    Vector2 velocity, pointerStart, contentStart, previousPosition;
    /// <summary>
    /// hasPrevious stays false until the first OnLateUpdate with content, so no speed or change
    /// event is computed from an unset previousPosition.
    /// </summary>
    bool dragging, hasPrevious;
    /// <summary>
    /// The bars now listened to, kept apart from the public fields so that a swapped bar can be
    /// told from the one that still holds the listener.
    /// </summary>
    Scrollbar? hookedH, hookedV;

    public Vector2 Velocity { get => velocity; set => velocity = value; }
    public bool IsDragging => dragging;

    RectTransform View => viewport is { } v && v.Exists() ? v : GetComponent<RectTransform>()!;

    protected override void OnCreate()
    {
        if (GetComponent<RectTransform>() is null) Owner.AddComponent<RectTransform>();
    }

    protected override void OnEnable() => HookScrollbars();

    protected override void OnDisable()
    {
        dragging = false;
        velocity = Vector2.Zero;
    }

    /// <summary>
    /// Runs on enable and in each OnLateUpdate, so a bar assigned later is picked up. Listeners
    /// change only when the field differs from the hooked bar, which keeps a bar from being
    /// subscribed twice.
    /// </summary>
    void HookScrollbars()
    {
        if (hookedH != horizontalScrollbar)
        {
            hookedH?.onValueChanged.RemoveListener(OnHorizontalBar);
            hookedH = horizontalScrollbar;
            hookedH?.onValueChanged.AddListener(OnHorizontalBar);
        }
        if (hookedV != verticalScrollbar)
        {
            hookedV?.onValueChanged.RemoveListener(OnVerticalBar);
            hookedV = verticalScrollbar;
            hookedV?.onValueChanged.AddListener(OnVerticalBar);
        }
    }

    void OnHorizontalBar(float v) => SetNormalized(v, 0);
    void OnVerticalBar(float v) => SetNormalized(v, 1);

    // --- geometry, in the units of the content's parent ------------------------------------------------------

    bool TryBounds(out Rect view, out Rect bounds)
    {
        view = bounds = default;
        // Without content or a parent there is no common space to measure in; callers then leave
        // the content alone or report 0.
        if (content is not { } c || !c.Exists() || c.ParentRect is not { } parent) return false;
        var pf = parent.ComputeFrame();
        // ToLocal divides by this scale.
        if (pf.Scale.X == 0 || pf.Scale.Y == 0) return false;
        view = ToLocal(View.ScreenRect, pf);
        var raw = ToLocal(c.ScreenRect, pf);
        // Content smaller than the view counts as view-sized about its pivot, so it rests at its own edge.
        var size = raw.Size; var centre = raw.Center;
        var excess = view.Size - size;
        // With a view 100 wide, content 60 wide and pivot.X 0, excess is 40 and the centre moves
        // right by 20: the left edge stays where it was and the box grows to the right. Pivot 1
        // keeps the right edge, 0.5 the centre.
        if (excess.X > 0) { centre.X -= excess.X * (c.pivot.X - 0.5f); size.X = view.Width; }
        if (excess.Y > 0) { centre.Y -= excess.Y * (c.pivot.Y - 0.5f); size.Y = view.Height; }
        bounds = new Rect(centre.X - size.X / 2, centre.Y - size.Y / 2, size.X, size.Y);
        return true;
    }

    static Rect ToLocal(Rect screen, RectTransform.Frame f)
    {
        // A negative scale swaps the corners, so the smaller and larger coordinates are picked
        // again below.
        var a = (screen.Min - f.Origin) / f.Scale;
        var b = (screen.Max - f.Origin) / f.Scale;
        return Rect.FromMinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    /// <summary>How far the content, moved by delta, must shift back to keep the view covered.</summary>
    Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (movementType == ScrollMovement.Unrestricted || !TryBounds(out var view, out var b)) return offset;
        // delta is relative to where the content is now, so callers must ask before they assign
        // the new position.
        var min = b.Min + delta; var max = b.Max + delta;
        if (horizontal)
        {
            // TryBounds makes the box at least as large as the view, so a gap can open on one side
            // of an axis only. A left edge at 30 with the view starting at 0 gives an offset of
            // -30.
            if (min.X > view.XMin) offset.X = view.XMin - min.X;
            else if (max.X < view.XMax) offset.X = view.XMax - max.X;
        }
        if (vertical)
        {
            if (max.Y < view.YMax) offset.Y = view.YMax - max.Y;
            else if (min.Y > view.YMin) offset.Y = view.YMin - min.Y;
        }
        return offset;
    }

    // --- normalized position ---------------------------------------------------------------------------------

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        // One axis at a time; the second call measures the bounds again after the first has moved
        // the content.
        set { SetNormalized(value.X, 0); SetNormalized(value.Y, 1); }
    }

    public float HorizontalNormalizedPosition { get => GetNormalized(0); set => SetNormalized(value, 0); }
    /// <summary>1 shows the top of the content, 0 its bottom.</summary>
    public float VerticalNormalizedPosition { get => GetNormalized(1); set => SetNormalized(value, 1); }

    float GetNormalized(int axis)
    {
        if (!TryBounds(out var view, out var b)) return 0;
        float hidden = axis == 0 ? b.Width - view.Width : b.Height - view.Height;
        float viewMin = axis == 0 ? view.XMin : view.YMin, bMin = axis == 0 ? b.XMin : b.YMin;
        // With practically nothing hidden the division below would blow up, so the answer is one
        // of the two ends: 1 if the content sits left of or below the view's start, else 0.
        if (hidden <= 0.001f) return viewMin > bMin + 0.001f ? 1 : 0;
        // A view from 0 to 100 over content from -50 to 250 hides 200, and 50 of that lies before
        // the view, which gives 0.25.
        return (viewMin - bMin) / hidden;
    }

    void SetNormalized(float value, int axis)
    {
        if (content is not { } c || !TryBounds(out var view, out var b)) return;
        float hidden = axis == 0 ? b.Width - view.Width : b.Height - view.Height;
        float viewMin = axis == 0 ? view.XMin : view.YMin, bMin = axis == 0 ? b.XMin : b.YMin;
        // The inverse of GetNormalized: with 200 hidden and a view starting at 0, a value of 0.25
        // wants the content to start at -50. The value is not clamped, so one outside 0 to 1 puts
        // the content past its edge.
        float wantedMin = viewMin - value * hidden;
        var p = c.anchoredPosition;
        if (axis == 0) p.X += wantedMin - bMin; else p.Y += wantedMin - bMin;
        // Speed is dropped only on the axis that really moved, so setting the present position
        // again does not stop a glide.
        if (p != c.anchoredPosition)
        {
            c.anchoredPosition = p;
            velocity = axis == 0 ? velocity with { X = 0 } : velocity with { Y = 0 };
        }
    }

    /// <summary>Stops a glide or spring-back where the content is now.</summary>
    public void StopMovement() => velocity = Vector2.Zero;

    // --- pointer ---------------------------------------------------------------------------------------------

    bool PointerLocal(Vector2 screen, out Vector2 local)
    {
        local = default;
        if (content?.ParentRect is not { } parent) return false;
        return parent.ScreenPointToLocal(screen, out local);
    }

    public void OnInitializePotentialDrag(PointerEventData data) => velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData data)
    {
        // From the press, not from where the threshold was passed: the content stays under the pointer.
        if (content is not { } c || !PointerLocal(data.PressPosition, out pointerStart)) return;
        // OnDrag works from this start plus the whole pointer movement, not from step to step, so
        // corrections at the edges do not add up during the drag.
        contentStart = c.anchoredPosition;
        dragging = true;
    }

    public void OnDrag(PointerEventData data)
    {
        if (!dragging || content is not { } c || !PointerLocal(data.Position, out var now)) return;
        var delta = now - pointerStart;
        var position = contentStart + delta;
        // A locked axis keeps its present position, which also makes its delta zero for
        // CalculateOffset.
        if (!horizontal) position.X = c.anchoredPosition.X;
        if (!vertical) position.Y = c.anchoredPosition.Y;
        var offset = CalculateOffset(position - c.anchoredPosition);
        // This puts the content exactly on its edge; elastic movement then gives part of the
        // overshoot back below.
        position += offset;
        if (movementType == ScrollMovement.Elastic && TryBounds(out var view, out _))
        {
            // The offset points back to the edge, so subtracting its damped size moves the content
            // out again. Dragged 100 too far in a view of 200, it shows about 43 of overshoot.
            if (offset.X != 0) position.X -= RubberDelta(offset.X, view.Width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, view.Height);
        }
        c.anchoredPosition = position;
    }

    /// <summary>
    /// The velocity gathered while dragging is left in place, and OnLateUpdate glides on with it if
    /// inertia is set.
    /// </summary>
    public void OnEndDrag(PointerEventData data) => dragging = false;

    public void OnScroll(PointerEventData data)
    {
        if (content is not { } c) return;
        var d = data.ScrollDelta;
        // The wheel moves the one axis there is; wheel up shows what lies above.
        var move = vertical ? new Vector2(0, -d.Y) : new Vector2(d.Y, 0);
        if (!horizontal) move.X = 0;
        var position = c.anchoredPosition + move * scrollSensitivity;
        // Only clamped content is corrected at once; elastic content may pass its edge here and is
        // sprung back by OnLateUpdate.
        if (movementType == ScrollMovement.Clamped) position += CalculateOffset(position - c.anchoredPosition);
        c.anchoredPosition = position;
    }

    /// <summary>
    /// Resistance grows with the distance: the result keeps the sign of over and approaches
    /// viewSize without reaching it. An over of 100 with a viewSize of 200 gives 200 * (1 - 1 /
    /// 1.275), about 43.
    /// </summary>
    static float RubberDelta(float over, float viewSize) =>
        viewSize <= 0 ? 0 : (1 - 1 / (MathF.Abs(over) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(over);

    // --- after the updates: glide, spring back, report ---------------------------------------------------------

    protected override void OnLateUpdate()
    {
        HookScrollbars();
        if (content is not { } c || !c.Exists()) return;
        float dt = Time.UnscaledDeltaTime;
        // Taken once, before the step, so an elastic glide that crosses the edge in this frame
        // begins to spring back in the next.
        var offset = CalculateOffset(Vector2.Zero);
        if (!dragging && dt > 0 && (offset != Vector2.Zero || velocity != Vector2.Zero))
        {
            var position = c.anchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float p = axis == 0 ? position.X : position.Y;
                float v = axis == 0 ? velocity.X : velocity.Y;
                float o = axis == 0 ? offset.X : offset.Y;
                if (movementType == ScrollMovement.Elastic && o != 0)
                {
                    float target = p + o;
                    // The glide's speed goes into the spring, so content arriving fast overshoots
                    // further before it turns.
                    p = SmoothDamp(p, target, ref v, elasticity, dt);
                    if (MathF.Abs(target - p) < 0.01f) { p = target; v = 0; }
                }
                else if (inertia)
                {
                    // Raising the rate to the power dt makes the decay independent of frame rate:
                    // at 0.135, a speed of 1000 is down to 135 after one second. Speeds below 1
                    // unit per second are cut to zero so that the glide ends.
                    v *= MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    p += v * dt;
                }
                else v = 0;
                if (axis == 0) { position.X = p; velocity.X = v; } else { position.Y = p; velocity.Y = v; }
            }
            // Must come before the assignment, since the offset is measured from where the content
            // still is.
            if (movementType == ScrollMovement.Clamped) position += CalculateOffset(position - c.anchoredPosition);
            c.anchoredPosition = position;
        }
        if (dragging && inertia && dt > 0 && hasPrevious)
        {
            var fresh = (c.anchoredPosition - previousPosition) / dt;
            // Smoothed over several frames so that one uneven frame does not set the glide: at dt
            // 0.016 the new speed counts for 16 percent, and from 0.1 seconds up it replaces the
            // old one.
            velocity = Vector2.Lerp(velocity, fresh, MathF.Min(1, dt * 10));
        }
        // The first pass only sets up the bars; listeners hear of later changes.
        if (!hasPrevious || c.anchoredPosition != previousPosition)
        {
            UpdateScrollbars();
            if (hasPrevious) onValueChanged.Invoke(NormalizedPosition, Owner);
        }
        // Kept until last, because both the drag speed and the change test above compare with the
        // previous frame.
        previousPosition = c.anchoredPosition;
        hasPrevious = true;
    }

    void UpdateScrollbars()
    {
        if (!TryBounds(out var view, out var b)) return;
        if (horizontalScrollbar is { } h && h.Exists())
        {
            // The size goes first, because SetValueWithoutNotify places the handle from it. A view
            // of 100 over content of 300 gives a handle of a third of the track.
            h.size = b.Width > 0 ? Mathx.Clamp01(view.Width / b.Width) : 1;
            h.SetValueWithoutNotify(GetNormalized(0));
        }
        if (verticalScrollbar is { } v && v.Exists())
        {
            v.size = b.Height > 0 ? Mathx.Clamp01(view.Height / b.Height) : 1;
            v.SetValueWithoutNotify(GetNormalized(1));
        }
    }

    /// <summary>A critically damped spring towards the target that takes about smoothTime seconds.</summary>
    static float SmoothDamp(float current, float target, ref float speed, float smoothTime, float dt)
    {
        // An elasticity of zero would divide by zero below; this floor makes the spring
        // practically immediate instead.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        // A polynomial approximation of e to the power -x. With smoothTime 0.1 and dt 0.016, x is
        // 0.32 and the factor about 0.73; from rest 10 units away, the first step leaves about
        // 9.59.
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (speed + omega * change) * dt;
        speed = (speed - omega * temp) * exp;
        float result = target + (change + temp) * exp;
        // Never pass the target.
        if ((target - current > 0) == (result > target)) { result = target; speed = 0; }
        return result;
    }
}
