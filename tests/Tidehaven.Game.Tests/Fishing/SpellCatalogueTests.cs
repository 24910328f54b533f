/*
 * Checks how the spell catalogue stores, unlocks, equips, upgrades and copies spells. The
 * constructor puts the secure store and the global object into a fresh world; a test then adds the
 * fixture's spells and, where unlocking matters, a level manager reading from the same store.
 * Running a frame lets the components load, and saving before that writes nothing, so tests that
 * save or equip step a frame first. EffectAttrs is reached both through the instance and through
 * static calls, which act on the catalogue added to the current world.
 */
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Fishing;
using Tidehaven.Game.Fishing.Spells;
using Tidehaven.Game.Persistence;
using Tidehaven.Game.Tests.Support;

namespace Tidehaven.Game.Tests.Fishing;

public class SpellCatalogueTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of this class for each test case, so worlds and stored values
    /// do not carry over from one case to the next.
    /// </summary>
    readonly GameWorld world = new();
    readonly SecurePrefs prefs;

    public SpellCatalogueTests()
    {
        prefs = world.AddSecurePrefs();
        world.AddGlobal();
        // A fixed seed keeps the random rolls of the fish skill test repeatable.
        Rand.InitState(5);
    }

    public void Dispose() => world.Dispose();

    EffectAttrs AddSpells() => SpellCatalogueFixture.Add(world.Managers, cooldown: 10f, maxCharges: 3);

    /// <summary>
    /// The level and experience are written before the component is added, so the manager finds
    /// them when it loads. A test must still run frames before relying on the level.
    /// </summary>
    LevelManager AddLevels(int storedLevel)
    {
        prefs.set(LevelManager.LevelKey, storedLevel, forceEdit: true);
        prefs.set(LevelManager.ExpKey, 1, forceEdit: true);
        var levels = new SceneObject("Levels", world.Managers).AddComponent<LevelManager>();
        levels.levelUpXP = new Curve([new Keyframe(10, 10), new Keyframe(200, 200)]);
        levels.levelMax = 20;
        return levels;
    }

    static int[] Available(EffectAttrs attrs) => attrs.spells.Where(s => s.available == 1).Select(s => s.id).ToArray();

    [Theory]
    [InlineData(0, 2, "actual_spell_0=", "available_spell_2=", "buyed_spell_2=", "currentCooldownTime_spell_2=", "level_spell_2=")]
    [InlineData(3, 17, "actual_spell_3=", "available_spell_17=", "buyed_spell_17=", "currentCooldownTime_spell_17=", "level_spell_17=")]
    public void The_keys_name_the_slot_and_the_spell_id(int slot, int id, string slotKey, string available, string buyed, string cooldown, string level)
    {
        Assert.Equal(slotKey, EffectAttrs.SlotKey(slot));
        Assert.Equal(available, EffectAttrs.AvailableKey(id));
        Assert.Equal(buyed, EffectAttrs.BuyedKey(id));
        Assert.Equal(cooldown, EffectAttrs.CooldownKey(id));
        Assert.Equal(level, EffectAttrs.LevelKey(id));
    }

    [Fact]
    public void Progress_and_slots_survive_a_save_and_a_load_and_the_charges_come_back_full()
    {
        var attrs = AddSpells();
        // This frame is what loads the catalogue; without it the save below would write nothing.
        world.Frame();
        var freeze = attrs.Of(Types.Effect.FREEZE);
        freeze.available = freeze.buyed = 1;
        freeze.level = 1;
        freeze.currentCooldownTime = 2.5f;
        freeze.currentCharge = 0;
        EffectAttrs.EquipSpell(freeze, 2);
        attrs.save();

        Assert.Equal(freeze.id, prefs.getInt("actual_spell_2=", forceEdit: true));
        // The cooldown is stored as text with a decimal comma, so 2.5 becomes "2,5". Changing the
        // number format would affect saves already written.
        Assert.Equal("2,5", prefs.getString("currentCooldownTime_spell_5=", forceEdit: true));
        Assert.Equal(1, prefs.getInt("level_spell_5=", forceEdit: true));

        // The live values are wiped so that the load alone can bring them back. The charge stays
        // at 0 and is not reset here, so the 3 asserted below comes from the fixture's maxCharges
        // and not from a saved charge.
        freeze.available = freeze.buyed = freeze.level = 0;
        freeze.currentCooldownTime = 0f;
        attrs.actual[2] = 0;
        attrs.load();

        Assert.Equal(new[] { 0, 0, freeze.id, 0 }, attrs.actual);
        Assert.Equal((1, 1, 1, 2.5f), (freeze.available, freeze.buyed, freeze.level, freeze.currentCooldownTime));
        Assert.Equal(3, freeze.currentCharge);
    }

    [Fact]
    public void Nothing_is_written_before_the_load_and_damaged_values_fall_back_to_zero()
    {
        var attrs = AddSpells();
        attrs.save();
        Assert.False(prefs.hasKey("actual_spell_0=", forceEdit: true));

        // Three kinds of damage: a level past the end, a flag that is neither 0 nor 1, and text
        // that is no number. With two levels per spell, the stored 9 ends at the last index, 1,
        // while the other two become 0. Each is reported once, hence three errors.
        prefs.set("level_spell_1=", 9, forceEdit: true);
        prefs.set("buyed_spell_2=", 7, forceEdit: true);
        prefs.set("currentCooldownTime_spell_3=", "soon", forceEdit: true);
        attrs.load();

        Assert.True(attrs.loaded);
        Assert.Equal(1, attrs.Of(Types.Effect.STRENGTH).level);
        Assert.Equal(0, attrs.Of(Types.Effect.EXAUST).buyed);
        Assert.Equal(0f, attrs.Of(Types.Effect.SILENCE).currentCooldownTime);
        Assert.Equal(3, world.Log.Errors.Count(e => e.Contains("spell_") || e.Contains("spell 1")));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Spells_unlock_up_to_the_loaded_level_whichever_of_the_two_loads_first(bool levelsFirst)
    {
        EffectAttrs attrs;
        // Both orders must give the same result: the spells may appear before the level is known,
        // or the level before there are spells to unlock.
        if (levelsFirst) { AddLevels(4); attrs = AddSpells(); }
        else { attrs = AddSpells(); AddLevels(4); }

        world.Frames(2);

        // The fixture's spells unlock at the level of their kind: 1 to 7; level 4 itself counts.
        Assert.Equal(new[] { 1, 2, 3, 4 }, Available(attrs));
    }

    [Fact]
    public void A_level_up_unlocks_the_spells_of_the_new_level()
    {
        var levels = AddLevels(2);
        var attrs = AddSpells();
        world.Frames(2);

        // The stored experience of 1 plus the amount GetLevelExp gives for level 2 raises the
        // level by one, to 3. The spell with id 3 must then unlock without another frame.
        levels.AddExp(levels.GetLevelExp(2), false);

        Assert.Equal(3, levels.level);
        Assert.Equal(new[] { 1, 2, 3 }, Available(attrs));
    }

    [Fact]
    public void Equipping_puts_the_id_in_the_slot_and_allows_one_spell_in_two_slots_until_unequipped()
    {
        var attrs = AddSpells();
        world.Frame();
        var strength = attrs.Of(Types.Effect.STRENGTH);

        EffectAttrs.EquipSpell(strength, 0);
        EffectAttrs.EquipSpell(strength.id, 3);

        Assert.Equal(new[] { 1, 0, 0, 1 }, attrs.actual);
        Assert.True(EffectAttrs.Equipped(strength, 3));
        Assert.Contains("SPELL EQUIPED IN SLOT 3: spell_strength", world.Log.Errors);
        // Unequip clears the first slot holding the spell and leaves the rest: [1, 0, 0, 1]
        // becomes [0, 0, 0, 1]. For a spell in no slot, as with FREEZE below, it changes nothing.
        EffectAttrs.Unequip(strength);
        Assert.Equal(new[] { 0, 0, 0, 1 }, attrs.actual);
        EffectAttrs.Unequip(attrs.Of(Types.Effect.FREEZE));
        Assert.Equal(new[] { 0, 0, 0, 1 }, attrs.actual);
    }

    [Fact]
    public void A_slot_naming_no_spell_reads_empty_but_stays_and_a_shared_id_gives_both_spells()
    {
        var attrs = AddSpells();
        world.Frame();
        // Id 99 belongs to no spell, so slot 0 reads as null just like the empty slot 2, yet the
        // number is kept and saved. The twin shares id 2 with EXAUST, so the single slot 1 yields
        // both spells, in catalogue order.
        attrs.actual = [99, 2, 0, 0];
        var twin = new Spell { id = 2, type = Types.Effect.NONE, levels = [new SpellLevel()] };
        attrs.spells.Add(twin);

        Assert.Null(EffectAttrs.GetSpellToSlot(0));
        Assert.Null(EffectAttrs.GetSpellToSlot(2));
        Assert.Equal(new[] { attrs.Of(Types.Effect.EXAUST), twin }, EffectAttrs.GetAllEquipedSpells());
        attrs.save();
        Assert.Equal(99, prefs.getInt("actual_spell_0=", forceEdit: true));
    }

    [Theory]
    [InlineData(0, 10f, 10f, false)] // no charge, though cooled down
    [InlineData(1, 9.99f, 10f, false)]
    [InlineData(1, 10f, 10f, true)]
    [InlineData(1, 0f, 0f, true)]    // a zero cooldown is over at once
    public void A_spell_is_usable_with_a_charge_once_its_cooldown_is_over(int charges, float cooled, float cooldown, bool usable)
    {
        // currentCooldownTime counts up towards the cooldown, and reaching it exactly is enough:
        // 9.99 of 10 is refused, 10 of 10 is allowed.
        var spell = new Spell { currentCharge = charges, currentCooldownTime = cooled, levels = [new SpellLevel { cooldown = cooldown }] };

        Assert.Equal(usable, EffectAttrs.CanUse(spell));
    }

    [Fact]
    public void Upgrading_stops_at_the_last_level()
    {
        var spell = new Spell { levels = [new SpellLevel(), new SpellLevel()] };
        // Two levels give indexes 0 and 1: the first call moves the spell to 1 and the second
        // leaves it there.
        spell.UpgradeSpell();
        spell.UpgradeSpell();
        Assert.Equal(1, spell.level);
    }

    [Fact]
    public void A_fish_skill_becomes_a_one_level_copy_of_its_kind_with_its_own_numbers()
    {
        var attrs = AddSpells();
        var catalogue = attrs.Of(Types.Effect.FREEZE);
        catalogue.sprite = new Sprite(new ImageData(1, 1));
        // The rolled offset is added to the base value, which gives the ranges asserted below:
        // duration 2 plus 0.5 to 1 is 2.5 to 3, and intensity 1 plus -0.5 to 0 is 0.5 to 1.
        var skill = new FishSkill { effect = Types.Effect.FREEZE, duration = 2, durationMin = 0.5f, durationMax = 1, intensity = 1, intensityMin = -0.5f, intensityMax = 0, cooldown = 7 };

        var spell = EffectAttrs.FishSkillToSpell(skill)!;

        Assert.Equal((catalogue.id, catalogue.type, catalogue.showName, catalogue.sprite), (spell.id, spell.type, spell.showName, spell.sprite));
        var level = Assert.Single(spell.levels);
        Assert.InRange(level.duration, 2.5f, 3f);
        Assert.InRange(level.intensity, 0.5f, 1f);
        Assert.Equal((7f, 0, 0f), (level.cooldown, level.maxCharges, level.timeToCharge));
        Assert.Equal((0, 0, 0, ""), (spell.level, spell.available, spell.unlockLevel, spell.descriptionName));
        // The catalogue spell must keep its own two levels, so the copy cannot share its level
        // list. Once the kind is removed from the catalogue there is nothing to copy, and the
        // result is null.
        Assert.Equal(2, catalogue.levels.Count);
        attrs.spells.Remove(catalogue);
        Assert.Null(EffectAttrs.FishSkillToSpell(skill));
    }
}
