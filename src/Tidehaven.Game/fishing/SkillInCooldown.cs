using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;

namespace Tidehaven.Game.Fishing;

/// <summary>A fish skill used recently; it blocks every skill of the same effect until its cooldown is over.</summary>
public class SkillInCooldown
{
    public FishSkill skill = new();
    public Types.Effect effect;
    /// <summary>Real seconds since use.</summary>
    public float currentCooldownTime;
}
