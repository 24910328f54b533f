/*
 * Tests the card that sells, equips and upgrades a spell. Boot loads the game's content and makes
 * sure there is a pouch, a slot row and a player; Card then builds one card from its template. The
 * tests set the spell's state, click the card's buttons, and compare the visible parts with the
 * catalogue, the row and the player's money. The selected slot of the row decides which equip
 * button a card offers, so the cards depend on the row as well as on their own spell.
 */
using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Fishing;
using Tidehaven.Game.Fishing.Spells;
using Tidehaven.Game.Pouch;
using Tidehaven.Game.Shop;
using Tidehaven.Game.Tests.Support;
using Tidehaven.Game.UI;
using Tidehaven.Game.World.Players;

namespace Tidehaven.Game.Tests.Fishing;

/// <summary>The authored spell card over the game's own catalogues, with a pouch and its row of slot buttons.</summary>
public sealed class SkillCardViewTests : IDisposable
{
    readonly GameWorld world = new(withGateManagers: false);
    PouchManager pouch = null!;
    SkillButtonManager row = null!;
    SceneObject list = null!;

    public void Dispose() => world.Dispose();

    static EffectAttrs Spells => EffectAttrs.instance!;
    static Spell SpellOf(int id) => Spells.spells.First(s => s.id == id);

    void Boot()
    {
        world.BootRepositoryContent();
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        // The booted content may already have a pouch; a second one is made only when there is
        // none.
        pouch = PouchManager.instance ?? new SceneObject("Pouch", canvas).AddComponent<PouchManager>();
        row = SceneObject.Instantiate(ContentLibrary.Current!.GetTemplate(SkillButtonManager.PouchTemplate)!, canvas).GetComponent<SkillButtonManager>()!;
        // Cards read the selected slot through the pouch, so it must point at the row the tests
        // click.
        pouch.skillButtonManager = row;
        if (Player.instance is null) new SceneObject("Player").AddComponent<Player>();
        list = new SceneObject("List", canvas);
        list.AddComponent<RectTransform>();
        world.Frame();
    }

    SkillCardView Card(Spell spell)
    {
        var card = SceneObject.Instantiate(ContentLibrary.Current!.GetTemplate(SkillCardView.Template)!, list).GetComponent<SkillCardView>()!;
        // Build ties the card to its spell; the frame after it lets the new object start before a
        // test reads it.
        card.Build(spell);
        world.Frame();
        return card;
    }

    /// <summary>
    /// Calls the click handlers directly, so neither the pointer nor the button's interactable flag
    /// plays a part.
    /// </summary>
    static void Click(SceneObject? button) => button!.GetComponent<Button>()!.onClick.Invoke(button);

    /// <summary>
    /// Lists the active parts in this fixed order, so one string shows both what is visible and
    /// what is not. Only each part's own switch is read, not its parents'.
    /// </summary>
    static string Shown(SkillCardView c) => string.Join(" ", new (string name, SceneObject? o)[]
    {
        ("locked", c.lockedArea), ("learnable", c.notLearnedArea), ("bought", c.buyedArea), ("equipped", c.equipedArea),
        ("buy", c.moneyBtn!.Owner), ("equip", c.equipBtn), ("unequip", c.unequipBtn), ("override", c.overrideBtn),
        ("level", c.skillLevelText!.Owner), ("upgrade", c.buttonPlus[0]),
    }.Where(p => p.o!.ActiveSelf).Select(p => p.name));

    [BootContentTheory]
    [InlineData(0, 0, -1, "locked")]
    [InlineData(1, 0, -1, "learnable buy")]
    [InlineData(1, 1, -1, "bought equip level upgrade")]
    [InlineData(1, 1, 2, "equipped unequip level upgrade")]   // in the selected slot
    [InlineData(1, 1, 0, "equipped equip level upgrade")]     // in another slot; the selected one is empty
    public void A_card_shows_the_state_of_its_spell_and_the_buttons_for_the_selected_slot(int available, int buyed, int inSlot, string shown)
    {
        Boot();
        // Selects slot 2 before the card is built; the last two cases differ only in whether the
        // spell sits in that slot.
        Click(row.battleSkillButtons[2].Owner);
        var freeze = SpellOf(5); // unlocked at level 8; the player is at 1
        (freeze.available, freeze.buyed) = (available, buyed);
        // -1 stands for not equipped.
        if (inSlot >= 0) EffectAttrs.EquipSpell(freeze, inSlot);

        var card = Card(freeze);

        Assert.Equal(shown, Shown(card));
        Assert.Equal("Frost Line", card.skillNameText!.text);
        Assert.Equal("Unlocks at level: 8", card.lockText!.text);
    }

    [BootContentFact]
    public void A_spell_not_for_sale_never_shows_its_price_and_another_spell_in_the_slot_offers_the_swap()
    {
        Boot();
        var keenEye = SpellOf(4);
        keenEye.available = 1;
        // A negative price marks a spell that is not for sale, so the card is learnable but has no
        // buy button.
        keenEye.buyPrice = -1;
        Assert.DoesNotContain("buy", Shown(Card(keenEye)));

        var strength = SpellOf(1);
        strength.available = strength.buyed = keenEye.buyed = 1;
        // Slot 0 is selected from the start, so strength finds keenEye there and offers the
        // override instead of a plain equip.
        EffectAttrs.EquipSpell(keenEye, 0);
        Assert.Equal("bought override level upgrade", Shown(Card(strength)));
    }

    [BootContentFact]
    public void Equipping_into_the_selected_slot_empties_the_old_slot_and_a_swap_takes_the_slot_from_another_spell()
    {
        Boot();
        var strength = SpellOf(1);
        var keenEye = SpellOf(4);
        strength.available = strength.buyed = keenEye.available = keenEye.buyed = 1;
        EffectAttrs.EquipSpell(strength, 1);
        var card = Card(strength);
        var other = Card(keenEye);

        Click(row.battleSkillButtons[3].Owner);
        Click(card.equipBtn);
        // The array holds a spell id per slot, and 0 is an empty slot. Strength has left slot 1,
        // as a spell may sit in one slot only.
        Assert.Equal(new[] { 0, 0, 0, 1 }, Spells.actual);
        Assert.Same(strength.sprite, row.battleSkillButtons[3].skillSprite!.sprite);
        // This card was not clicked; it changes because equipping refreshes the other cards as
        // well.
        Assert.True(other.overrideBtn!.ActiveSelf, "every card was refreshed");

        Click(other.overrideBtn);
        Assert.Equal(new[] { 0, 0, 0, 4 }, Spells.actual);
        // Strength has lost its slot without a click on its own card, and now offers to take it
        // back.
        Assert.Equal("bought override level upgrade", Shown(card));

        Click(other.unequipBtn);
        Assert.Equal(new[] { 0, 0, 0, 0 }, Spells.actual);
    }

    [BootContentFact]
    public void Buying_through_the_price_button_pays_and_an_upgrade_costs_the_current_levels_price_and_pops_the_next_pip()
    {
        Boot();
        var player = Player.instance!;
        player.money = 1000;
        var strength = SpellOf(1);
        strength.available = 1;
        var card = Card(strength);

        Click(card.moneyBtn!.Owner);

        Assert.Equal(1, strength.buyed);
        Assert.Equal(1000 - strength.buyPrice, player.money);
        // Pips count from the first level, so a spell just bought at level 0 already lights one.
        var pips = card.upgradeBarView[0]!.upgradeItems;
        Assert.True(pips[0].activeObj!.ActiveSelf);
        Assert.False(pips[1].activeObj!.ActiveSelf);
        Assert.Equal("Upgrade: " + strength.levels[0].price, card.upgradeCostText[0]!.text);

        // Taken after the purchase, so the next check sees the upgrade's cost alone.
        int money = player.money;
        Click(card.buttonPlus[0]);
        // The price is read from the level being left: going from 0 to 1 costs levels[0].price.
        Assert.Equal((1, money - strength.levels[0].price), (strength.level, player.money));
        Assert.Equal("Upgrade: " + strength.levels[1].price, card.upgradeCostText[0]!.text);
        // The level is stored from 0 and shown from 1.
        Assert.Equal("2", card.skillLevelText!.text);
        // A pip gained by an upgrade plays its animation, unlike those already lit when the card
        // is first shown.
        Assert.True(pips[1].animator!.IsInState("Play"));
    }

    [BootContentFact]
    public void Without_the_money_an_upgrade_only_says_so_and_at_the_last_level_no_upgrade_is_offered()
    {
        Boot();
        Player.instance!.money = 0;
        var strength = SpellOf(1);
        strength.available = strength.buyed = 1;
        var card = Card(strength);

        Click(card.buttonPlus[0]);

        // The refusal must leave the level as it was; the only result is the message.
        Assert.Equal(0, strength.level);
        Assert.True(MsgInfoManager.instance!.IsOpen());
        Assert.Equal("Not enough money to upgrade this spell.", MsgInfoManager.instance.text!.text);

        // Levels are indexed from 0, so this is the last one. It is set behind the card's back,
        // hence the call to UpdateCard.
        strength.level = strength.levels.Count - 1;
        card.UpdateCard();
        Assert.False(card.buttonPlus[0]!.ActiveSelf || card.upgradeCostText[0]!.Owner.ActiveSelf);
    }

    [BootContentFact]
    public void The_pips_light_once_without_animation_when_first_shown_and_hide_past_the_last_level()
    {
        Boot();
        var invert = SpellOf(7); // two levels
        invert.available = invert.buyed = 1;
        invert.level = 1;
        var card = Card(invert);
        var pips = card.upgradeBarView[0]!.upgradeItems;

        // Level 1 lights two pips, and two levels show two of the bar's five.
        Assert.Equal(new[] { true, true, false, false, false }, pips.Select(p => p.activeObj!.ActiveSelf));
        Assert.Equal(new[] { true, true, false, false, false }, pips.Select(p => p.obj!.ActiveSelf));
        Assert.True(pips[1].animator!.IsInState("Stop"));

        // Switched off by hand as a marker: if a later refresh lit the pips again, this one would
        // come back on.
        pips[0].activeObj!.SetActive(false);
        card.Owner.SetActive(false);
        card.Owner.SetActive(true);
        card.UpdateCard();
        Assert.False(pips[0].activeObj!.ActiveSelf, "a later refresh does not light the pips again");
    }

    [BootContentFact]
    public void The_generator_makes_a_card_per_usable_spell_and_a_destroyed_card_leaves_the_pouch()
    {
        Boot();
        var generator = list.AddComponent<ItemGenerator>();
        generator.areaType = Types.ItemGeneratorArea.SKILL;
        generator.content = list;
        generator.baseObject = ContentLibrary.Current!.GetTemplate(SkillCardView.Template);
        // The pouch may already hold cards from the booted content, so the counts are compared
        // with this number and not with 0.
        int before = pouch.skillCardView.Count;

        generator.Generate();

        var cards = list.GetComponentsInChildren<SkillCardView>();
        // Catalogue order is kept, and spells that only fish can use get no card.
        Assert.Equal(Spells.spells.Where(s => s.condition != Types.SkillCondition.FISH_ONLY).Select(s => s.id), cards.Select(c => c.reference!.id));
        Assert.Equal(before + cards.Count, pouch.skillCardView.Count);

        generator.DeleteAll();
        // Destroyed objects go at the end of a frame, and only then have the cards left the pouch.
        world.Frame();
        Assert.Equal(before, pouch.skillCardView.Count);
        // Must run without an exception, which a destroyed card still in the list could cause.
        pouch.UpdateAllCardView();
    }
}
