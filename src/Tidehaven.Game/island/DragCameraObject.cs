using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.World.Players;

namespace Tidehaven.Game.Island;

/// <summary>
/// The drag surface of the island edit screen and the agriculture screen: a press on the map (off the panels,
/// outside a drag) starts a pan, and moving the held pointer then pans the camera. In the edit screen the press
/// also clears the selected decoration (unless it lands on a decoration, which takes it) and nothing pans while a
/// decoration follows the pointer; on the agriculture screen nothing pans while a seed, a plant or a tool is in
/// hand. The wheel zooms through the camera itself.
/// </summary>
public class DragCameraObject : Component
{
    [NonSerialized] bool pressing, moved;
    [NonSerialized] Vector2 last;

    protected override void OnDisable() => pressing = moved = false;

    protected override void OnUpdate()
    {
        var editor = EditMapManager.instance is { } e && e.IsOpen() ? e : null;
        var agriculture = editor is null && AgricultureManager.instance is { } a && a.IsOpen() ? a : null;
        if (editor is null && agriculture is null)
        {
            pressing = moved = false;
            return;
        }
        var pos = Input.PointerPosition;
        bool busy = editor is not null ? editor.IsDragging() || editor.draggingObjBig.Exists() : AgricultureBusy(agriculture!);
        bool overUi = editor?.IsOverUI() ?? UiSystem.IsPointerOverUi();
        if (Input.PointerPressed && !overUi && !busy && !(editor is not null && OnDecoration()))
        {
            pressing = true;
            moved = false;
            last = pos;
            editor?.ClearSelectedItem();
            return;
        }
        if (!pressing) return;
        if (!Input.PointerHeld)
        {
            pressing = moved = false;
            return;
        }
        if (busy)
        {
            // What is carried follows the pointer; the pan picks up from where it is once the hand is free.
            last = pos;
            return;
        }
        if (Vector2.DistanceSquared(pos, last) < 1e-10f) return;
        moved = true;
        MainCamera.instance?.drag(pos - last);
        last = pos;
    }

    // A press on a decoration that can move is the decoration's: it selects it (and a drag moves it), so the map
    // neither pans nor loses the selection.
    static bool OnDecoration() =>
        WorldPointerEvents.Enable().Pressed?.GetComponent<WorldSpaceChecker>() is { } checker && checker.IsActiveAndEnabled && checker.TakesPress();

    /// <summary>A plant is carried, a seed card dragged, or the seed panel is hidden for a tool.</summary>
    static bool AgricultureBusy(AgricultureManager agriculture) =>
        agriculture.tryToMovePlant.Exists() || agriculture.IsDragging() || agriculture.draggingSomething;

    /// <summary>Whether the held pointer has panned the camera since its press.</summary>
    public bool Panning => pressing && moved;
}
