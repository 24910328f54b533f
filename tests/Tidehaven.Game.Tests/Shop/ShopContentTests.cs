/*
 * Runs the booted game's own panels, to catch templates whose tabs, lists, buttons or tutorial
 * markers are wired wrongly. Each test calls Boot first, because the panel and player instances it
 * reads come into being while the content loads. It then opens a panel, runs a few frames so that
 * the lists can fill, and reads the cards through the Cards helper. Each test has a GameWorld of
 * its own, which Dispose tears down.
 */
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Crafting;
using Tidehaven.Game.Fishing;
using Tidehaven.Game.Fishing.Spells;
using Tidehaven.Game.Pouch;
using Tidehaven.Game.Shop;
using Tidehaven.Game.Tests.Support;
using Tidehaven.Game.UI;
using Tidehaven.Game.World.Players;

namespace Tidehaven.Game.Tests.Shop;

/// <summary>The pouch, the shop and the wardrobe as the boot scene builds them from their templates.</summary>
public sealed class ShopContentTests : IDisposable
{
    readonly GameWorld world = new(withGateManagers: false);

    public void Dispose() => world.Dispose();

    // Boot, then wait for the island and its player.
    void Boot()
    {
        // The loop below ends as soon as the island is active, the player is loaded and the
        // loading screen is done, or after 900 frames. Running out of frames raises nothing here;
        // the test then fails at its first use of something that has not loaded.
        world.BootRepositoryContent();
        for (int i = 0; i < 900 && !(SceneManager.ActiveSceneName == "MyIsland" && Player.instance is { loaded: true }
            && LoadScreenManager.instance is { IsLoading: false }); i++) world.Frame();
        world.Frames(5);
    }

    /// <summary>
    /// Takes the shown cards in their order under the list's content. The marker test picks cards
    /// by index, so it depends on that order.
    /// </summary>
    static List<SceneObject> Cards(ItemGenerator list) => list.content!.Children.Where(c => c.ActiveSelf).ToList();

    [BootContentFact]
    public void Every_tab_of_the_panels_shows_its_page_and_each_list_fills_with_cards_of_its_kind()
    {
        Boot();
        var pouch = PouchManager.instance!;
        var shop = ShopScreenManager.instance!;
        Assert.Equal((4, 4), (pouch.mainButtonManager!.buttons.Length, pouch.inventorySubButtonManager!.buttons.Length));
        Assert.Equal((8, 2, 3), (shop.mainButtonManager!.buttons.Length, shop.inventorySubButtonManager!.buttons.Length, shop.yardSubButtonManager!.buttons.Length));
        Assert.NotNull(pouch.craftItemGenerator);

        // Collects the area of each list met, over all the Visit calls, for the coverage check at
        // the end.
        var seen = new HashSet<Types.ItemGeneratorArea>();
        // Walks a bar from its first tab to its last. The caller passes the way to choose a tab,
        // since main tabs go through the panel's own Show method and sub tabs may go through their
        // bar.
        void Visit(ButtonManager bar, Action<int> choose)
        {
            for (int i = 0; i < bar.buttons.Length; i++)
            {
                choose(i);
                world.Frames(2);
                Assert.Equal(i, bar.Chosen());
                foreach (var list in bar.buttons[i]!.screenReference!.GetComponentsInChildren<ItemGenerator>())
                {
                    seen.Add(list.areaType);
                    // Recipes are the one area whose card depends on the list's purpose: one view
                    // for buying them, another for crafting. Areas not named here fall to the
                    // plain item card, so a new area with a card of its own needs a line.
                    Type card = list.areaType switch
                    {
                        Types.ItemGeneratorArea.FISH => typeof(FishCardView),
                        Types.ItemGeneratorArea.RODS => typeof(RodBaseView),
                        Types.ItemGeneratorArea.TOOLS => typeof(ToolBaseView),
                        Types.ItemGeneratorArea.SHIPS => typeof(ShipCardView),
                        Types.ItemGeneratorArea.SKILL => typeof(SkillCardView),
                        Types.ItemGeneratorArea.RECIPES => list.buy ? typeof(RecipeItemView) : typeof(CraftRecipeBaseView),
                        Types.ItemGeneratorArea.FURNITURES or Types.ItemGeneratorArea.ENVIRONMENT
                            or Types.ItemGeneratorArea.ENVIRONMENT_DECORATION => typeof(FurnitureCardView),
                        Types.ItemGeneratorArea.PREMIUM => typeof(PremiumItemView),
                        _ => typeof(ItemCardView),
                    };
                    // The template is checked instead of the cards, so the kind is proved even for
                    // a list that is empty.
                    Assert.NotNull(list.baseObject!.GetComponent(card));
                    // Some lists may rightly be empty for the booted player: skills, recipes,
                    // consumables, quest items, and materials when the list does not buy. A shop
                    // list of materials must have cards; a pouch list of them need not.
                    bool filled = list.areaType is not (Types.ItemGeneratorArea.SKILL or Types.ItemGeneratorArea.RECIPES
                        or Types.ItemGeneratorArea.CONSUMABLES or Types.ItemGeneratorArea.QUEST_ITEM) && (list.buy || list.areaType != Types.ItemGeneratorArea.MATERIAL);
                    if (filled) Assert.NotEmpty(Cards(list));
                }
            }
        }

        pouch.ShowPouch();
        Visit(pouch.mainButtonManager, i => pouch.ShowPouch(i, 0));
        // Main tab 0 is passed each time because the pouch heeds the sub index just for its
        // inventory.
        Visit(pouch.inventorySubButtonManager, i => pouch.ShowPouch(0, i));
        pouch.HidePouch();
        // The pouch gets 20 frames to finish closing before it is checked and the shop is opened.
        world.Frames(20);
        Assert.False(pouch.IsOpen());
        Visit(shop.mainButtonManager, shop.Show);
        // The yard's sub bar sits on main tab 3, so that tab is opened before its sub tabs are
        // visited.
        shop.Show(3);
        Visit(shop.yardSubButtonManager, i => shop.yardSubButtonManager.ActiveButton(i));
        shop.Show(ShopScreenManager.SellTab);
        Visit(shop.inventorySubButtonManager, i => shop.inventorySubButtonManager.ActiveButton(i));

        // Each area in the enum except AVATAR, which belongs to the wardrobe, must have turned up
        // in some list. Adding an area without a list in the pouch or the shop makes this fail.
        Assert.Superset(new HashSet<Types.ItemGeneratorArea>(Enum.GetValues<Types.ItemGeneratorArea>().Except([Types.ItemGeneratorArea.AVATAR])), seen);
        Assert.Empty(world.Log.Errors);
    }

    [BootContentFact]
    public void The_oak_rod_bought_from_its_shop_card_is_owned_equipped_and_paid_for()
    {
        Boot();
        // The purchase leaves 50 of these 150, so the rod costs 100. Money and level are set
        // before the shop opens, so its cards are built against them.
        Player.instance!.money = 150;
        LevelManager.instance!.level = 2;
        var shop = ShopScreenManager.instance!;
        shop.Show(0);
        world.Frames(2);

        var rods = shop.mainButtonManager!.buttons[0]!.screenReference!.GetComponentInChildren<ItemGenerator>()!;
        var oak = Cards(rods).Select(c => c.GetComponent<RodBaseView>()!).Single(c => c.reference!.uniqueName == "OakRod");
        var button = oak.moneyView!.Owner.GetComponent<Button>()!;
        // Invoking the button's own click event tests the wiring the template carries, which a
        // direct call on the price view would bypass.
        button.onClick.Invoke(button.Owner);

        Assert.Equal(50, Player.instance.money);
        Assert.True(oak.reference!.available);
        // Buying also equips: the rod in use is now this one, and the card shows its equipped
        // label where the price button was.
        Assert.Same(oak.reference, Rods.GetRod());
        Assert.False(oak.moneyView.Owner.ActiveSelf);
        Assert.True(oak.equippedText!.ActiveSelf);
    }

    [BootContentFact]
    public void The_wardrobe_lists_the_outfits_of_the_body_with_the_worn_one_in_its_preview()
    {
        Boot();
        var avatar = AvatarScreenManager.instance!;
        avatar.Show();
        world.Frames(3);

        var cards = Cards(avatar.generator!).Select(c => c.GetComponent<AvatarItemView>()!).ToList();
        // Needed before the check below, because Assert.All passes on an empty list.
        Assert.NotEmpty(cards);
        Assert.All(cards, c => Assert.Equal(Player.instance!.genre, c.reference!.genre));
        Assert.True(avatar.malePreview!.Enabled || avatar.femalePreview!.Enabled);
        avatar.Hide();
        Assert.False(avatar.IsOpen());
    }

    [BootContentFact]
    public void The_card_templates_carry_the_tutorials_markers_to_the_cards_its_steps_point_at()
    {
        Boot();
        // Gives the food list a card to show; with nothing in it, taking its first card below
        // would throw.
        Items.GetItem("Apple")!.addGlobal(1, false);
        var pouch = PouchManager.instance!;
        var shop = ShopScreenManager.instance!;
        // A marker registers once its object is shown; the boats' price button stays hidden while they sell nothing.
        static string? Mark(Component part) => part.Owner.GetComponent<Tidehaven.Game.Story.CinematicIdentifier>()?.identifier;
        // Finds the list on a tab's page and returns its shown cards. The tab must already be open
        // and some frames run, or the list may still be empty.
        List<SceneObject> Page(ButtonManager bar, int tab) =>
            Cards(bar.buttons[tab]!.screenReference!.GetComponentInChildren<ItemGenerator>()!);

        pouch.ShowPouch(0, 2);
        world.Frames(3);
        var food = Page(pouch.inventorySubButtonManager!, 2)[0].GetComponent<ItemCardView>()!;
        Assert.Equal("EatButton", Mark(food.useBtn!));
        pouch.ShowPouch(3, 0);
        world.Frames(3);
        // The tutorial crafts the plank: its card keeps its place, second after the fried anchovy.
        var crafting = Page(pouch.mainButtonManager!, 3)[1].GetComponent<CraftRecipeBaseView>()!;
        Assert.Equal("plank", crafting.reference!.uniqueName);
        Assert.Equal("CraftButton", Mark(crafting.craftButton!));
        pouch.HidePouch();
        world.Frames(20);

        shop.Show(3);
        world.Frames(3);
        var aquarium = Page(shop.yardSubButtonManager!, 0)[0].GetComponent<FurnitureCardView>()!;
        // Confirms that the first card really is the small aquarium before its marker is read, so
        // a change of order shows up as such.
        Assert.Equal("AquariumSmall", aquarium.reference!.showName);
        Assert.Equal("BuyMobile", Mark(aquarium.moneyView!));
        shop.Show(4);
        world.Frames(3);
        Assert.Equal("BuyShip", Mark(Page(shop.mainButtonManager!, 4)[0].GetComponent<ShipCardView>()!.moneyView!));
    }
}
