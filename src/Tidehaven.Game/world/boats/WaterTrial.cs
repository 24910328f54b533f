using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Core.Behaviours;

namespace Tidehaven.Game.World.Boats;

/// <summary>
/// Throws wake copies behind the boat: one each time it has travelled <see cref="distanceToEmit"/>, or on
/// <see cref="Emit"/> alone when <see cref="manualEmit"/> is set. The copies go under the map's effect parent
/// (the scene's top level on a map without one) and remove themselves.
/// </summary>
public class WaterTrial : Component
{
    /// <summary>The wake template; its animator plays the wake.</summary>
    public SceneObject? effect;
    public bool manualEmit;
    public float distanceToEmit = 0.6f;
    public bool randomRotation;
    public float randomRotationValue;
    public float animationSpeed = 1f;
    /// <summary>Local scale given to each wake.</summary>
    public Vector3 size = Vector3.One;
    /// <summary>The body whose velocity the wakes follow; the nearest one above when not authored.</summary>
    public Rigidbody? body;
    [NonSerialized] public Vector3 lastPos;

    static int emitted;

    protected override void OnStart()
    {
        lastPos = Owner.Position;
        body ??= GetComponentInParent<Rigidbody>(includeInactive: true);
    }

    protected override void OnUpdate()
    {
        if (manualEmit) return;
        var p = Owner.Position;
        if (Vector3.Distance(lastPos, p) > distanceToEmit)
        {
            lastPos = p;
            Emit();
        }
    }

    public SceneObject? Emit()
    {
        if (!effect.Exists()) return null;
        var parent = AreaEffectManager.instance?.parent.OrNull();
        var copy = EffectPool.Spawn(effect!, Owner.Position, Quaternion.Identity, parent);
        // Several wakes live at once: a name each keeps them apart in the state file.
        copy.Name = effect!.Name + " " + ++emitted;
        if (copy.GetComponent<Animator>() is { } animator) animator.speed = animationSpeed;
        copy.Position = Owner.Position;
        var v = body.Exists() ? body!.velocity : Vector3.Zero;
        var flat = new Vector3(v.X, 0, v.Z);
        var forward = flat.LengthSquared() > 1e-10f ? flat : (body.Exists() ? body!.Owner.Forward : Owner.Forward);
        float yaw = MathF.Atan2(forward.X, forward.Z) * Mathx.Rad2Deg;
        if (randomRotation) yaw += Rand.Range(-randomRotationValue, randomRotationValue);
        // The wake sprite lies flat under the map camera; its heading turns it about the vertical.
        copy.Rotation = Rotations.Euler(90, yaw, 0);
        copy.LocalScale = size;
        return copy;
    }
}
