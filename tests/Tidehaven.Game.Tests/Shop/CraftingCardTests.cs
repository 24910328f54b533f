/*
 * Covers the crafting card, its requirement rows, the shop's recipe card and the two generated
 * lists that hold them. Tests set stock, level and recipe flags on the crafting fixture, build
 * cards, then call Craft or click a price button and step the world's frames by hand. Craft takes
 * the ingredients and starts or extends a job in crafts, and the card shows that job's state.
 * Buying a recipe links the lists: the shop card goes and a crafting card appears in the pouch's
 * list. Stock or level changed directly on the data reaches an existing card through UpdateCard.
 */
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Core.Behaviours;
using Tidehaven.Game.Crafting;
using Tidehaven.Game.Localisation;
using Tidehaven.Game.Pouch;
using Tidehaven.Game.Shop;
using Tidehaven.Game.Story;
using Tidehaven.Game.Tests.Catalogues;
using Tidehaven.Game.World.Players;

namespace Tidehaven.Game.Tests.Shop;

public class CraftingCardTests : IDisposable
{
    readonly CraftingFixture f = new();
    readonly LevelManager levels;

    public CraftingCardTests()
    {
        // The level manager is placed in the scene before Load, and the tests change its level to
        // lock and unlock recipes.
        levels = new SceneObject("Levels", f.world.Managers).AddComponent<LevelManager>();
        f.Load();
    }

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Builds a requirement by item name and kind, without touching the stock of that item.
    /// </summary>
    RequireItem Need(string name, Types.ItemType type, int n) => new() { itemName = name, itemType = type, quantity = n };

    /// <summary>
    /// Colour and completion are separate answers. From the needed count upwards both agree, as
    /// with 3/3 and 2/3, but the 0/0 row is green and still not completed.
    /// </summary>
    [Theory]
    [InlineData("Wood", Types.ItemType.ITEM, 3, 3, "<color=green>3/3</color>", true)]
    [InlineData("Wood", Types.ItemType.ITEM, 2, 3, "<color=red>2/3</color>", false)]
    [InlineData("Anchovy", Types.ItemType.FISH, 2, 2, "<color=green>2/2</color>", true)]
    [InlineData("Anchovy", Types.ItemType.FISH, 1, 2, "<color=red>1/2</color>", false)]
    [InlineData("Nothing", Types.ItemType.ITEM, 0, 0, "<color=green>0/0</color>", false)]
    public void A_requirement_row_is_green_and_completed_from_exactly_the_count_needed(
        string name, Types.ItemType type, int owned, int needed, string text, bool completed)
    {
        // Stock is set just for the anchovy and for wood; the entry called Nothing is given none,
        // so its row counts 0.
        if (type == Types.ItemType.FISH) f.Anchovy.quantity = owned;
        else if (name == "Wood") f.Item("Wood").globalCount = owned;
        var row = new SceneObject("Row").AddComponent<RequireItemView>();
        row.quantityText = new SceneObject("Quantity", row.Owner).AddComponent<Text>();

        row.Build(Need(name, type, needed));

        Assert.Equal(text, row.quantityText.text);
        Assert.Equal(completed, row.Completed());
    }

    [Fact]
    public void Crafting_takes_the_ingredients_and_a_second_craft_joins_the_running_job()
    {
        // The recipe takes 2 anchovies a time, so 5 goes to 3 and then to 1, which is too few for
        // a third craft.
        f.Anchovy.quantity = 5;
        var card = f.Card("fried_anchovyr");
        Assert.Single(card.allRequires);
        Assert.True(card.craftButton!.interactable);
        Assert.False(card.progressBar!.ActiveSelf);

        card.Craft();
        Assert.Equal(3, f.Anchovy.quantity);
        // The row shows the stock left after the craft, 3 of 2 needed, so it is still green and a
        // second craft is possible.
        Assert.Equal("<color=green>3/2</color>", card.allRequires[0].quantityText!.text);
        Assert.True(card.progressBar.ActiveSelf);
        // Four frames of one second bring the first job to 4 seconds, so that the next check can
        // tell a joined job from a restarted one.
        f.world.Frames(4, 1f);

        card.Craft();
        Assert.Equal(1, f.Anchovy.quantity);
        Assert.False(card.craftButton.interactable);
        var job = Assert.Single(f.crafts.crafts.Values);
        // The second craft raises the quantity of the same job to 2 and leaves its elapsed time at
        // 4; a new job would show up as a second entry or a time of 0.
        Assert.Equal((2, 4f), (job.quantityToCraft, job.currentCraftTime));
        Assert.Equal("2", card.craftQuantityText!.text);
        Assert.True(card.progressBar.ActiveSelf);
    }

    [Fact]
    public void A_card_rebuilt_while_its_product_is_queued_shows_the_running_job()
    {
        f.Item("Wood").globalCount = 2;
        f.Card("plank").Craft();
        // This second card never had Craft called on it, so its bar and quantity can come only
        // from the job already running for the product.
        var again = f.Card("plank", register: false);
        Assert.True(again.progressBar!.ActiveSelf);
        Assert.Equal("1", again.craftQuantityText!.text);
        Assert.Equal(0, f.Item("Wood").globalCount);
    }

    [Fact]
    public void With_always_craft_nothing_is_taken_and_the_button_is_always_interactable()
    {
        // The flag is set before the card is built. With no wood in stock the button must still be
        // usable, and the count must stay at 0 and not go negative.
        f.global.alwaysCraft = true;
        var card = f.Card("plank");
        Assert.True(card.craftButton!.interactable);
        card.Craft();
        card.Craft();
        Assert.Equal(0, f.Item("Wood").globalCount);
        // The job is found by the product's key, item_plank, and both crafts are counted in it.
        Assert.Equal(2, f.Job("item_plank").quantityToCraft);
    }

    [Fact]
    public void A_recipe_above_the_players_level_is_locked_on_both_cards_without_a_craft_or_price_button()
    {
        var recipe = f.Recipe("plank");
        // Level 4 is one short of 5. The second half of the test raises the level to exactly 5,
        // which is enough to unlock.
        recipe.levelToBuy = 5;
        levels.level = 4;
        var card = f.Card("plank");
        // On the crafting card the lock does not replace the normal view: both are active at once,
        // and the craft button is hidden separately.
        Assert.True(card.lockedView!.ActiveSelf && card.normalView!.ActiveSelf);
        Assert.Equal(Language.get("unlock_at") + " 5", card.lockedText!.text);
        Assert.False(card.craftButton!.Owner.ActiveSelf);
        // No requirement rows are made while the recipe is locked.
        Assert.Empty(card.allRequires);

        var shop = ShopCard(recipe);
        Assert.Equal(Language.get("level") + " 5", shop.lockedViewText!.text);
        Assert.False(shop.moneyView!.Owner.ActiveSelf);
        // The lock's level takes the description's place.
        Assert.False(shop.description!.Owner.ActiveSelf);

        // Both existing cards are updated explicitly after the level changes, so the test relies
        // on UpdateCard, and not on a rebuild, to lift the lock.
        levels.level = 5;
        card.UpdateCard();
        shop.UpdateCard();
        Assert.False(card.lockedView.ActiveSelf);
        Assert.True(card.craftButton.Owner.ActiveSelf);
        Assert.True(shop.moneyView.Owner.ActiveSelf);
        Assert.True(shop.description.Owner.ActiveSelf);
    }

    /// <summary>
    /// Wires the child texts and the price button before Build, because Build fills them in. The
    /// description is created just when the component has none yet.
    /// </summary>
    RecipeItemView ShopCard(Recipe recipe, SceneObject? list = null)
    {
        var card = Template<RecipeItemView>("RecipeCard", list);
        card.moneyView = new SceneObject("Price", card.Owner).AddComponent<MoneyView>();
        card.lockedViewText = new SceneObject("LockedText", card.Owner).AddComponent<Text>();
        card.description ??= new SceneObject("Description", card.Owner).AddComponent<Text>();
        card.Build(recipe);
        return card;
    }

    /// <summary>
    /// Adds the component to a fresh scene object, under the given parent or at the root when that
    /// is null.
    /// </summary>
    static T Template<T>(string name, SceneObject? parent) where T : Component, new()
    {
        var o = new SceneObject(name, parent);
        return o.AddComponent<T>();
    }

    // A shop list of recipe cards with price buttons, and the pouch's crafting list they add to.
    (ItemGenerator shop, ItemGenerator pouch) Lists()
    {
        // The template is inactive and sits under the managers, outside the list's content, so
        // counting the content's children does not include it.
        var shopCard = new SceneObject("RecipeCard", f.world.Managers, active: false);
        var view = shopCard.AddComponent<RecipeItemView>();
        view.moneyView = new SceneObject("Price", shopCard).AddComponent<MoneyView>();
        view.moneyView.stateButton = Types.MoneyViewButton.BUY;
        view.lockedView = new SceneObject("Locked", shopCard, active: false);
        var shop = new SceneObject("RecipeShop").AddComponent<ItemGenerator>();
        shop.areaType = Types.ItemGeneratorArea.RECIPES;
        // With buy set the recipe list offers the unknown recipes; the pouch's generator below
        // leaves it unset and lists the known ones.
        shop.buy = true;
        shop.baseObject = shopCard;
        shop.content = new SceneObject("Content", shop.Owner);

        var craftCard = new SceneObject("CraftingCard", f.world.Managers, active: false);
        var craft = craftCard.AddComponent<CraftRecipeBaseView>();
        craft.craftButton = new SceneObject("CraftButton", craftCard).AddComponent<Button>();
        craft.requireArea = new SceneObject("Requires", craftCard);
        // The tutorial's marker, as the crafting card's template carries it.
        var mark = craftCard.AddComponent<TutorialMark>();
        (mark.identifier, mark.part, mark.entry, mark.keepFirst) = ("CraftButton", craft.craftButton.Owner, "fried_anchovyr", true);
        var pouch = new SceneObject("CraftList").AddComponent<ItemGenerator>();
        pouch.areaType = Types.ItemGeneratorArea.RECIPES;
        pouch.baseObject = craftCard;
        pouch.content = new SceneObject("Content", pouch.Owner);
        // A bought recipe gets its crafting card through the pouch manager's craftItemGenerator,
        // so the purchase test depends on this link.
        new SceneObject("Pouch").AddComponent<PouchManager>().craftItemGenerator = pouch;
        return (shop, pouch);
    }

    [Fact]
    public void The_lists_show_unknown_recipes_for_sale_and_known_ones_for_crafting_by_level_with_the_tutorial_card_marked()
    {
        // The unknown rope (level 3) and salad (level 2) belong in the shop, in level order. The
        // hidden recipe is known, yet must appear in neither list.
        f.AddRecipe("rope", "Rope", 1f).levelToBuy = 3;
        f.AddRecipe("hidden", "Plank", 1f).hide = true;
        f.AddRecipe("salad", "FriedAnchovy", 1f).levelToBuy = 2;
        f.Recipe("plank").levelToBuy = 2;
        f.Recipe("plank").hasRecipe = true;
        f.Recipe("hidden").hasRecipe = true;
        f.Recipe("fried_anchovyr").hasRecipe = true;
        // By level the anchovy recipe (4) would come after plank (2), so finding it first proves
        // that the marker's keepFirst moved it.
        f.Recipe("fried_anchovyr").levelToBuy = 4;
        var (shop, pouch) = Lists();

        shop.Generate();
        pouch.Generate();
        // The marker takes effect over a frame, so the order and the registered button are read
        // after it.
        f.world.Frame();

        Assert.Equal(["salad", "rope"], shop.content!.Children.Select(c => c.GetComponent<RecipeItemView>()!.reference!.uniqueName));
        var cards = pouch.content!.Children.Select(c => c.GetComponent<CraftRecipeBaseView>()!).ToList();
        Assert.Equal(["fried_anchovyr", "plank"], cards.Select(c => c.reference!.uniqueName)); // kept first
        // The registered views are sorted by name before comparing, so the check covers which
        // cards are registered and not in what order. The expected list happens to be
        // alphabetical.
        Assert.True(cards.SequenceEqual(f.crafts.craftRecipeBaseViews.OrderBy(c => c.reference!.uniqueName)));
        Assert.NotNull(cards[0].Owner.GetComponent<FirstIndexOfParent>());
        Assert.Null(cards[1].Owner.GetComponent<FirstIndexOfParent>());
        Assert.Same(cards[0].craftButton!.Owner, CinematicIdentifier.Get("CraftButton")!.Owner);
    }

    [Fact]
    public void Buying_a_recipe_pays_for_it_and_swaps_its_shop_card_for_one_crafting_card_that_crafts()
    {
        var player = new SceneObject("Player").AddComponent<Player>();
        f.world.Frame(); // a new game's wallet
        // With this recipe already known, plank is the one left for sale, which is why Single can
        // be used on the shop's children.
        f.Recipe("fried_anchovyr").hasRecipe = true;
        var recipe = f.Recipe("plank");
        recipe.price = 40;
        var (shop, pouch) = Lists();
        shop.Generate();
        var card = shop.content!.Children.Single().GetComponent<RecipeItemView>()!;

        // One short of the price of 40: the click must change neither the wallet nor the recipe.
        player.money = 39;
        card.moneyView!.Click();
        Assert.False(recipe.hasRecipe);
        Assert.Equal(39, player.money);

        player.money = 40;
        card.moneyView.Click();
        // The shop card is removed over a frame, so the list is checked as empty after it.
        f.world.Frame();
        Assert.True(recipe.hasRecipe);
        Assert.Equal(0, player.money);
        Assert.Empty(shop.content.Children);
        // The pouch's list was never generated here, so its single card is the one the purchase
        // added.
        var crafting = pouch.content!.Children.Single().GetComponent<CraftRecipeBaseView>()!;
        Assert.Same(crafting, Assert.Single(f.crafts.craftRecipeBaseViews));

        // Changing the count directly does not refresh the card: the button stays disabled until
        // UpdateCard is called.
        f.Item("Wood").globalCount = 2;
        Assert.False(crafting.craftButton!.interactable);
        crafting.UpdateCard();
        Assert.True(crafting.craftButton.interactable);
        crafting.Craft();
        // Five one-second frames are enough to finish the job: the two wood are used up and one
        // plank is delivered.
        f.world.Frames(5, 1f);
        Assert.Equal((0, 1), (f.Item("Wood").globalCount, f.Item("Plank").globalCount));
    }

    [Fact]
    public void A_layered_product_picture_is_made_once_as_a_holder_with_one_image_per_layer()
    {
        var recipe = f.Recipe("plank");
        recipe.useExampleAsImage = true;
        recipe.exampleRenderers = [Layer(Brown, 10), Layer(Sand, -6)];
        var card = f.Card("plank");
        // A second update must reuse the layered picture. Single on the Parts child below would
        // throw if another holder had been made.
        card.UpdateCard();
        f.world.Frame();

        var holder = card.partsImage!;
        Assert.False(card.itemImage!.Owner.ActiveSelf);
        // The holder has no image of its own; the colours and offsets are on its children, in the
        // order of the recipe's layers.
        Assert.Null(holder.GetComponent<Image>());
        var parts = holder.Children.Select(c => c.GetComponent<Image>()!).ToList();
        Assert.Equal([Brown, Sand], parts.Select(p => p.color));
        Assert.Equal([10f, -6f], parts.Select(p => p.Owner.GetComponent<RectTransform>()!.anchoredPosition.Y));
        Assert.Equal(2, card.Owner.Children.Single(c => c.Name == "Parts").ChildCount);
    }

    static readonly Color Brown = new(0.55f, 0.36f, 0.2f);
    static readonly Color Sand = new(0.73f, 0.52f, 0.31f);

    /// <summary>
    /// Makes one layer of a product picture, with the colour and vertical offset that the card's
    /// parts are compared with.
    /// </summary>
    Image Layer(Color colour, float y)
    {
        var o = new SceneObject("Layer", f.world.Managers, active: false);
        o.AddComponent<RectTransform>().anchoredPosition = new System.Numerics.Vector2(0, y);
        var image = o.AddComponent<Image>();
        image.color = colour;
        return image;
    }
}
