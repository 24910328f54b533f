/*
 * Checks how ItemGenerator picks, orders and rebuilds the cards of a list. Each test puts entries
 * in the fixture's catalogue, makes a generator for one area with a function that builds its
 * template card, calls Generate and compares the references of the cards with the expected
 * entries. The buy flag switches between shop and inventory mode, and the area decides what that
 * means. Markers and rebuilt cards are checked after the world has run a frame or more.
 */
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Shop;
using Tidehaven.Game.Story;

namespace Tidehaven.Game.Tests.Shop;

/// <summary>Which entries get a card, in which order, in shop and inventory mode.</summary>
public sealed class ItemGeneratorTests : IDisposable
{
    readonly ShopFixture shop = new();

    public void Dispose() => shop.Dispose();

    /// <summary>
    /// Reads the cards in child order, which is the order on screen. Inactive children are skipped,
    /// and a card without a T would give a null entry.
    /// </summary>
    static List<T> Cards<T>(ItemGenerator g) where T : Component =>
        g.content!.Children.Where(c => c.ActiveSelf).Select(c => c.GetComponent<T>()!).ToList();

    [Fact]
    public void Priced_lists_put_gem_prices_after_every_money_price_and_keep_catalogue_order_for_equal_keys()
    {
        // The gem price of 1 is the lowest number here, yet it must come after the money price of
        // 99,999.
        var gem = shop.Item("Crown", ItemType.FURNITURE, 1, Types.MoneyType.GEM);
        var dear = shop.Item("Throne", ItemType.FURNITURE, 99_999);
        var chairA = shop.Item("ChairA", ItemType.FURNITURE, 50);
        var cheap = shop.Item("Stool", ItemType.FURNITURE, 5);
        var chairB = shop.Item("ChairB", ItemType.FURNITURE, 50);

        // The input is shuffled, but ChairA stays ahead of ChairB. Both cost 50, so their order
        // holds only if the sort is stable.
        Assert.Equal([cheap, chairA, chairB, dear, gem], ItemGenerator.ByPrice([gem, dear, chairA, cheap, chairB]));

        var list = shop.Generator(Types.ItemGeneratorArea.FURNITURES, true, shop.FurnitureCard);
        list.Generate();
        Assert.Equal([cheap, chairA, chairB, dear, gem], Cards<FurnitureCardView>(list).Select(c => c.reference));
    }

    [Fact]
    public void The_small_aquarium_comes_first_with_the_buy_marker_and_a_second_build_adds_no_second_marker()
    {
        shop.Item("Stool", ItemType.FURNITURE, 5);
        // At 120 the aquarium would follow the stool at 5 by price, so first place shows that it
        // is put ahead of the sort.
        var aquarium = shop.Item("AquariumSmall", ItemType.FURNITURE, 120);
        aquarium.showName = "AquariumSmall";
        var list = shop.Generator(Types.ItemGeneratorArea.FURNITURES, true, shop.FurnitureCard);

        list.Generate();
        // The marker is looked up in the registry after a frame has run.
        shop.World.Frame();
        Assert.Same(aquarium, Cards<FurnitureCardView>(list)[0].reference);
        Assert.True(CinematicIdentifier.IsRegistered("BuyMobile"));

        // The marker is searched for under the whole content, so one left behind by the first
        // build would make Single fail.
        list.Rebuild();
        shop.World.Frame();
        Assert.Single(list.content!.GetComponentsInChildren<CinematicIdentifier>());
    }

    /// <summary>
    /// The apple is held but is a consumable, so neither mode lists it. Wood and rope have no
    /// stock, which hides them just in the pouch.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { "Wood", "Stone", "Rope" })]
    [InlineData(false, new[] { "Stone" })]
    public void The_shop_lists_every_material_and_the_pouch_only_those_held(bool buy, string[] listed)
    {
        shop.Item("Wood", ItemType.MATERIAL, 6);
        shop.Item("Stone", ItemType.MATERIAL, 6, count: 2);
        shop.Item("Apple", ItemType.CONSUMABLE, 3, count: 1);
        shop.Item("Rope", ItemType.MATERIAL, 10);
        var list = shop.Generator(Types.ItemGeneratorArea.MATERIAL, buy, o => shop.ItemCard(o, Types.MoneyViewButton.BUY));

        list.Generate();

        Assert.Equal(listed, Cards<ItemCardView>(list).Select(c => c.reference!.uniqueName));
    }

    [Fact]
    public void Consumables_are_listed_only_while_held_even_in_the_shop_and_the_first_use_button_is_marked()
    {
        shop.Item("Apple", ItemType.CONSUMABLE, 3, count: 1);
        // Bread has no stock and is left out although buy is true, so the flag does not widen this
        // area as it does for materials.
        shop.Item("Bread", ItemType.CONSUMABLE, 3);
        shop.Item("Soup", ItemType.CONSUMABLE, 3, count: 4);
        var list = shop.Generator(Types.ItemGeneratorArea.CONSUMABLES, true, o => shop.ItemCard(o, Types.MoneyViewButton.NONE));

        list.Generate();
        shop.World.Frame();

        var cards = Cards<ItemCardView>(list);
        Assert.Equal(["Apple", "Soup"], cards.Select(c => c.reference!.uniqueName));
        Assert.Equal("EatButton", cards[0].useBtn!.GetComponent<CinematicIdentifier>()!.identifier);
        Assert.Null(cards[1].useBtn!.GetComponent<CinematicIdentifier>());
    }

    [Fact]
    public void The_fish_list_follows_the_pouch_order_and_skips_fish_hidden_from_it()
    {
        // Tuna is created first but has pouch order 3, so Sardine with 1 comes before it. The
        // hidden fish has order 0 and would lead the list if it were not skipped. None of them is
        // held, so stock does not matter here.
        var late = shop.Fish("Tuna", 40, 0, pouchOrder: 3);
        var early = shop.Fish("Sardine", 10, 0, pouchOrder: 1);
        var hidden = shop.Fish("Boot", 0, 0, pouchOrder: 0);
        hidden.hideStore = true;
        var list = shop.Generator(Types.ItemGeneratorArea.FISH, false, shop.FishCard);

        list.Generate();

        Assert.Equal([early, late], Cards<FishCardView>(list).Select(c => c.reference));
    }

    [Fact]
    public void Clearing_destroys_the_first_list_only_and_the_rebuild_comes_a_frame_later()
    {
        shop.Item("Wood", ItemType.MATERIAL, 6);
        var list = shop.Generator(Types.ItemGeneratorArea.MATERIAL, true, o => shop.ItemCard(o, Types.MoneyViewButton.BUY));
        // Both contents get the same template and area, so the one material gives each of them one
        // card to start with.
        list.content2 = new SceneObject("Content2", list.Owner);
        list.baseObject2 = list.baseObject;
        list.areaType2 = Types.ItemGeneratorArea.MATERIAL;
        list.Generate();
        Assert.Equal((1, 1), (list.content!.ChildCount, list.content2.ChildCount));

        list.DeleteAllAndRebuild();
        // The first list is already empty of active cards in the same frame; the new card is
        // looked for after two more frames.
        Assert.Empty(Cards<ItemCardView>(list));
        shop.World.Frames(2);
        Assert.Single(Cards<ItemCardView>(list));
        // The second list keeps its old card and gains the rebuilt one.
        Assert.Equal(2, list.content2.ChildCount);
    }

    [Fact]
    public void The_wardrobe_lists_the_outfits_of_the_players_body_that_are_offered_or_owned()
    {
        var offered = shop.Skin("Sailor", 50);
        var hidden = shop.Skin("Secret", 50);
        hidden.hideShop = true;
        var ownedHidden = shop.Skin("Gift", 0, owned: true);
        // An owned outfit is listed even when it is hidden from the shop, while the unowned hidden
        // one is dropped. The free gift comes after the outfit at 50, so this list is not sorted
        // by price.
        ownedHidden.hideShop = true;
        shop.Skin("Dress", 50, genre: Types.Genre.FEMALE);
        var list = shop.Generator(Types.ItemGeneratorArea.AVATAR, true, shop.SkinCard);

        list.Generate();

        Assert.Equal([offered, ownedHidden], Cards<AvatarItemView>(list).Select(c => c.reference));
    }
}
