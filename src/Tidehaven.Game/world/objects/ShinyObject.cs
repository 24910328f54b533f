/*
 * Shiny restarts the fade and OnUpdate advances it until time passes 1, both painting the alpha
 * through Apply.
 */
using Tidehaven.Engine;

namespace Tidehaven.Game.World.Objects;

/// <summary>One flash sprite: fades from opaque to clear in 1/speed seconds of game time, then switches off.</summary>
public class ShinyObject : Component
{
    public SpriteRenderer? thisRenderer;
    [NonSerialized] public float time;
    public float speed = 1f;
    [NonSerialized] public bool shiny;

    public void Shiny(float sp)
    {
        shiny = true;
        time = 0f;
        speed = sp;
        Apply();
    }

    protected override void OnUpdate()
    {
        if (!shiny) return;
        // Progress rather than seconds: at speed 2, 0.25 s of game time adds 0.5, leaving alpha at
        // 0.5.
        time += Engine.Time.DeltaTime * speed;
        Apply();
        if (time > 1f)
        {
            shiny = false;
            time = 0f;
            Owner.SetActive(false);
        }
    }

    void Apply()
    {
        if (!thisRenderer.Exists()) return;
        var c = thisRenderer!.color;
        // The last step can carry time past 1, hence the clamp; only alpha changes, so any tint
        // stays.
        thisRenderer.color = c with { A = Math.Clamp(1f - time, 0f, 1f) };
    }
}
