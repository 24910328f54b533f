using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Fishing.Spells;

namespace Tidehaven.Game.Fishing;

// The spells and effects of a battle, and the charge and cooldown timers of the catalogue spells, which run in
// every frame that is not frozen, battle or not.
public partial class FishCatchManager
{
    /// <summary>The battle's row of spell buttons.</summary>
    public SkillButtonManager? skillButtonManager;
    /// <summary>The effects active now on both sides, in the order they started.</summary>
    [NonSerialized] public List<InBattleSpells> inBattleSpells = new();
    readonly List<InBattleSpells> ticking = new();
    // Ended effects' records, kept for the next effect.
    readonly Stack<InBattleSpells> spareEffects = new();

    /// <summary>A blank effect record, an ended one when there is one.</summary>
    internal InBattleSpells NewEffectRecord() => spareEffects.Count > 0 ? spareEffects.Pop() : new InBattleSpells();

    // An ended effect's record goes back for the next effect, with the fish's spell made for it.
    void Recycle(InBattleSpells item)
    {
        if (item.spellReference is { } spell) EffectAttrs.Recycle(spell);
        item.spellReference = null;
        item.skillBaseItemReference = null;
        spareEffects.Push(item);
    }

    /// <summary>Casts a spell for a side; the button checks the charge and the cooldown first.</summary>
    public void UseSpell(Spell spell, Types.Entity entity)
    {
        spell.currentCharge -= 1;
        spell.currentCooldownTime = 0f;
        var caster = entity == Types.Entity.FISH ? fish : player;
        var target = EffectAttrs.isSelfEffect(spell.type) ? caster : caster?.opponentEntity ?? Opponent(caster);
        target?.AddEffect(spell);
    }

    BattleEntity? Opponent(BattleEntity? side) => side == player ? fish : player;

    BattleEntity? Side(Types.Entity entity) =>
        entity switch { Types.Entity.PLAYER => player, Types.Entity.FISH => fish, _ => null };

    /// <summary>Ends one effect: its side undoes it and its icon goes.</summary>
    public void RemoveEffect(InBattleSpells item)
    {
        if (item.spellReference is { } spell) Side(item.affecting)?.RemoveEffect(spell);
        if (item.skillBaseItemReference.Exists()) item.skillBaseItemReference!.End();
        bool listed = inBattleSpells.Remove(item);
        SyncExaust();
        if (listed) Recycle(item);
    }

    /// <summary>Ends every effect at once, each undone exactly once, and leaves no icon behind.</summary>
    public void ClearEffects()
    {
        foreach (var item in inBattleSpells)
            if (item.skillBaseItemReference.Exists()) item.skillBaseItemReference!.End();
        // Undoing an effect touches its side, never this list.
        foreach (var item in inBattleSpells)
            if (item.spellReference is { } spell) Side(item.affecting)?.RemoveEffect(spell);
        player?.skillViewManager.OrNull()?.KeepAll();
        fish?.skillViewManager.OrNull()?.KeepAll();
        currentFishAtkTime = 0f;
        foreach (var item in inBattleSpells) Recycle(item);
        inBattleSpells.Clear();
        SyncExaust();
    }

    /// <summary>Carries the exhaust effects of both sides into the gauge's pull.</summary>
    internal void SyncExaust()
    {
        if (battleValue is null) return;
        battleValue.exaustOnFish = EffectAttrs.GetInBattleSpellIntensity(Types.Effect.EXAUST, Types.Entity.FISH, true);
        battleValue.exaustOnPlayer = EffectAttrs.GetInBattleSpellIntensity(Types.Effect.EXAUST, Types.Entity.PLAYER, true);
    }

    /// <summary>Runs every effect's time down by the real frame time and ends those that have run out.</summary>
    public void UpdateInBattleSkillsDuration() => UpdateInBattleSkillsDuration(Time.UnscaledDeltaTime);

    public void UpdateInBattleSkillsDuration(float dt)
    {
        if (inBattleSpells.Count == 0) return;
        // A copy, so every record is ticked once even when another ends in the same pass; kept, as this runs
        // every frame of a fight.
        ticking.Clear();
        ticking.AddRange(inBattleSpells);
        foreach (var item in ticking)
        {
            item.currentDurationTime -= dt;
            // A zero duration counts as run out, so the icon shows its last moment rather than dividing by zero.
            float left = item.defaultDuration > 0f ? Math.Clamp(item.currentDurationTime / item.defaultDuration, 0f, 1f) : 0f;
            if (item.skillBaseItemReference.Exists()) item.skillBaseItemReference!.time = 10f - 9f * left;
            if (item.currentDurationTime <= 0f) RemoveEffect(item);
        }
    }

    public void UpdateSpellChargesTime() => UpdateSpellChargesTime(Time.UnscaledDeltaTime);

    public void UpdateSpellChargesTime(float dt)
    {
        if (EffectAttrs.instance is not { } attrs) return;
        foreach (var spell in attrs.spells)
        {
            if (spell?.GetLevel() is not { } level || spell.currentCharge >= level.maxCharges) continue;
            spell.currentChargeTime += dt;
            if (spell.currentChargeTime >= level.timeToCharge) EffectAttrs.AddCharge(spell, 1);
        }
    }

    public void UpdateSpellCooldownTime() => UpdateSpellCooldownTime(Time.UnscaledDeltaTime);

    public void UpdateSpellCooldownTime(float dt)
    {
        if (EffectAttrs.instance is not { } attrs) return;
        foreach (var spell in attrs.spells)
            if (spell?.GetLevel() is { } level && spell.currentCooldownTime < level.cooldown) spell.currentCooldownTime += dt;
    }

    // Step 7 of each frame: after the fight, whether or not the screen is open.
    void SpellTimers()
    {
        float dt = Time.UnscaledDeltaTime;
        UpdateSpellChargesTime(dt);
        UpdateSpellCooldownTime(dt);
        UpdateInBattleSkillsDuration(dt);
    }
}
