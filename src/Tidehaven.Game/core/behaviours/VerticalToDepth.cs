using System.Numerics;
using Tidehaven.Engine;

namespace Tidehaven.Game.Core.Behaviours;

/// <summary>
/// Derives the object's height from its depth on the top-down map after every frame's updates:
/// y = −z − <see cref="offset"/> + <see cref="height"/>. With <see cref="onStart"/> it goes 1 second of game time
/// after its first step.
/// </summary>
public class VerticalToDepth : Component
{
    public float offset;
    public float height;
    public bool onStart;

    protected override void OnLateUpdate()
    {
        var p = Owner.Position;
        Owner.Position = new Vector3(p.X, -p.Z - offset + height, p.Z);
        if (!onStart) return;
        onStart = false;
        EngineObject.Destroy(this, 1f);
    }
}
