/*
 * Checks when a single requirement holds and what processing it takes away. The table test sets
 * the holdings once, builds one Quest from each row and asks Completed, so a row reads as a
 * question against those fixed amounts. The other tests cover the switch that passes everything,
 * and Process, which changes the holdings instead of reading them.
 */
using Tidehaven.Game.Core;
using Tidehaven.Game.Story;
using T = Tidehaven.Game.Core.Types.ItemType;
using C = Tidehaven.Game.Core.Types.QuestCondition;

namespace Tidehaven.Game.Tests.Story;

public class QuestTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each row, so holdings changed by one case do
    /// not reach the next.
    /// </summary>
    readonly StoryFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Rows often come in pairs around a limit: with 99 money held, "smaller than 100" holds and
    /// "smaller than 99" does not. An unknown name fails even where a negative is asked:
    /// "no_such_flag" is not taken as a false flag.
    /// </summary>
    [Theory]
    [InlineData(T.FISH, "Sardine", C.SIZE_BIGGER_EQUAL_THAN, 0, 1.5f, true)]
    [InlineData(T.FISH, "Sardine", C.SIZE_SMALLER_THAN, 0, 1.5f, false)]
    [InlineData(T.FISH, "Sardine", C.HAS_ITEM, 0, 0f, true)]
    [InlineData(T.FISH, "Sardine", C.TALK_TO_NPC, 0, 0f, true)]
    [InlineData(T.FISH, "Kraken", C.TALK_TO_NPC, 0, 0f, false)]
    [InlineData(T.ITEM, "wood", C.QUANTITY_EQUAL, 3, 0f, true)]
    [InlineData(T.ITEM, "wood", C.QUANTITY_EQUAL, 4, 0f, false)]
    [InlineData(T.ITEM, "wood", C.QUANTITY_SMALLER_THAN, 3, 0f, false)]
    [InlineData(T.MONEY, "", C.QUANTITY_SMALLER_THAN, 100, 0f, true)]
    [InlineData(T.MONEY, "", C.QUANTITY_SMALLER_THAN, 99, 0f, false)]
    [InlineData(T.GEM, "", C.QUANTITY_BIGGER_EQUAL_THAN, 1, 0f, false)]
    [InlineData(T.NONE, "storm", C.WORLD_CHANGE_FALSE, 0, 0f, true)]
    [InlineData(T.NONE, "no_such_flag", C.WORLD_CHANGE_FALSE, 0, 0f, false)]
    [InlineData(T.NONE, "met_keeper", C.WORLD_CHANGE_TRUE, 0, 0f, true)]
    [InlineData(T.NONE, "q", C.DONT_HAS_QUEST, 0, 0f, true)]
    [InlineData(T.NONE, "npc", C.TALK_TO_NPC, 0, 0f, false)]
    [InlineData(T.SKIN, "hat", C.HAS_ITEM, 0, 0f, false)]
    [InlineData(T.SPELL, "any", C.HAS_ITEM, 0, 0f, false)]
    [InlineData(T.ROD, "rodA", C.ITEM_EQUIPPED, 0, 0f, true)]
    [InlineData(T.ROD, "rodB", C.ITEM_EQUIPPED, 0, 0f, false)]
    [InlineData(T.SHIP, "boatA", C.ITEM_EQUIPPED, 0, 0f, true)]
    // The boat it names, not the current one (boatA is owned and in use).
    [InlineData(T.SHIP, "boatB", C.HAS_ITEM, 0, 0f, false)]
    [InlineData(T.SHIP, "boatA", C.HAS_ITEM, 0, 0f, true)]
    public void A_requirement_holds_by_its_table(T type, string name, C condition, int value, float size, bool holds)
    {
        // The record equals the size asked for in the table, so "bigger or equal" holds at 1.5 and
        // "smaller" does not.
        f.sardine.quantity = 2;
        f.sardine.sizeRecord = 1.5f;
        f.wood.globalCount = 3;
        (f.player.money, f.player.coin) = (99, 0);
        f.ships.ships[0].hasShip = true;
        Assert.Equal(holds, new Quest { type = type, itemName = name, condition = condition, value = value, fValue = size }.Completed());
    }

    [Fact]
    public void The_test_switch_passes_every_requirement()
    {
        // Both requirements below are of kinds that fail in the table, so only the switch can make
        // them hold.
        f.global.forceMissionPass = true;
        Assert.True(new Quest { type = T.SPELL, condition = C.HAS_ITEM }.Completed());
        Assert.True(new Quest { type = T.SKIN, itemName = "hat", condition = C.HAS_ITEM }.Completed());
    }

    [Fact]
    public void Process_takes_what_was_asked_and_a_size_test_takes_nothing()
    {
        f.wood.globalCount = 7;
        f.sardine.quantity = 2;
        new Quest { type = T.ITEM, itemName = "wood", condition = C.QUANTITY_BIGGER_EQUAL_THAN, value = 5 }.Process();
        new Quest { type = T.FISH, itemName = "Sardine", condition = C.SIZE_EQUAL, value = 0 }.Process();
        // 7 wood less the 5 asked leaves 2, and both sardines are still there.
        Assert.Equal((2, 2), (f.wood.globalCount, f.sardine.quantity));
    }
}
