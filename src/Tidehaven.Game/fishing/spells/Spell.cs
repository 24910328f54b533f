using Tidehaven.Engine;
using Tidehaven.Game.Core;

namespace Tidehaven.Game.Fishing.Spells;

/// <summary>
/// One spell of the catalogue with the player's progress in it. Fish skills are turned into throw-away spells of
/// one level for the length of a battle (<see cref="EffectAttrs.FishSkillToSpell"/>).
/// </summary>
[Serializable]
public class Spell
{
    public string tag = "";
    /// <summary>The identity in the equip slots and in the saved keys; from 1, since 0 is an empty slot.</summary>
    public int id;
    /// <summary>1 once unlocked by the player's level.</summary>
    public int available;
    /// <summary>1 once bought.</summary>
    public int buyed;
    [NonSerialized] public int currentCharge;
    /// <summary>Real seconds since the last use, counted up to the level's cooldown.</summary>
    public float currentCooldownTime;
    /// <summary>Real seconds gathered towards the next charge.</summary>
    [NonSerialized] public float currentChargeTime;
    /// <summary>Index into <see cref="levels"/>; the player sees it plus one.</summary>
    public int level;
    public Types.SkillCondition condition;
    public Types.MoneyType moneyType = Types.MoneyType.MONEY;
    /// <summary>Below 0: not for sale.</summary>
    public int buyPrice;
    public Types.Effect type;
    public Sprite? sprite;
    public int unlockLevel;
    public string showName = "";
    public string descriptionName = "";
    public string analyticsName = "";
    public List<SpellLevel> levels = new();
    // Made for a fish's cast (one level, the battle's own); taken back for the next cast once its effect ends.
    [NonSerialized] internal bool madeForCast;

    /// <summary>The entry of the current level; null only for a spell authored without levels.</summary>
    public SpellLevel? GetLevel() => levels.Count == 0 ? null : levels[Math.Clamp(level, 0, levels.Count - 1)];

    public void UpgradeSpell()
    {
        if (level < levels.Count - 1) level++;
    }
}
