/*
 * Tests the slot buttons and effect icons in the game's own battle screen and pouch. OpenBattle
 * boots the content, equips two spells and starts a hunt; the tests then click buttons or let the
 * fish act, and compare the widgets with the spell and the battle's records. Buttons show charges,
 * cooldown and silence, and a cast leads to a record that points to its icon. Icons are reused
 * between effects, so several checks are about what a reused one must forget.
 */
using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Fishing;
using Tidehaven.Game.Fishing.Spells;
using Tidehaven.Game.Pouch;
using Tidehaven.Game.Tests.Support;

namespace Tidehaven.Game.Tests.Fishing;

/// <summary>The spell buttons and effect icons as the authored battle screen and pouch row build them.</summary>
public sealed class SpellButtonsTests : IDisposable
{
    readonly GameWorld world = new(withGateManagers: false);

    public void Dispose()
    {
        // The time scale is static, so it would carry over into the next test.
        Time.TimeScale = 1f;
        world.Dispose();
    }

    static EffectAttrs Spells => EffectAttrs.instance!;
    static FishCatchManager Battle => FishCatchManager.instance!;

    // Bought and cooled down: a cooldown loaded as 0 waits its full length first.
    static Spell Learn(int id)
    {
        var spell = Spells.spells.First(s => s.id == id);
        spell.available = spell.buyed = 1;
        // The cooldown counts up towards its length, so the full value means ready.
        spell.currentCooldownTime = spell.levels[spell.level].cooldown;
        return spell;
    }

    /// <summary>
    /// Calls the handlers directly, whether or not the button is interactable.
    /// </summary>
    static void Click(Button button) => button.onClick.Invoke(button.Owner);

    // Boots the game with spells 1 and 5 equipped in slots 0 and 3, and opens a battle.
    (Spell strength, Spell freeze) OpenBattle()
    {
        world.BootRepositoryContent();
        var strength = Learn(1);
        var freeze = Learn(5);
        // Equipped before the hunt starts, so the battle screen opens with these slots filled.
        EffectAttrs.EquipSpell(strength, 0);
        EffectAttrs.EquipSpell(freeze, 3);
        // A fish without skills casts nothing by itself, so the effects in a test are only those
        // the test starts.
        Global.instance!.forceFish = Fishs.instance!.fishs.First(f => f.fishLevels.Length > 0 && f.fishValues.skills.Length == 0).name;
        Battle.StartHunt(Types.FishingArea.RED);
        world.Frame();
        return (strength, freeze);
    }

    static BattleSkillButton Button(int slot) => Battle.skillButtonManager!.battleSkillButtons[slot];

    [BootContentFact]
    public void The_battle_shows_the_equipped_slots_and_a_click_casts_the_spell_and_starts_its_cooldown()
    {
        var (strength, freeze) = OpenBattle();

        // In battle an empty slot is hidden, unlike in the pouch.
        Assert.Equal(new[] { true, false, false, true }, Battle.skillButtonManager!.battleSkillButtons.Select(b => b.Owner.ActiveSelf));
        Assert.Same(freeze.sprite, Button(3).skillSprite!.sprite);
        Assert.True(Button(0).button!.interactable);
        Assert.Equal(strength.levels[0].maxCharges.ToString(), Button(0).chargeManager!.countText!.text);

        Click(Button(0).button!);
        world.Frame();

        var effect = Assert.Single(Battle.inBattleSpells);
        Assert.Same(strength, effect.spellReference);
        Assert.Equal(Types.Entity.PLAYER, effect.affecting);
        Assert.Single(Battle.player!.skillViewManager!.instantiatedObjects);
        Assert.False(Button(0).button!.interactable);
        // The bar starts at 266 and shrinks as the cooldown runs, so after one frame it is just
        // under its full width.
        Assert.InRange(Button(0).cooldownBar!.sizeDelta.X, 265f, 266f);

        float cooldown = strength.levels[0].cooldown;
        strength.currentCooldownTime = cooldown / 2f;
        Button(0).UpdateCooldownBar();
        // Half the cooldown takes away half of 261: 266 - 130.5 = 135.5.
        Assert.Equal(266f - 261f * 0.5f, Button(0).cooldownBar!.sizeDelta.X, 3);
    }

    [BootContentFact]
    public void Silence_greys_every_button_and_an_empty_badge_shows_zero_on_its_blocked_background()
    {
        var (strength, _) = OpenBattle();
        strength.currentCharge = 0;
        world.Frame();
        var badge = Button(0).chargeManager!;
        Assert.Equal("0", badge.countText!.text);
        Assert.Same(badge.blockedSprite, badge.chargeBackground!.sprite);
        // Running out of charges in slot 0 must not grey the other spell, and this also shows slot
        // 3 usable before the silence.
        Assert.True(Button(3).button!.interactable);

        Battle.fish!.DoAction(new FishSkill { effect = Types.Effect.SILENCE, duration = 5, cooldown = 9 });
        world.Frame();

        Assert.True(Battle.player!.silenced);
        Assert.False(Button(3).button!.interactable);
        // Calls the cast itself and bypasses the greyed button, so the refusal must come from the
        // cast as well. The one record left is the silence.
        Button(3).UseSpell();
        Assert.Single(Battle.inBattleSpells);
    }

    [BootContentFact]
    public void A_silence_shows_a_second_icon_over_the_card_which_goes_with_its_row_icon()
    {
        OpenBattle();
        Battle.fish!.DoAction(new FishSkill { effect = Types.Effect.SILENCE, duration = 5, cooldown = 9 });
        var icons = Battle.player!.skillViewManager!.instantiatedObjects;
        Assert.Equal(2, icons.Count);
        var (row, overCard) = (icons[0], icons[1]);
        // The battle's record knows only the row icon; the copy over the card follows that icon
        // through its controller.
        Assert.Same(row, Battle.inBattleSpells[0].skillBaseItemReference);
        Assert.Same(row.Owner, overCard.controller);

        // Destroys only the row icon. Two frames give the copy time to notice that its controller
        // is gone and to go as well.
        EngineObject.Destroy(row.Owner);
        world.Frames(2);

        Assert.False(overCard.Exists());
    }

    [BootContentFact]
    public void An_ended_effects_icons_are_kept_and_the_next_effect_shows_them_again_as_fresh_copies()
    {
        OpenBattle();
        var view = Battle.player!.skillViewManager!;
        Battle.fish!.DoAction(new FishSkill { effect = Types.Effect.SILENCE, duration = 5, cooldown = 9 });
        var (row, overCard) = (view.instantiatedObjects[0], view.instantiatedObjects[1]);
        // The colour of a fresh icon, kept to compare with the reused one.
        var picture = row.sprite!.color;
        // Caught mid-blink near its end: faded and swollen.
        row.time = 9f;
        row.sprite.color = picture with { A = 0.3f };
        row.Owner.LocalScale = new Vector3(1.08f, 1.08f, 1.08f);

        // Ends the effect through the battle, which puts the icons aside, where the test above
        // destroyed one.
        Battle.RemoveEffect(Battle.inBattleSpells[0]);
        world.Frames(2);
        // Switched off, not destroyed, and the over-card copy with it.
        Assert.True(row.Exists() && overCard.Exists());
        Assert.False(row.Owner.ActiveSelf || overCard.Owner.ActiveSelf);
        Assert.Empty(view.instantiatedObjects);

        Battle.fish!.DoAction(new FishSkill { effect = Types.Effect.SILENCE, duration = 5, cooldown = 9 });
        // The same two objects return in the same order, so the row icon is first again.
        Assert.Equal(new[] { row, overCard }, view.instantiatedObjects);
        Assert.Same(row, Battle.inBattleSpells[0].skillBaseItemReference);
        Assert.True(row.Owner.ActiveSelf && overCard.Owner.ActiveSelf);
        Assert.Same(row.Owner, overCard.controller);
        // Time, colour and scale are all back at their starting values; otherwise the new effect
        // would begin faded, swollen and nearly over.
        Assert.Equal((1f, picture, Vector3.One), (row.time, row.sprite!.color, row.Owner.LocalScale));
        // The reused icon moves to the end of the row, where a newly made one would stand.
        Assert.Same(row.Owner, row.Owner.Parent!.GetChild(row.Owner.Parent.ChildCount - 1));

        // The battle's end keeps every icon for the next battle.
        Battle.ClearEffects();
        world.Frame();
        Assert.False(row.Owner.ActiveSelf || overCard.Owner.ActiveSelf);
        Assert.Empty(view.instantiatedObjects);
    }

    [BootContentFact]
    public void An_effect_icon_counts_up_to_ten_as_its_effect_runs_out_and_a_zero_cooldown_shows_ready()
    {
        var (_, freeze) = OpenBattle();
        float duration = freeze.levels[0].duration;
        Button(3).UseSpell();
        var icon = Battle.inBattleSpells[0].skillBaseItemReference!;

        world.Frames((int)(duration * 60 / 2));
        // The icon counts from 1 to 10, so half the duration gives 1 + 9 / 2 = 5.5; the margin
        // allows for whole frames.
        Assert.InRange(icon.time, 5.3f, 5.7f);

        freeze.levels[0].cooldown = 0f;
        Button(3).UpdateCooldownBar();
        // 5 is the width of a finished cooldown, 266 - 261. With a length of 0 there is no
        // fraction to work out, so this case must give it directly.
        Assert.Equal(5f, Button(3).cooldownBar!.sizeDelta.X);
    }

    [BootContentFact]
    public void The_pouchs_row_selects_its_first_slot_when_shown_and_a_click_moves_the_selection()
    {
        world.BootRepositoryContent();
        var strength = Learn(1);
        EffectAttrs.EquipSpell(strength, 2);
        // The pouch's spells tab holds the row.
        Game.Pouch.PouchManager.instance!.ShowPouch(2, 0);
        world.Frame();
        var row = SpellCards.PouchRow()!;
        var buttons = row.battleSkillButtons;

        Assert.Equal(0, row.selectedSlotIndex);
        Assert.Same(buttons[0].selectedSprite, buttons[0].GetComponent<Image>()!.sprite);

        Click(buttons[2].button!);

        Assert.Equal((2, buttons[2]), (row.selectedSlotIndex, row.lastSelectedSkillButton));
        Assert.Same(buttons[0].nonSelectedSprite, buttons[0].GetComponent<Image>()!.sprite);
        // An unselected slot draws its spell 9 units higher than the selected one, to fit its
        // other background.
        Assert.Equal(new Vector3(0, 9, 0), buttons[0].skillSprite!.Owner.LocalPosition);
        Assert.Equal(Vector3.Zero, buttons[2].skillSprite!.Owner.LocalPosition);
        Assert.True(buttons.All(b => b.Owner.ActiveSelf), "a pouch slot stays visible when empty");
        // Empty slots hide only the spell picture; slot 2 holds the one equipped spell.
        Assert.Equal(new[] { false, false, true, false }, buttons.Select(b => b.skillSprite!.Enabled));
    }

    [BootContentFact]
    public void Each_copy_of_a_slot_template_takes_its_own_place_slot_and_number()
    {
        world.BootRepositoryContent();
        // Shown, as a slot writes its number when it shows.
        FishCatchManager.instance!.screen!.SetActive(true);
        var battle = FishCatchManager.instance.skillButtonManager!.battleSkillButtons;
        Game.Pouch.PouchManager.instance!.ShowPouch(2, 0);
        world.Frame();
        var pouch = SpellCards.PouchRow()!.battleSkillButtons;

        foreach (var (row, places) in new[] { (battle, new[] { -250f, -170f, 170f, 250f }), (pouch, new[] { -129f, -43f, 43f, 129f }) })
        {
            Assert.Equal([0, 1, 2, 3], row.Select(b => b.slotId));
            // The label is the slot's index plus one.
            Assert.Equal(["1", "2", "3", "4"], row.Select(b => b.keyText!.text));
            Assert.Equal(places, row.Select(b => b.GetComponent<RectTransform>()!.anchoredPosition.X));
            // Each button must have a picture of its own; a reference shared between copies would
            // make one slot draw another's spell.
            Assert.Equal(row.Count, row.Select(b => b.skillSprite).Distinct().Count());
        }
    }
}
