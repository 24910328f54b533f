/*
 * Each update runs press, move, release in that order on the shared dragging flag, and Report
 * gives the resulting position and drag count.
 */
using System.Numerics;
using Tidehaven.Engine;

namespace Tidehaven.Desktop.Diagnostics;

/// <summary>Test pattern: picked up by a press on its sprite, follows the pointer until release.</summary>
public sealed class DragFollower : Component, IReportState
{
    bool dragging;
    int drags;

    protected override void OnUpdate()
    {
        if (Camera.Main is not { } camera) return;
        if (Input.PointerPressed && PatternHit.Under(camera, Owner)) { dragging = true; drags++; }
        // A press that began off the sprite leaves dragging false, so holding the pointer alone
        // moves nothing.
        if (dragging && Input.PointerHeld)
        {
            var world = camera.ScreenToWorld(new Vector3(Input.PointerPosition, 0));
            // Y is kept, so a drag changes only X and Z.
            Owner.Position = new Vector3(world.X, Owner.Position.Y, world.Z);
        }
        if (Input.PointerReleased) dragging = false;
    }

    public void Report(IDictionary<string, object?> values)
    {
        values["drags"] = drags;
        values["x"] = Owner.Position.X;
        values["z"] = Owner.Position.Z;
    }
}
