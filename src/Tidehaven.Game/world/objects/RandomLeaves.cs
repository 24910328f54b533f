using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Core;

namespace Tidehaven.Game.World.Objects;

/// <summary>Varies a tree's crown (sway phase, leaf sizes and tilts, the season's tint) and shakes it on a chop.</summary>
public class RandomLeaves : Component
{
    /// <summary>How fast a shaken crown settles, in sway speed per second of real time.</summary>
    public const float SettleRate = 80f;

    public SpriteRenderer[] sprites = [];
    public Animator? animator;
    public bool affectedBySeason;
    /// <summary>The sway speed without an animator, so the shake still settles.</summary>
    [NonSerialized] float ownSpeed = 1f;

    public float Speed => animator.Exists() ? animator!.speed : ownSpeed;

    protected override void OnStart()
    {
        if (animator.Exists()) animator!.Play("Move", 0, Rand.Value);
        if (affectedBySeason && Global.instance is { } global)
        {
            var tint = global.getSeasonColor(Types.Seasons.NONE);
            foreach (var leaf in sprites) if (leaf.Exists()) leaf.color = tint;
        }
        foreach (var leaf in sprites)
        {
            if (!leaf.Exists()) continue;
            float k = Rand.Range(1f, 1.4f);
            leaf.Owner.LocalScale *= k;
            var e = leaf.Owner.LocalEulerAngles;
            leaf.Owner.LocalEulerAngles = new Vector3(e.X, e.Y, Rand.Range(-20f, 20f));
        }
    }

    public void SetSpeed(float v)
    {
        if (animator.Exists()) animator!.speed = v;
        ownSpeed = v;
    }

    // Real time: the shake settles even during a paused battle.
    protected override void OnUpdate()
    {
        float v = Speed;
        // Stopped at 1 on the way down: stepping past it would freeze the crown for a frame.
        if (v > 1f) SetSpeed(MathF.Max(1f, v - SettleRate * Engine.Time.UnscaledDeltaTime));
        else if (v < 1f) SetSpeed(1f);
    }
}
