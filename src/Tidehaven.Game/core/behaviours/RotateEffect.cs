using System.Numerics;
using Tidehaven.Engine;

namespace Tidehaven.Game.Core.Behaviours;

/// <summary>Spins its object about its own z axis at <see cref="speed"/> degrees a second of game time.</summary>
public class RotateEffect : Component
{
    public float speed;

    protected override void OnUpdate()
    {
        float radians = speed * Engine.Time.DeltaTime * MathF.PI / 180f;
        Owner.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, radians);
    }
}
