using System.Numerics;

namespace Tidehaven.Engine;

/// <summary>What a pointer event carries. Positions are screen pixels from the bottom left.</summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }
    /// <summary>Movement since the previous event of the same press (or frame, when hovering).</summary>
    public Vector2 Delta { get; internal set; }
    /// <summary>Where the primary button went down; kept for the whole press.</summary>
    public Vector2 PressPosition { get; internal set; }
    /// <summary>Wheel movement this frame, y up.</summary>
    public Vector2 ScrollDelta { get; internal set; }
    public bool Dragging { get; internal set; }
    /// <summary>The object under the pointer that the raycast hit.</summary>
    public SceneObject? Target { get; internal set; }
    /// <summary>The object that received the press (its down handler).</summary>
    public SceneObject? PointerPress { get; internal set; }
    /// <summary>The object that receives the drag events.</summary>
    public SceneObject? PointerDrag { get; internal set; }
    /// <summary>The object the pointer is over now.</summary>
    public SceneObject? PointerEnter { get; internal set; }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData data); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData data); }
/// <summary>A press and release on the same handler with no drag between them.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData data); }
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData data); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData data); }
/// <summary>At the press, on the drag handler, before any drag starts (a scroll view stops gliding here).</summary>
public interface IInitializePotentialDragHandler { void OnInitializePotentialDrag(PointerEventData data); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData data); }
public interface IDragHandler { void OnDrag(PointerEventData data); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData data); }
public interface IScrollHandler { void OnScroll(PointerEventData data); }
