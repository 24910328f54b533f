using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.UI;
using Tidehaven.Game.World.Players;

namespace Tidehaven.Game.Interior;

/// <summary>
/// While an interior is edited, the pointer on the world reaches the pieces: a press on a piece's outline and a
/// release without moving taps it, a move drags it (or pans the camera, when it is not selected), the wheel zooms.
/// </summary>
public class FurniturePointer : Component
{
    /// <summary>Pixels the pointer moves before a press becomes a drag.</summary>
    public const float DragThreshold = 8f;

    [NonSerialized] Furniture? pressed;
    [NonSerialized] bool pressing, dragging;
    [NonSerialized] Vector2 pressAt, last;

    static bool Editing() => MyShipScreen.instance is { } screen && Singleton.IsOpen(screen.screen2);

    protected override void OnUpdate()
    {
        if (!Editing())
        {
            pressing = dragging = false;
            pressed = null;
            return;
        }
        var pos = Input.PointerPosition;
        if (Input.ScrollDelta != 0 && !UiSystem.IsPointerOverUi()) MainCamera.instance?.scroll(new Vector2(0, Input.ScrollDelta));
        if (Input.PointerPressed && !UiSystem.IsPointerOverUi())
        {
            pressing = true;
            dragging = false;
            pressAt = last = pos;
            pressed = PieceAt(pos);
        }
        if (!pressing) return;
        if (Input.PointerHeld)
        {
            if (!dragging && Vector2.Distance(pos, pressAt) >= DragThreshold)
            {
                dragging = true;
                pressed?.BeginDrag();
            }
            if (dragging)
            {
                if (pressed.Exists()) pressed!.Drag(pos, pressAt, pos - last);
                else MainCamera.instance?.drag(pos - last);
            }
            last = pos;
            return;
        }
        if (dragging) { if (pressed.Exists()) pressed!.isDrag = false; }
        else if (pressed.Exists()) pressed!.Tap();
        pressing = dragging = false;
        pressed = null;
    }

    /// <summary>The piece under the screen point on the highest layer (a bed over its floor), if any.</summary>
    public static Furniture? PieceAt(Vector2 screen)
    {
        if (MainCamera.instance?.camera is not { } cam) return null;
        int mask = LayerMask.GetMask(Furniture.ClickLayerName, Furniture.ClickFloorLayerName);
        Furniture? best = null;
        foreach (var hit in Physics.RaycastAll(cam.ScreenPointToRay(screen), float.PositiveInfinity, mask))
            if (hit.Object.GetComponentInParent<Furniture>() is { } piece && (best is null || piece.layer > best.layer)) best = piece;
        return best;
    }
}
