/*
 * Plain serializable data giving a skill's effect, timing, intensity and chance; it has no logic
 * of its own, and FishValues holds an array of them.
 */
using Tidehaven.Game.Core;

namespace Tidehaven.Game.Catalogues;

/// <summary>One battle skill of a fish.</summary>
[Serializable]
public class FishSkill
{
    public Types.Effect effect;
    public float duration;
    public float durationMin;
    public float durationMax;
    public float intensity;
    public float intensityMin;
    public float intensityMax;
    public float cooldown;
    public float startSpell;
    public float endSpell;
    public float chance;
    public float NewTimerEnd;
    public bool Combo;
}
