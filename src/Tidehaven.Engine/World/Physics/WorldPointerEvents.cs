using System.Numerics;

namespace Tidehaven.Engine;

/// <summary>
/// Sends pointer events to world colliders (see <see cref="IWorldPointerHandler"/>) before the updates. The hit is
/// the nearest collider, triggers included, on a ray from <see cref="Camera.Main"/> through the pointer, among the
/// layers in the camera's culling and event masks (never "Ignore Raycast").
/// </summary>
public sealed class WorldPointerEvents : FrameSystem
{
    Collider? hovered, pressed;

    public override FramePhase Phase => FramePhase.EarlyUpdate;

    /// <summary>The collider under the held pointer, or null.</summary>
    public Collider? Hovered => hovered.OrNull();
    /// <summary>The collider the current press began on, or null.</summary>
    public Collider? Pressed => pressed.OrNull();
    /// <summary>Screen point where the current press began.</summary>
    public Vector2 PressPosition { get; private set; }

    /// <summary>Makes sure the system runs; the host or a scene calls it once.</summary>
    public static WorldPointerEvents Enable() => Runtime.Current.System<WorldPointerEvents>();

    public override void Run()
    {
        if (hovered is not null && !hovered.IsActiveAndEnabled) hovered = null;
        if (pressed is not null && !pressed.IsActiveAndEnabled) pressed = null;

        bool held = Input.PointerHeld, down = Input.PointerPressed, up = Input.PointerReleased;
        Collider? hit = null;
        if (held || up)
        {
            var cam = Camera.Main;
            if (cam is not null && Physics.RaycastFromScreen(cam, Input.PointerPosition, out var h, cam.cullingMask & cam.eventMask & LayerMask.DefaultRaycastLayers))
                hit = h.Collider;
        }

        if (up)
        {
            var target = pressed;
            pressed = null;
            if (target is not null)
            {
                Send(target, static x => x.OnWorldPointerUp(), "OnWorldPointerUp");
                if (hit == target) Send(target, static x => x.OnWorldPointerClick(), "OnWorldPointerClick");
            }
            if (hovered is not null) Send(hovered, static x => x.OnWorldPointerExit(), "OnWorldPointerExit");
            hovered = null;
            return;
        }
        if (!held)
        {
            if (hovered is not null) Send(hovered, static x => x.OnWorldPointerExit(), "OnWorldPointerExit");
            hovered = pressed = null;
            return;
        }

        if (hit != hovered)
        {
            if (hovered is not null) Send(hovered, static x => x.OnWorldPointerExit(), "OnWorldPointerExit");
            hovered = hit;
            if (hit is not null) Send(hit, static x => x.OnWorldPointerEnter(), "OnWorldPointerEnter");
        }
        if (down)
        {
            PressPosition = Input.PointerPosition;
            pressed = hit;
            if (hit is not null) Send(hit, static x => x.OnWorldPointerDown(), "OnWorldPointerDown");
        }
        if (hovered is not null && hovered.IsActiveAndEnabled) Send(hovered, static x => x.OnWorldPointerStay(), "OnWorldPointerStay");
        if (!down && pressed is not null && pressed.IsActiveAndEnabled) Send(pressed, static x => x.OnWorldPointerDrag(), "OnWorldPointerDrag");
    }

    static void Send(Collider collider, Action<IWorldPointerHandler> call, string name)
    {
        foreach (var comp in collider.Owner.Components.ToArray())
            if (comp is IWorldPointerHandler h && comp.IsActiveAndEnabled)
                Runtime.Current.Guard(comp, name, _ => call(h));
    }
}
