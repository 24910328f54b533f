using System.Numerics;
using Tidehaven.Engine;

namespace Tidehaven.Desktop.Diagnostics;

/// <summary>Test pattern: jumps <see cref="step"/> along x each time the pointer is pressed on its sprite.</summary>
public sealed class TapMover : Component, IReportState
{
    public float step = 3f;
    int taps;

    protected override void OnUpdate()
    {
        if (!Input.PointerPressed || Camera.Main is not { } camera) return;
        if (!PatternHit.Under(camera, Owner)) return;
        taps++;
        Owner.Position += new Vector3(step, 0, 0);
    }

    public void Report(IDictionary<string, object?> values)
    {
        values["taps"] = taps;
        values["x"] = Owner.Position.X;
        values["z"] = Owner.Position.Z;
    }
}
