namespace Tidehaven.Engine;

/// <summary>
/// Implemented by components that hear the pointer on the colliders of their object; each method is optional.
/// The pointer stands for a touch: the collider under it is "hovered" only while the button is held, so a press
/// first enters, a release exits. Per frame, in this order: exit (old) and enter (new) when the hovered collider
/// changes, down on a press, stay on the hovered collider, drag on the pressed collider in the frames after the
/// press while held (wherever the pointer is), and on a release: up on the pressed collider, click when the
/// release is over that same collider, then exit. The UI does not block these; the game asks itself.
/// </summary>
public interface IWorldPointerHandler
{
    void OnWorldPointerEnter() { }
    void OnWorldPointerStay() { }
    void OnWorldPointerExit() { }
    void OnWorldPointerDown() { }
    void OnWorldPointerDrag() { }
    void OnWorldPointerUp() { }
    void OnWorldPointerClick() { }
}
