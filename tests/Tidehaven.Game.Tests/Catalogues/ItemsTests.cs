/*
 * Exercises the item catalogue and its entries: sales, the save string, name lookup, rarity tiers,
 * consumables and furniture instances. The constructor leaves the catalogue empty, and each test
 * fills it through Add, which rebuilds the name indexes every time. Tests that touch money or
 * energy call AddPlayer as well, and get a wallet of zero. Saving depends on an earlier load, so
 * the order of those calls matters in the persistence test.
 */
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Persistence;
using Tidehaven.Game.Tests.Support;
using Tidehaven.Game.World.Players;

namespace Tidehaven.Game.Tests.Catalogues;

public class ItemsTests : IDisposable
{
    readonly GameWorld world = new();
    readonly SecurePrefs prefs;
    readonly Global global;
    readonly Items items;

    public ItemsTests()
    {
        prefs = world.AddSecurePrefs();
        global = world.AddGlobal();
        items = new SceneObject("Items", world.Managers).AddComponent<Items>();
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The count is written straight to globalCount, not through addGlobal, so furniture made here
    /// with a count has not been given ids by that route. The indexes are rebuilt after the item's
    /// names are set, since lookups depend on them.
    /// </summary>
    ItemValues Add(string objectName, string showName, string uniqueName, ItemType type = ItemType.MATERIAL, int count = 0)
    {
        var item = new SceneObject(objectName, items.Owner).AddComponent<ItemValues>();
        item.showName = showName;
        item.uniqueName = uniqueName;
        item.type = type;
        item.globalCount = count;
        items.items.Add(item);
        items.BuildIndexes();
        return item;
    }

    Player AddPlayer()
    {
        var player = new SceneObject("Player").AddComponent<Player>();
        // The frame runs before the balances are zeroed, so start-up work in it cannot change
        // them, and a sale's payment then equals the balance.
        world.Frame();
        player.money = 0;
        player.coin = 0;
        return player;
    }

    /// <summary>
    /// Rounding the total instead of the unit price would give 7 and 9 for the second and third
    /// rows, where 2 × 4 = 8 is expected. Asking for 0 sells a single unit.
    /// </summary>
    [Theory]
    // sellFactor 0.5: 2.5 rounds to 2 and 3.5 to 4, per unit, before the units are multiplied.
    [InlineData(5, 0, 3, 2, 2)]
    [InlineData(7, 2, 3, 8, 1)]
    [InlineData(9, 2, 3, 8, 1)]
    // Asking for more than is held sells and pays for what is held; with none held nothing happens.
    [InlineData(5, 5, 3, 6, 0)]
    [InlineData(5, 1, 0, 0, 0)]
    public void A_sale_pays_the_rounded_unit_price_for_each_unit_actually_held(int value, int asked, int held, int paid, int left)
    {
        var player = AddPlayer();
        global.sellFactor = 0.5f;
        var item = Add("Wood", "item_wood", "Wood", count: held);
        item.value = value;

        item.Sell(asked, false, null);

        Assert.Equal(paid, player.money);
        Assert.Equal(left, item.globalCount);
    }

    /// <summary>
    /// A unit price of 8 × 0.5 = 4 goes to the gems. With a currency that pays nothing, the item is
    /// still taken: its count ends at 0 in both rows.
    /// </summary>
    [Theory]
    [InlineData(Types.MoneyType.GEM, 0, 4)]
    [InlineData(Types.MoneyType.PREMIUM, 0, 0)]
    public void A_sale_pays_in_the_item_currency_and_other_currencies_pay_nothing(Types.MoneyType currency, int money, int gems)
    {
        var player = AddPlayer();
        global.sellFactor = 0.5f;
        var item = Add("Pearl", "item_pearl", "Pearl", count: 1);
        item.value = 8;
        item.moneyType = currency;

        item.Sell(0, false, null);

        Assert.Equal((money, gems, 0), (player.money, player.coin, item.globalCount));
    }

    [Fact]
    public void Items_save_round_trips_a_stored_zero_over_the_authored_count_and_keeps_unnamed_items()
    {
        var wood = Add("Wood", "item_wood", "Wood", count: 5);
        var chair = Add("Chair", "item_chair", "Chair", ItemType.FURNITURE, count: 1);
        var stone = Add("Stone", "item_stone", "Stone", count: 3);
        var rope = Add("Rope", "item_rope", "Rope", count: 4);
        // Saving before a load writes nothing, so authored counts cannot replace a player's stored
        // ones.
        items.save();
        Assert.False(prefs.hasKey(Items.SaveKey)); // nothing before the first load

        // One entry for each case: a stored zero, furniture, an empty entry, a name not in the
        // catalogue and a count that is not a number. Rope is left out on purpose.
        prefs.set(Items.SaveKey, "Wood,0;Chair,2;;Ghost,4;Stone,x;", true);
        items.load();

        Assert.Equal(0, wood.globalCount);
        Assert.Equal(2, chair.globalCount);
        // The string holds a count and no ids, so loading two chairs has to create two different
        // ones.
        Assert.Equal(2, chair.uids.Distinct().Count());
        Assert.Equal(3, stone.globalCount); // its damaged count keeps the authored one
        Assert.Equal(4, rope.globalCount);  // not named: as authored
        Assert.Contains(world.Log.Errors, e => e.Contains("'Ghost'"));
        Assert.Contains(world.Log.Errors, e => e.Contains("bad count for 'Stone'"));

        items.save();
        // Entries follow catalogue order and cover the whole catalogue: Rope appears though the
        // loaded string lacked it, and Ghost is dropped.
        Assert.Equal("Wood,0;Chair,2;Stone,3;Rope,4;", prefs.getString(Items.SaveKey, "", true));

        // The same string read again gives the same counts, furniture with fresh ids.
        var firstIds = chair.uids.ToList();
        // A second load sets the counts and does not add to them: the chairs stay at 2, not 4.
        items.load();
        Assert.Equal((0, 2, 3, 4), (wood.globalCount, chair.globalCount, stone.globalCount, rope.globalCount));
        Assert.Empty(chair.uids.Intersect(firstIds));
    }

    [Fact]
    public void An_empty_store_leaves_every_count_as_authored()
    {
        var wood = Add("Wood", "item_wood", "Wood", count: 5);
        items.load();
        Assert.Equal(5, wood.globalCount);
        Assert.True(items.loaded);
    }

    [Theory]
    [InlineData("WoodChair", "WoodChair")]
    [InlineData("WOODCHAIR", "WoodChair")]
    [InlineData("Item_Wood_Chair", "WoodChair")]       // by show name
    [InlineData("lowunique", "Stool")]                 // an all-lower-case unique name is found
    [InlineData("StoolUnique", null)]                  // not one with capitals: the query is lower-cased first
    [InlineData("lamp", "Lamp(Clone)")]                // a copy matches on its name without "(Clone)"
    [InlineData("rope", "Rope")]                       // an object name wins over another item's show name
    public void GetItem_looks_up_object_name_then_show_name_then_lower_case_unique_name(string query, string? expected)
    {
        Add("WoodChair", "item_wood_chair", "WoodChairUnique");
        Add("Stool", "item_stool", "lowunique");
        Add("Bench", "item_bench", "StoolUnique");
        Add("Lamp(Clone)", "item_lamp", "Lamp");
        Add("Rope", "item_rope", "Rope");
        Add("Net", "rope", "Net");

        // Name is the object name, so a copy is reported with its "(Clone)" suffix even though the
        // query matched without it.
        Assert.Equal(expected, Items.GetItem(query)?.Name);
    }

    [Fact]
    public void A_miss_is_logged_unless_a_fish_bears_the_name()
    {
        Add("Wood", "item_wood", "Wood");
        var fishs = new SceneObject("Fishs", world.Managers).AddComponent<Fishs>();
        var fish = new SceneObject("Sardine", fishs.Owner).AddComponent<Fish>();
        fish.name = "Sardine";
        fishs.fishs.Add(fish);

        // The item lookup still returns null for a fish; the fish's name just keeps the miss out
        // of the log, ignoring case.
        Assert.Null(Items.GetItem("SARDINE"));
        Assert.Empty(world.Log.Errors);
        Assert.Null(Items.GetItem("Nothing"));
        Assert.Equal(["Object ITEM with name 'nothing' not found"], world.Log.Errors);
    }

    [Theory]
    [InlineData(0.95f, ItemRarity.Lendary)]
    [InlineData(0.9f, ItemRarity.Rare)]      // strictly above a threshold only
    [InlineData(0.6f, ItemRarity.Uncommon)]
    [InlineData(0.3f, ItemRarity.Common)]
    [InlineData(0.2f, ItemRarity.Common)]
    public void The_rarity_tier_is_the_first_whose_threshold_is_strictly_below_the_value(float value, ItemRarity tier)
    {
        // Order matters: the first match wins, so the thresholds run from high to low. Listed the
        // other way round, 0.95 would stop at 0.3 and come out as Uncommon. Common has no entry;
        // it is the result when no threshold is passed.
        items.rarities =
        [
            new() { rarity = ItemRarity.Lendary, chance = 0.9f },
            new() { rarity = ItemRarity.Rare, chance = 0.6f },
            new() { rarity = ItemRarity.Uncommon, chance = 0.3f },
        ];
        var item = Add("Shell", "item_shell", "Shell");
        item.rarity = value;
        Assert.Equal(tier, item.getRarity());
    }

    [Fact]
    public void Using_a_consumable_spends_one_for_energy_up_to_the_maximum_and_an_unusable_one_only_logs()
    {
        var player = AddPlayer();
        // Four below the maximum, so the 20 energy of the bread must be cut to 4.
        player.curEnergy = player.startingEnergy - 4;
        var bread = Add("Bread", "item_bread", "Bread", ItemType.CONSUMABLE, count: 2);
        bread.onUseAttrs = new OnUseAttr { canUse = true, onUseAddEnergy = 20 };

        bread.Use();
        Assert.Equal((1, player.startingEnergy), (bread.globalCount, player.curEnergy));
        Assert.False(bread.CanUse()); // full: the next one is kept
        bread.Use();
        Assert.Equal(1, bread.globalCount);

        var stone = Add("Stone", "item_stone", "Stone", count: 1);
        stone.Use();
        Assert.Equal(1, stone.globalCount);
        // Exactly one error, from the stone, also shows that the refused second bread logged
        // nothing.
        Assert.Single(world.Log.Errors);
    }

    [Fact]
    public void Furniture_counts_one_instance_id_per_piece_and_placing_takes_the_last_without_changing_the_count()
    {
        var table = Add("Table", "item_table", "Table", ItemType.FURNITURE);
        string first = table.addGlobal();
        // Adds two more, so three pieces are owned and three ids exist.
        table.addGlobal(2, false);
        Assert.NotEqual("", first);
        Assert.Equal((3, 3), (table.globalCount, table.count));

        string last = table.uids[^1];
        Assert.Equal(last, table.remove());
        // globalCount still holds all three owned pieces, while count follows the ids left to
        // place.
        Assert.Equal((3, 2), (table.globalCount, table.count));
        // Asking to remove more than is owned stops at 0 and does not go negative.
        table.RemoveGlobal(5);
        Assert.Equal(0, table.globalCount);
        // Materials have no instance ids, so adding one returns an empty string.
        Assert.Equal("", Add("Wood", "item_wood", "Wood").addGlobal());
    }
}
