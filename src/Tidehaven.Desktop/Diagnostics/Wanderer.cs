using System.Numerics;
using Tidehaven.Engine;

namespace Tidehaven.Desktop.Diagnostics;

/// <summary>Drawing benchmark: walks in a slow circle, so the sprites move every frame.</summary>
public sealed class Wanderer : Component
{
    public Vector3 centre;
    public float radius = 2f;
    public float phase;

    protected override void OnUpdate()
    {
        phase += Time.DeltaTime;
        Owner.LocalPosition = centre + new Vector3(MathF.Cos(phase) * radius, 0, MathF.Sin(phase) * radius);
    }
}
