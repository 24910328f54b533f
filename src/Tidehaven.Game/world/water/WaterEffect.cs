using System.Numerics;
using Tidehaven.Engine;

namespace Tidehaven.Game.World.Water;

/// <summary>A short sparkle on the water; its animation removes it when it ends.</summary>
public class WaterEffect : Component
{
    public SpriteRenderer? renderer;
    public Animator? animator;

    /// <summary>The number of sparkle animation states, "Water_0" and on.</summary>
    public const int StateCount = 5;

    /// <summary>A random look, speed, nudge and animation, so that no two sparkles look alike.</summary>
    public void Build()
    {
        var sprites = WaterEffectManager.instance?.waterEffectSprites ?? [];
        if (renderer.Exists() && sprites.Length > 0) renderer!.sprite = sprites[Rand.Range(0, sprites.Length)];
        if (animator.Exists()) animator!.speed = Rand.Range(0.5f, 2f);
        float dx = Rand.Range(-0.5f, 0.5f);
        float dz = Rand.Range(-0.5f, 0.5f);
        Owner.Position += new Vector3(dx, 0, dz);
        int state = Rand.Range(0, StateCount);
        if (animator.Exists()) animator!.Play(StateNames[state]);
    }

    // Named once: a sea at rest throws a sparkle every few frames.
    static readonly string[] StateNames = Enumerable.Range(0, StateCount).Select(i => "Water_" + i).ToArray();
}
