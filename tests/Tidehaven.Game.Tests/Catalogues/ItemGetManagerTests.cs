/*
 * Exercises ItemGetManager, which takes a Types.ItemType and a name and passes the request on to
 * the fish, item, rod or tool catalogue, to the player's wallet or to the level manager. The
 * constructor builds a small catalogue of each sort, a player with known balances and sprites with
 * readable ids. The tests call the facade, then look at the objects behind it to see where the
 * grant, removal, count, name or picture ended up. Kinds without a grant and unknown names are
 * covered as well.
 */
using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Fishing;
using Tidehaven.Game.Persistence;
using Tidehaven.Game.Tests.Support;
using Tidehaven.Game.World.Players;

namespace Tidehaven.Game.Tests.Catalogues;

public class ItemGetManagerTests : IDisposable
{
    readonly GameWorld world = new();
    readonly SecurePrefs prefs;
    readonly Global global;
    readonly ItemGetManager facade;
    readonly Items items;
    readonly Fish fish;
    readonly Rods rods;
    readonly Rod rod;
    readonly Tool axe;
    readonly LevelManager levels;
    readonly FishDiscoverManager card;
    readonly Player player;

    /// <summary>
    /// The id is what tells the pictures apart in the assertions; the image itself is a bare 1 by
    /// 1.
    /// </summary>
    static Sprite NewSprite(string id) => new(new ImageData(1, 1)) { Id = id };

    public ItemGetManagerTests()
    {
        prefs = world.AddSecurePrefs();
        global = world.AddGlobal();
        global.moneySpr = NewSprite("money");
        global.goldSpr = NewSprite("gem");
        global.expSpr = NewSprite("exp");
        facade = new SceneObject("ItemGet", world.Managers).AddComponent<ItemGetManager>();

        items = new SceneObject("Items", world.Managers).AddComponent<Items>();
        // ItemType here is the catalogue's own enum, distinct from the Types.ItemType that the
        // facade takes. A chair has to be FURNITURE in this one to get instance ids.
        foreach (var (name, type) in new[] { ("Plank", ItemType.MATERIAL), ("Chair", ItemType.FURNITURE) })
        {
            var item = new SceneObject(name, items.Owner).AddComponent<ItemValues>();
            item.showName = "item_" + name.ToLowerInvariant();
            item.uniqueName = name;
            item.type = type;
            item.sprite = NewSprite(name);
            items.items.Add(item);
        }
        // Runs after both items are in the list, so that lookups by name can find them.
        items.BuildIndexes();

        var fishs = new SceneObject("Fishs", world.Managers).AddComponent<Fishs>();
        fish = new SceneObject("Sardine", fishs.Owner).AddComponent<Fish>();
        fish.name = "Sardine";
        fish.showName = "fish_sardine";
        // The first component, 0.2, is the size that a fish given as a reward is expected to
        // record.
        fish.fishSize = new Vector2(0.2f, 0.6f);
        fish.fishLevels = [new FishLevel { expFactor = 50 }];
        fish.sprite = NewSprite("sardine");
        fishs.fishs.Add(fish);
        card = new SceneObject("Card", world.Managers).AddComponent<FishDiscoverManager>();

        rods = new SceneObject("Rods", world.Managers).AddComponent<Rods>();
        foreach (var (name, id) in new[] { ("BambooRod", 0), ("OakRod", 1) })
        {
            var r = new SceneObject(name, rods.Owner).AddComponent<Rod>();
            r.showName = "rod_" + name.ToLowerInvariant();
            r.id = id;
            r.startWith = id == 0;
            r.sprite = NewSprite(name);
            rods.rods.Add(r);
        }
        // The second rod is not a starting rod, so it is unowned until a test grants it.
        rod = rods.rods[1];

        var tools = new SceneObject("Tools", world.Managers).AddComponent<Tools>();
        axe = new SceneObject("Axe", tools.Owner).AddComponent<Tool>();
        axe.type = Types.ToolType.AXE;
        // Two levels are the least that show both cases: at level 0 there is a next picture, axe1,
        // and after one upgrade there is none.
        axe.toolLevel = [new() { sprite = NewSprite("axe0") }, new() { sprite = NewSprite("axe1") }];
        tools.tools.Add(axe);

        levels = new SceneObject("Levels", world.Managers).AddComponent<LevelManager>();
        levels.levelMax = 5;
        levels.levelUpXP = Curve.Constant(0, 100, 1000);

        player = new SceneObject("Player").AddComponent<Player>();
        world.Frame();
        player.money = 100;
        player.coin = 10;
        // Drops whatever set-up logged, so the checks on errors see just what the test itself
        // caused.
        world.Log.Clear();
    }

    public void Dispose() => world.Dispose();

    [Fact]
    public void Fish_given_as_a_reward_are_counted_known_and_sized_without_card_or_experience()
    {
        // The name is given in lower case on purpose: fish are matched ignoring case.
        Assert.True(facade.AddItem(Types.ItemType.FISH, "sardine", 3));

        // The size record is the lower bound of fishSize, not a random value between the bounds.
        Assert.Equal((3, true, 0.2f), (fish.quantity, fish.know, fish.sizeRecord));
        Assert.Null(card.shown);
        Assert.Equal((1, 0), (levels.level, levels.exp));
        Assert.Equal(3, facade.GetItemQuantity(Types.ItemType.FISH, "Sardine"));

        facade.RemoveItem(Types.ItemType.FISH, "Sardine", 0); // 0 takes one
        Assert.Equal(2, fish.quantity);
        Assert.Equal("fish_sardine", facade.GetItemShowName(Types.ItemType.FISH, "Sardine"));
        Assert.Same(fish.sprite, facade.GetItemSprite(Types.ItemType.FISH, "Sardine"));
    }

    [Fact]
    public void Items_and_furniture_go_to_the_item_catalogue_but_furniture_never_counts()
    {
        Assert.True(facade.AddItem(Types.ItemType.ITEM, "Plank", 4));
        Assert.True(facade.AddItem(Types.ItemType.FURNITURE, "Chair", 2));

        Assert.Equal(4, facade.GetItemQuantity(Types.ItemType.ITEM, "plank"));
        // The kind asked for decides the answer, not the item's own type: the same two chairs
        // count as 0 when asked for as FURNITURE and as 2 when asked for as ITEM.
        Assert.Equal(0, facade.GetItemQuantity(Types.ItemType.FURNITURE, "Chair"));
        Assert.Equal(2, facade.GetItemQuantity(Types.ItemType.ITEM, "Chair"));
        Assert.Equal(2, Items.GetItem("Chair")!.count); // each piece has its instance id

        facade.RemoveItem(Types.ItemType.ITEM, "Plank", 3);
        facade.RemoveItem(Types.ItemType.FURNITURE, "Chair", 1);
        // What remains is 4 - 3 planks and 2 - 1 chairs, so removal does work for furniture
        // although its quantity reads 0.
        Assert.Equal((1, 1), (Items.GetItem("Plank")!.globalCount, Items.GetItem("Chair")!.globalCount));
        Assert.Equal("item_chair", facade.GetItemShowName(Types.ItemType.FURNITURE, "Chair"));
        Assert.Equal("Plank", facade.GetItemSprite(Types.ItemType.ITEM, "Plank")?.Id);
    }

    [Fact]
    public void A_rod_reward_makes_the_rod_owned_and_survives_a_save_and_load()
    {
        Assert.Equal(0, facade.GetItemQuantity(Types.ItemType.ROD, "OakRod"));

        Assert.True(facade.AddItem(Types.ItemType.ROD, "OakRod", 1));
        facade.RemoveItem(Types.ItemType.ROD, "OakRod", 1); // rods are never taken back

        Assert.True(rod.available);
        Assert.Equal(1, facade.GetItemQuantity(Types.ItemType.ROD, "oakrod"));
        rods.save();
        // Cleared in memory after saving, so the true found after loading can come from nowhere
        // but the store.
        rod.available = false;
        rods.load();
        Assert.True(rod.available);
        Assert.Equal(1, prefs.getInt("rods1.a=", 0, true));
        Assert.Same(rod.sprite, facade.GetItemSprite(Types.ItemType.ROD, "OakRod"));
    }

    [Fact]
    public void Money_gems_and_experience_go_to_the_wallet_and_the_levels_under_fixed_names()
    {
        Assert.True(facade.AddItem(Types.ItemType.MONEY, "", 25));
        Assert.True(facade.AddItem(Types.ItemType.GEM, "", 3));
        Assert.True(facade.AddItem(Types.ItemType.EXP, "", 1500));
        // Money is 100 + 25 and gems 10 + 3. Of the 1500 experience, 1000 pays for the step from
        // level 1 to 2 and 500 is left over.
        Assert.Equal((125, 13, 2, 500), (player.money, player.coin, levels.level, levels.exp));

        facade.RemoveItem(Types.ItemType.MONEY, "", 20);
        facade.RemoveItem(Types.ItemType.GEM, "", 5);
        facade.RemoveItem(Types.ItemType.EXP, "", 500); // experience is never taken back
        Assert.Equal((105, 8, 500), (player.money, player.coin, levels.exp));

        // These kinds ignore the name passed in, so callers may pass an empty one, as the grants
        // above do.
        Assert.Equal(["money", "gem", "experience"],
            new[] { Types.ItemType.MONEY, Types.ItemType.GEM, Types.ItemType.EXP }.Select(t => facade.GetItemShowName(t, "whatever")));
        Assert.Equal(["money", "gem", "exp"],
            new[] { Types.ItemType.MONEY, Types.ItemType.GEM, Types.ItemType.EXP }.Select(t => facade.GetItemSprite(t, "")?.Id));
        // The quantity is 0 even though the wallet holds 105 money and 8 gems, so it cannot serve
        // as a balance check.
        Assert.All(new[] { Types.ItemType.MONEY, Types.ItemType.GEM, Types.ItemType.EXP }, t => Assert.Equal(0, facade.GetItemQuantity(t, "")));
        Assert.Empty(world.Log.Errors);
    }

    [Theory]
    [InlineData(Types.ItemType.NONE)]
    [InlineData(Types.ItemType.SPELL)]
    [InlineData(Types.ItemType.SHIP)]
    [InlineData(Types.ItemType.SKIN)]
    [InlineData(Types.ItemType.PREMIUM_REMOVE_ADS)]
    [InlineData(Types.ItemType.TOOL)]
    [InlineData(Types.ItemType.RECIPE)]
    public void The_kinds_without_a_grant_refuse_and_change_nothing(Types.ItemType type)
    {
        // Axe names a real tool, so the refusal comes from the kind and not from a failed lookup.
        Assert.False(facade.AddItem(type, "Axe", 1));
        facade.RemoveItem(type, "Axe", 1);

        Assert.Equal(0, facade.GetItemQuantity(type, "Axe"));
        Assert.Equal("", facade.GetItemShowName(type, "Axe"));
        // The starting balances, tool level and experience are all intact after both the grant and
        // the removal.
        Assert.Equal((100, 10, 0, 0), (player.money, player.coin, axe.level, levels.exp));
        // A tool (and a recipe, by the tool of that name) shows its next level; the others have no picture.
        Assert.Equal(type is Types.ItemType.TOOL or Types.ItemType.RECIPE ? "axe1" : null, facade.GetItemSprite(type, "Axe")?.Id);
    }

    [Fact]
    public void A_tool_at_its_last_level_has_no_next_picture_and_a_missing_name_gives_nothing()
    {
        // One upgrade takes the axe from level 0 to 1, the last of its two.
        axe.Upgrade();
        Assert.Null(facade.GetItemSprite(Types.ItemType.TOOL, "Axe"));
        Assert.Null(facade.GetItemSprite(Types.ItemType.TOOL, "axe")); // tools match their object name exactly
        // Checked before the loop because the unknown names below do log. Having no next picture
        // does not count as an error.
        Assert.Empty(world.Log.Errors);

        // These are the kinds that look their target up by name. An unknown name gives false, 0,
        // an empty string and null, and does not throw.
        foreach (var type in new[] { Types.ItemType.FISH, Types.ItemType.ITEM, Types.ItemType.FURNITURE, Types.ItemType.ROD })
        {
            Assert.False(facade.AddItem(type, "Ghost", 1));
            Assert.Equal(0, facade.GetItemQuantity(type, "Ghost"));
            Assert.Equal("", facade.GetItemShowName(type, "Ghost"));
            Assert.Null(facade.GetItemSprite(type, "Ghost"));
        }
        // The rod message keeps the name as typed, while the item message shows it in lower case,
        // because the item lookup lower-cases its query first.
        Assert.Contains("Object ROD with name 'Ghost' not found", world.Log.Errors);
        Assert.Contains("Object ITEM with name 'ghost' not found", world.Log.Errors);
    }
}
