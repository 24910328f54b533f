using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.World.Players;

namespace Tidehaven.Game.Island;

/// <summary>
/// The island edit screen's drag surface: a press on the map (off the panels, outside a palette drag) clears the
/// selected decoration, and moving the held pointer then pans the camera. The wheel zooms through the camera itself.
/// </summary>
public class DragCameraObject : Component
{
    [NonSerialized] bool pressing, moved;
    [NonSerialized] Vector2 last;

    protected override void OnDisable() => pressing = moved = false;

    protected override void OnUpdate()
    {
        if (EditMapManager.instance is not { } editor || !editor.IsOpen())
        {
            pressing = moved = false;
            return;
        }
        var pos = Input.PointerPosition;
        if (Input.PointerPressed && !editor.IsOverUI() && !editor.IsDragging())
        {
            pressing = true;
            moved = false;
            last = pos;
            editor.ClearSelectedItem();
            return;
        }
        if (!pressing) return;
        if (!Input.PointerHeld)
        {
            pressing = moved = false;
            return;
        }
        if (editor.IsDragging()) return;
        if (Vector2.DistanceSquared(pos, last) < 1e-10f) return;
        moved = true;
        MainCamera.instance?.drag(pos - last);
        last = pos;
    }

    /// <summary>Whether the held pointer has panned the camera since its press.</summary>
    public bool Panning => pressing && moved;
}
