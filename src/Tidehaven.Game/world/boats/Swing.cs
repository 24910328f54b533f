using System.Numerics;
using Tidehaven.Engine;

namespace Tidehaven.Game.World.Boats;

/// <summary>
/// Rocks the boat's sprites on the waves. The sprites are side views lying flat under the map camera, so the
/// boat's heading is shown by its direction views, not by turning them: the swing keeps its own upright pose
/// (its authored local rotation), rocks it about <see cref="axis"/> and adds the lean of the sailing step about
/// the vertical axis.
/// </summary>
public class Swing : Component
{
    public Curve rotation = new();
    /// <summary>Time units per curve unit.</summary>
    public float rotationDuration = 1f;
    /// <summary>The rocking axis in the sprite's own space; its length scales the angle.</summary>
    public Vector3 axis = Vector3.UnitZ;
    public float speedFactor = 1f;
    public float factor = 1f;
    /// <summary>Extra angle about the vertical in degrees, set by the sailing step.</summary>
    [NonSerialized] public float rotationOffset;
    [NonSerialized] public float t;

    Quaternion upright = Quaternion.Identity;

    protected override void OnCreate() => upright = Owner.LocalRotation;

    protected override void OnUpdate()
    {
        t += Engine.Time.DeltaTime * speedFactor;
        float x = rotationDuration == 0 ? 0 : t / rotationDuration;
        float r = Mathx.Clamp(x - 2f * MathF.Floor(x / 2f), 0f, 2f);
        float length = axis.Length();
        var bob = length > 1e-5f ? Rotations.AngleAxis(factor * length * rotation.Evaluate(r), axis / length) : Quaternion.Identity;
        Owner.Rotation = Rotations.AngleAxis(rotationOffset, Vector3.UnitY) * upright * bob;
    }
}
