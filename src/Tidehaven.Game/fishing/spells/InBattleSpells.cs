using Tidehaven.Game.Core;

namespace Tidehaven.Game.Fishing.Spells;

/// <summary>One effect active in a battle: the spell cast, the side it acts on, the time it has left and its icon.</summary>
public class InBattleSpells
{
    /// <summary>Drawn from [0, 1000000) when the effect starts; ties it to its icon.</summary>
    public int id;
    public Spell? spellReference;
    public SkillBaseItem? skillBaseItemReference;
    public Types.Entity affecting;
    /// <summary>Real seconds left.</summary>
    public float currentDurationTime;
    /// <summary>Real seconds in all.</summary>
    public float defaultDuration;
}
