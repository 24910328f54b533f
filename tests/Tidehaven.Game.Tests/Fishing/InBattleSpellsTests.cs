/*
 * Tests the effects that spells and fish skills put on the two sides of a battle, and the charges
 * and cooldowns that limit the casting. The fixture supplies a world, both bars, the gauge and a
 * small spell catalogue. A cast applies its effect at once and leaves a record in inBattleSpells;
 * frames then run the record out, and its end must undo exactly what the cast did. Spells built
 * here are fresh objects, while those taken from the catalogue carry their charge and cooldown
 * state through a test.
 */
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Fishing;
using Tidehaven.Game.Fishing.Spells;
using Tidehaven.Game.Tests.Support;

namespace Tidehaven.Game.Tests.Fishing;

public class InBattleSpellsTests : IDisposable
{
    readonly BattleFixture f = new();

    public void Dispose() => f.Dispose();

    FishCatchManager Battle => f.Battle;
    BattleEntity PlayerSide => Battle.player!;
    BattleEntity FishSide => Battle.fish!;

    /// <summary>
    /// Builds a one-level spell with a single charge, so two casts of one kind need two spell
    /// objects.
    /// </summary>
    static Spell Spell(Types.Effect effect, float duration = 5f, float intensity = 1f, float cooldown = 2f) =>
        new() { id = (int)effect, type = effect, currentCharge = 1, levels = [new SpellLevel { duration = duration, intensity = intensity, cooldown = cooldown }] };

    // Everything an effect may switch, on both sides.
    string State() =>
        $"player max {f.PlayerBar.maxValue} silenced {PlayerSide.silenced} assist {f.PlayerBar.assist} frozen {f.PlayerBar.freezed} turbulence {f.PlayerBar.toTurbulence} inverted {PlayerSide.inverted} | " +
        $"fish max {f.FishBar.maxValue} silenced {FishSide.silenced} assist {f.FishBar.assist} frozen {f.FishBar.freezed} turbulence {f.FishBar.toTurbulence} inverted {FishSide.inverted} | " +
        $"exhaust on player {f.Gauge.exaustOnPlayer} on fish {f.Gauge.exaustOnFish}";

    [Theory]
    [InlineData(Types.Effect.STRENGTH, Types.Entity.PLAYER, "player max 12 ")]
    [InlineData(Types.Effect.STRENGTH, Types.Entity.FISH, "fish max 15 ")]
    [InlineData(Types.Effect.EXAUST, Types.Entity.PLAYER, "on fish 0.5")]
    [InlineData(Types.Effect.EXAUST, Types.Entity.FISH, "on player 0.5 ")]
    [InlineData(Types.Effect.SILENCE, Types.Entity.PLAYER, "fish max 12 silenced True")]
    [InlineData(Types.Effect.SILENCE, Types.Entity.FISH, "player max 9 silenced True")]
    [InlineData(Types.Effect.ASSITENCE, Types.Entity.PLAYER, "player max 9 silenced False assist True")]
    [InlineData(Types.Effect.FREEZE, Types.Entity.PLAYER, "fish max 12 silenced False assist False frozen True")]
    [InlineData(Types.Effect.FREEZE, Types.Entity.FISH, "player max 9 silenced False assist False frozen True")]
    [InlineData(Types.Effect.TURBULENCE, Types.Entity.FISH, "fish max 12 silenced False assist False frozen False turbulence 2.5")]
    [InlineData(Types.Effect.INVERT, Types.Entity.FISH, "inverted True | fish max 12 silenced False assist False frozen False turbulence 0 inverted True")]
    public void Each_kind_acts_on_its_side_while_it_lasts_and_is_undone_when_it_ends(Types.Effect effect, Types.Entity caster, string acting)
    {
        f.Open();
        // Fixed sizes make the expected text exact: STRENGTH 2.6 rounds to 3, so the player goes
        // from 9 to 12 and the fish from 12 to 15.
        f.PlayerBar.set(4f, 9f);
        f.FishBar.set(2f, 12f);
        string before = State();
        float intensity = effect switch { Types.Effect.STRENGTH => 2.6f, Types.Effect.TURBULENCE => 2.5f, _ => 0.5f };

        Battle.UseSpell(Spell(effect, duration: 1f, intensity: intensity), caster);

        // The space that ends some expected texts closes the number, so "player max 12 " cannot
        // match 120.
        Assert.Contains(acting, State());
        var item = Assert.Single(Battle.inBattleSpells);
        // These four kinds are recorded on the caster, the others on the opponent. INVERT is
        // recorded on the caster too, though it turns both sides.
        Assert.Equal(effect is Types.Effect.STRENGTH or Types.Effect.TURBULENCE or Types.Effect.INVERT or Types.Effect.ASSITENCE ? caster : Other(caster), item.affecting);
        // One second is 60 frames; two more leave room for rounding in the summed frame times.
        f.World.Frames(62);
        Assert.Empty(Battle.inBattleSpells);
        Assert.Equal(before, State());
    }

    static Types.Entity Other(Types.Entity e) => e == Types.Entity.PLAYER ? Types.Entity.FISH : Types.Entity.PLAYER;

    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    public void Strength_raises_the_bar_by_its_intensity_rounded_halves_to_even(float intensity, int raise)
    {
        f.Open();
        float max = f.PlayerBar.maxValue;
        var spell = Spell(Types.Effect.STRENGTH, intensity: intensity);

        // Applied directly to the side, with no record in the battle. Adding and removing must
        // round alike: if 2.5 added 2 but took away 3, the bar would end 1 too small.
        PlayerSide.ManageEffect(spell, Types.ManageEffect.ADD_EFFECT);
        Assert.Equal(max + raise, f.PlayerBar.maxValue);
        PlayerSide.RemoveEffect(spell);
        Assert.Equal(max, f.PlayerBar.maxValue);
    }

    [Fact]
    public void The_first_of_two_freezes_to_end_frees_the_bar_and_strength_and_exhaust_add_up()
    {
        f.Open();
        Battle.UseSpell(Spell(Types.Effect.FREEZE, duration: 1f), Types.Entity.PLAYER);
        // Both freezes are cast by the player and so act on the fish, with the second meant to
        // last two seconds longer.
        Battle.UseSpell(Spell(Types.Effect.FREEZE, duration: 3f), Types.Entity.PLAYER);
        Battle.UseSpell(Spell(Types.Effect.EXAUST, intensity: 0.25f), Types.Entity.PLAYER);
        Battle.UseSpell(Spell(Types.Effect.EXAUST, intensity: 0.5f), Types.Entity.PLAYER);
        Assert.Equal(0.75f, f.Gauge.exaustOnFish);
        // With allClones false the answer is one record's intensity, here the first cast, and not
        // the 0.75 total.
        Assert.Equal(0.25f, EffectAttrs.GetInBattleSpellIntensity(Types.Effect.EXAUST, Types.Entity.FISH, allClones: false));
        Assert.True(EffectAttrs.HasEffect(Types.Effect.FREEZE, Types.Entity.FISH));
        Assert.False(EffectAttrs.HasEffect(Types.Effect.FREEZE, Types.Entity.PLAYER));

        f.World.Frames(65);

        // The freeze is a plain flag and is not counted, so the first end clears it although the
        // three-second record still runs.
        Assert.False(f.FishBar.freezed);
        // The longer freeze and the two exhausts are left.
        Assert.Equal(3, Battle.inBattleSpells.Count);
    }

    [Fact]
    public void A_fish_skill_lands_as_an_effect_of_its_kind_with_the_catalogue_icon()
    {
        // A single skill with chance 1 leaves no doubt about which one lands.
        f.Sardine.fishValues.skills = [new FishSkill { effect = Types.Effect.SILENCE, chance = 1, cooldown = 9, duration = 3 }];
        f.Open();
        // Just over a second is enough for the skill to land and too short for its 3 seconds to
        // end.
        f.World.Frames(61);

        var item = Assert.Single(Battle.inBattleSpells);
        Assert.Equal((Types.Effect.SILENCE, Types.Entity.PLAYER), (item.spellReference!.type, item.affecting));
        Assert.True(PlayerSide.silenced);
        // The record holds a spell object of its own, not the catalogue's entry, although it has
        // the same kind.
        Assert.NotSame(f.Spells.Of(Types.Effect.SILENCE), item.spellReference);
    }

    [Fact]
    public void A_zero_duration_ends_its_effect_in_the_same_frame_and_a_short_cooldown_allows_a_second_record()
    {
        f.Open();
        Battle.UseSpell(Spell(Types.Effect.FREEZE, duration: 0f), Types.Entity.PLAYER);
        // The effect is applied within the call itself; only its end waits for a frame.
        Assert.True(f.FishBar.freezed);
        f.World.Frame();
        Assert.Empty(Battle.inBattleSpells);
        Assert.False(f.FishBar.freezed);

        var strength = f.Spells.Of(Types.Effect.STRENGTH); // duration 5, cooldown 2, two charges
        Battle.UseSpell(strength, Types.Entity.PLAYER);
        // 121 frames are just past the 2-second cooldown, while the first effect still has almost
        // 3 seconds to run, so the second cast overlaps it.
        f.World.Frames(121);
        Assert.True(EffectAttrs.CanUse(strength));
        Battle.UseSpell(strength, Types.Entity.PLAYER);
        Assert.Equal(2, Battle.inBattleSpells.Count);
        // The second cast takes the last charge and sets the cooldown back to 0, from where it
        // counts up again.
        Assert.Equal((0, 0f), (strength.currentCharge, strength.currentCooldownTime));
        Assert.False(EffectAttrs.CanUse(strength));
    }

    [Fact]
    public void Clearing_undoes_every_effect_once_and_the_end_of_a_battle_clears_them()
    {
        f.Open();
        float max = f.PlayerBar.maxValue;
        Battle.UseSpell(Spell(Types.Effect.STRENGTH, intensity: 3f), Types.Entity.PLAYER);
        Battle.UseSpell(Spell(Types.Effect.FREEZE), Types.Entity.PLAYER);
        Battle.UseSpell(Spell(Types.Effect.INVERT), Types.Entity.FISH);
        // Given a value other than 0 so that the reset by ClearEffects can be seen.
        Battle.currentFishAtkTime = 0.5f;

        Battle.ClearEffects();

        Assert.Empty(Battle.inBattleSpells);
        // Undoing the strength twice would leave the bar 3 below its old size.
        Assert.Equal(max, f.PlayerBar.maxValue);
        Assert.False(f.FishBar.freezed || PlayerSide.inverted || FishSide.inverted);
        Assert.Equal(0f, Battle.currentFishAtkTime);

        Battle.UseSpell(Spell(Types.Effect.SILENCE), Types.Entity.FISH);
        Battle.ForceExit();
        // Leaving the battle must lift the silence without a separate call to ClearEffects.
        Assert.False(PlayerSide.silenced);
    }

    [Fact]
    public void Charges_and_cooldowns_run_on_real_time_outside_a_battle_and_at_time_scale_zero_but_not_while_frozen()
    {
        // No battle is opened in this test, so what is gathered here is gathered outside one.
        var spell = f.Spells.Of(Types.Effect.ASSITENCE); // two charges at most, one a 4 s, cooldown 2 s
        spell.currentCharge = 0;
        spell.currentCooldownTime = 0f;
        Time.TimeScale = 0f;

        f.World.Frames(60);
        Assert.Equal(1f, spell.currentCooldownTime, 3);
        // 250 frames in all are about 4.17 seconds: one charge at 4 seconds, and a little time
        // towards the next.
        f.World.Frames(190);
        Assert.Equal(1, spell.currentCharge);
        Assert.InRange(spell.currentCooldownTime, 2f, 2f + GameWorld.Frame60); // it stops at the first frame past the cooldown

        f.Global.freezeBattle = true;
        float gathered = spell.currentChargeTime;
        // Ten seconds would be enough for another charge, so unchanged values prove the freeze.
        f.World.Frames(600);
        Assert.Equal((1, gathered), (spell.currentCharge, spell.currentChargeTime));

        f.Global.freezeBattle = false;
        f.World.Frames(600);
        // At the maximum of two charges the charge time rests at 0 and does not gather further.
        Assert.Equal((2, 0f), (spell.currentCharge, spell.currentChargeTime));
    }

    [Fact]
    public void A_charge_time_already_past_a_shorter_time_to_charge_gives_the_charge_on_the_next_frame()
    {
        var spell = f.Spells.Of(Types.Effect.INVERT);
        spell.currentCharge = 0;
        // Three seconds against a needed one give a single charge; the two seconds left over are
        // dropped, not carried on.
        spell.currentChargeTime = 3f;
        spell.levels[0].timeToCharge = 1f;

        f.World.Frame();

        Assert.Equal((1, 0f), (spell.currentCharge, spell.currentChargeTime));
    }
}
