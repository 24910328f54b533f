/*
 * Exercises the furniture, outfit, rod, tool and fish cards by building them from catalogue
 * entries and reading back their texts and active flags. A test sets the player's level or wallet
 * on the shared fixture, creates entries, calls Build on a card and then inspects it. Purchases go
 * through moneyView.Click, so that payment, ownership, equipping and the redraw of the cards are
 * checked as one path, while Equip and Upgrade are also called directly. Level and money live in
 * the fixture and not in the card, so they must be set before the step that reads them.
 */
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Localisation;
using Tidehaven.Game.Shop;
using Tidehaven.Game.World.Players;

namespace Tidehaven.Game.Tests.Shop;

/// <summary>The cards' level locks, and buying, equipping and upgrading through their buttons.</summary>
public sealed class CardTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each test case and disposes it afterwards, so each case
    /// works on its own fixture.
    /// </summary>
    readonly ShopFixture shop = new();

    public void Dispose() => shop.Dispose();

    /// <summary>
    /// The two levels sit on either side of minRank 5: 4 is one too low, and 5 itself already
    /// unlocks, so the limit is inclusive.
    /// </summary>
    [Theory]
    [InlineData(4, true)]
    [InlineData(5, false)]
    public void A_piece_below_its_level_shows_question_marks_and_the_level_without_a_price(int level, bool locked)
    {
        shop.Levels.level = level;
        var card = shop.FurnitureCard(null);
        card.Build(shop.Item("Lamp", ItemType.FURNITURE, 60, minRank: 5));

        Assert.Equal(locked, card.lockedViewParent!.ActiveSelf);
        Assert.Equal(!locked, card.moneyView!.Owner.ActiveSelf);
        Assert.Equal(locked ? "??????" : Language.get("lamp"), card.itemName!.text);
        if (locked) Assert.Equal(Language.get("level") + " 5", card.lockedText!.text);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void An_outfit_above_the_players_level_is_locked_unless_owned(bool owned, bool locked)
    {
        shop.Levels.level = 2;
        var card = shop.SkinCard(null);
        // Level 2 is below levelToBuy 8 in both cases, so ownership alone decides whether the card
        // is locked.
        card.Build(shop.Skin("Captain", 90, levelToBuy: 8, owned: owned), true);

        Assert.Equal(locked, card.lockedView!.ActiveSelf);
        Assert.Equal(!locked, card.normalView!.ActiveSelf);
        if (locked) Assert.Equal(Language.get("level") + " 8", card.lockedText!.text);
        else Assert.True(card.equipButton!.ActiveSelf);
    }

    [Fact]
    public void A_rod_above_the_level_is_locked_with_its_level_but_an_owned_one_shows_without_price()
    {
        shop.Levels.level = 1;
        var locked = shop.RodCard(null);
        // Level 1 against levelToBuy 2 locks this rod, while the owned one below stays open
        // although its level of 18 is much further away.
        locked.Build(shop.Rod("OakRod", 1, 100, levelToBuy: 2), true);
        var owned = shop.RodCard(null);
        owned.Build(shop.Rod("GoldRod", 7, 60, levelToBuy: 18, owned: true), true);

        Assert.True(locked.lockedView!.ActiveSelf);
        Assert.Equal(Language.get("level") + " 2", locked.levelToUnlock!.text);
        // A locked rod has its name blanked, unlike a locked furniture card, which masks it with
        // question marks.
        Assert.Equal("", locked.itemNameText!.text);
        Assert.False(locked.moneyView!.Owner.ActiveSelf);
        Assert.False(owned.lockedView!.ActiveSelf);
        Assert.Equal((Language.get("goldrod"), "3-7", "2-5"), (owned.itemNameText!.text, owned.dayText!.text, owned.nightText!.text));
        Assert.False(owned.moneyView!.Owner.ActiveSelf);
    }

    [Fact]
    public void Buying_a_rod_pays_owns_and_equips_it_and_every_rod_card_shows_the_change()
    {
        shop.Levels.level = 2;
        shop.Wallet(150, 0);
        // The number after the name is the rod's index, which Rods.actual is compared with later:
        // 0 for bamboo, 1 for oak.
        var bamboo = shop.Rod("BambooRod", 0, 0, 1, owned: true);
        var oak = shop.Rod("OakRod", 1, 100, 2);
        var shopCard = shop.RodCard(null);
        shopCard.Build(oak, true);
        // Cards have to be in rodsBaseView to follow a purchase or an equip made on another card;
        // the pouch cards are added below for the same reason.
        shop.Rods.rodsBaseView.Add(shopCard);
        var pouchCards = new[] { bamboo, oak }.Select(r =>
        {
            var c = shop.RodCard(null);
            c.Build(r, false);
            shop.Rods.rodsBaseView.Add(c);
            return c;
        }).ToList();
        pouchCards.ForEach(c => c.UpdateCard());
        // Before the purchase the pouch card of the unowned oak rod keeps its first child hidden;
        // the same child must be active once the rod is owned.
        Assert.False(pouchCards[1].Owner.GetChild(0).ActiveSelf);

        shopCard.moneyView!.Click();

        // 150 less the price of 100 leaves 50.
        Assert.Equal(50, shop.Player.money);
        Assert.True(oak.available);
        Assert.Equal(1, shop.Rods.actual);
        Assert.False(shopCard.moneyView.Owner.ActiveSelf);
        Assert.True(shopCard.equippedText!.ActiveSelf);
        // The pouch shows the new rod equipped and offers the old one.
        Assert.True(pouchCards[1].Owner.GetChild(0).ActiveSelf);
        Assert.Equal((true, false), (pouchCards[1].equippedText!.ActiveSelf, pouchCards[1].equipButton!.ActiveSelf));
        Assert.Equal((false, true), (pouchCards[0].equippedText!.ActiveSelf, pouchCards[0].equipButton!.ActiveSelf));
        Assert.Contains("buyrod_OakRod", shop.World.Analytics.Events);

        // A second tap has nothing left to sell.
        shopCard.moneyView.Click();
        Assert.Equal(50, shop.Player.money);

        // Equipping the old rod from its own card must also turn the oak card back to offering its
        // equip button, without a call to UpdateCard here.
        pouchCards[0].Equip();
        Assert.Equal(0, shop.Rods.actual);
        Assert.Equal((false, true), (pouchCards[1].equippedText!.ActiveSelf, pouchCards[1].equipButton!.ActiveSelf));
    }

    [Fact]
    public void A_tool_upgrade_pays_the_next_levels_price_until_the_top_level_which_shows_its_mark()
    {
        shop.Wallet(100, 0);
        // The two numbers are the prices of levels 1 and 2, so 100 goes to 70 and then to 10, and
        // level 2 is the top.
        var axe = shop.Tool("Axe", 30, 60);
        var card = shop.ToolCard(null);
        card.Build(axe);
        Assert.Equal((Language.get("level") + " 0", "30"), (card.itemLevelText!.text, card.moneyView!.moneyText!.text));

        card.moneyView.Click();
        Assert.Equal((1, 70, "60"), (axe.level, shop.Player.money, card.moneyView.moneyText.text));
        card.moneyView.Click();
        Assert.Equal((2, 10), (axe.level, shop.Player.money));
        Assert.True(card.levelMaxText!.ActiveSelf);
        Assert.False(card.moneyView.Owner.ActiveSelf);
        Assert.False(card.upgradeText!.ActiveSelf);

        // The button's object is hidden by now, but Click and Upgrade can still be called from
        // code; neither may raise the level past 2 or charge again.
        card.moneyView.Click();
        card.Upgrade();
        Assert.Equal((2, 10), (axe.level, shop.Player.money));
    }

    [Fact]
    public void Buying_an_outfit_equips_it_and_the_list_shows_exactly_one_worn()
    {
        shop.Wallet(100, 0);
        var everyday = shop.Skin("Everyday", 0, owned: true);
        shop.Skin("Sailor", 40);
        shop.Skin("Fisher", 40);
        // The worn outfit is set before the list is generated, so that the purchase has an
        // equipped card to take over from.
        shop.Player.SetSkin(everyday);
        var list = shop.Generator(Types.ItemGeneratorArea.AVATAR, true, shop.SkinCard);
        list.Generate();
        var cards = list.content!.Children.Select(c => c.GetComponent<AvatarItemView>()!).ToList();

        // Cards follow the order in which the outfits were created, so index 1 is the Sailor
        // outfit: 100 less 40 leaves 60.
        cards[1].moneyView!.Click();

        Assert.Equal(60, shop.Player.money);
        Assert.Same(cards[1].reference, shop.Player.currentSkin);
        Assert.Equal([false, true, false], cards.Select(c => c.equippedText!.ActiveSelf));
        // An equip button needs an outfit that is owned but not worn. The third outfit is still
        // unowned, so it shows its price instead.
        Assert.Equal([true, false, false], cards.Select(c => c.equipButton!.ActiveSelf));
        Assert.True(cards[2].moneyView!.Owner.ActiveSelf);

        cards[0].Equip();
        Assert.Equal([true, false, false], cards.Select(c => c.equippedText!.ActiveSelf));
    }

    [Fact]
    public void A_fish_card_marks_a_held_fish_known_and_hides_an_unknown_one()
    {
        var held = shop.Fish("Sardine", 10, 2);
        var unknown = shop.Fish("Tuna", 40, 0);
        var a = shop.FishCard(null);
        a.Build(held, null);
        var b = shop.FishCard(null);
        b.Build(unknown, null);

        // Build itself sets know on the entry when the fish is held; the test never sets it.
        Assert.True(held.know);
        Assert.Equal((Language.get("sardine"), "2"), (a.fishName!.text, a.fishQuantity!.text));
        Assert.True(a.moneyView!.Owner.ActiveSelf);
        Assert.Equal("???????", b.fishName!.text);
        Assert.False(b.moneyView!.Owner.ActiveSelf);
    }
}
