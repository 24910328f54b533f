using System.Numerics;
using Tidehaven.Engine;

namespace Tidehaven.Game.Fishing.Spells;

/// <summary>
/// One effect icon. Without an animator it blinks and pulses once its effect nears its end, on the game's scaled
/// clock, which stands still during a battle; the over-card copy follows the row icon it was made for.
/// </summary>
public class SkillBaseItem : Component
{
    public Animator? animator;
    public Image? sprite;
    [NonSerialized] public int id;
    /// <summary>1 for a fresh effect up to 10 for one that has run out; the effect timer writes it.</summary>
    [NonSerialized] public float time = 1f;
    [NonSerialized] public bool hasController;
    [NonSerialized] public SceneObject? controller;
    // The template it was copied from and the row that keeps it when its effect ends.
    internal SkillBaseItem? madeFrom;
    internal SkillViewManager? keeper;

    public void Build(Spell spell, int id, SceneObject? controller)
    {
        if (sprite.Exists()) sprite!.sprite = spell.sprite;
        this.id = id;
        this.controller = controller;
        hasController = controller is not null;
    }

    /// <summary>Ends the icon: kept by its row for a later effect, or destroyed when it has none.</summary>
    public void End()
    {
        if (keeper.Exists()) keeper!.Keep(this);
        else EngineObject.Destroy(Owner);
    }

    /// <summary>Puts back what showing an effect changed, so a kept icon shows as a fresh copy of its template.</summary>
    internal void Restore(SkillBaseItem template)
    {
        time = 1f;
        Owner.LocalScale = template.Owner.LocalScale;
        if (sprite.Exists() && template.sprite.Exists()) sprite!.color = template.sprite!.color;
    }

    protected override void OnUpdate()
    {
        // The over-card copy goes with its row icon: destroyed with it, or kept when the row icon is kept.
        if (hasController && !controller.Exists())
        {
            EngineObject.Destroy(Owner);
            return;
        }
        if (hasController && !controller!.ActiveSelf)
        {
            End();
            return;
        }
        if (animator.Exists() || time < 8f || !sprite.Exists()) return;
        float c = (float)Time.SinceStart;
        var colour = sprite!.color;
        var blinking = colour with { A = 1f - Triangle(10f * c) };
        if (colour != blinking) sprite.color = blinking;
        float scale = 1f + 0.1f * Triangle(5f * c);
        Owner.LocalScale = new Vector3(scale, scale, scale);
    }

    // Rises from 0 to 1 over [0, 1], falls back over [1, 2], repeating every 2.
    static float Triangle(float x)
    {
        float t = x - 2f * MathF.Floor(x / 2f);
        return t <= 1f ? t : 2f - t;
    }
}
