/*
 * Checks the story's condition classes (TriggerCondition, ItemCondition, ContinueIfList and the
 * lists around them) against the small world that StoryFixture builds. xUnit constructs the class
 * anew for each case, so each case starts from a fresh fixture and Dispose takes it down again.
 * The conditions are handed no world: they look up flags, quests, fish and the player in state the
 * fixture has set up. A test therefore changes that state through f first and asks the condition
 * afterwards.
 */
using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Story;
using Tidehaven.Game.World.Boats;
using Trigger = Tidehaven.Game.Core.Types.CinematicTrigger;
using Count = Tidehaven.Game.Core.Types.ItemCinematicCondition;

namespace Tidehaven.Game.Tests.Story;

public class ConditionTests : IDisposable
{
    readonly StoryFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// The rows lean on two fixture flags: index 0, met_keeper, is on, and index 1, storm, is off.
    /// An empty text selects the flag by value. The no_such_flag rows carry value 0, whose flag is
    /// on, so a false for ACTIVE shows that an unknown name does not fall back to the index. Their
    /// false for DEACTIVE shows that it is not merely the opposite of ACTIVE.
    /// </summary>
    [Theory]
    [InlineData(Trigger.NONE, "", 0, false)]
    [InlineData((Trigger)42, "", 0, false)]
    [InlineData(Trigger.ON_START, "", 0, true)]
    [InlineData(Trigger.ON_WORLD_CHANGE_ACTIVE, "MET_KEEPER", 0, true)]   // tags in any case
    [InlineData(Trigger.ON_WORLD_CHANGE_ACTIVE, "", 1, false)]           // by index: "storm"
    [InlineData(Trigger.ON_WORLD_CHANGE_DEACTIVE, "", 1, true)]
    [InlineData(Trigger.ON_WORLD_CHANGE_ACTIVE, "no_such_flag", 0, false)]
    [InlineData(Trigger.ON_WORLD_CHANGE_DEACTIVE, "no_such_flag", 0, false)]
    [InlineData(Trigger.ON_WORLD_CHANGE_DEACTIVE, "", 9, false)]         // index outside the list
    [InlineData(Trigger.ON_QUEST_ACTIVE, "q", 0, false)]                 // empty log
    [InlineData(Trigger.ON_QUEST_DEACTIVE, "q", 0, true)]
    [InlineData(Trigger.NPC_TIMELINE, "anything", 0, false)]
    public void Each_trigger_kind_holds_by_its_rule_and_unknown_names_make_it_false(Trigger kind, string text, int value, bool holds) =>
        Assert.Equal(holds, new TriggerCondition { triggerType = kind, text = text, value = value }.ConditionCompleted(false));

    [Fact]
    public void Quest_kinds_follow_the_log_and_the_timeline_holds_when_ignored()
    {
        f.quests.questLogs.Add(new QuestLog { questName = "q" });
        Assert.True(new TriggerCondition { triggerType = Trigger.ON_QUEST_ACTIVE, text = "q" }.ConditionCompleted(false));
        // Quest names compare by exact case, unlike the flag tags above.
        Assert.False(new TriggerCondition { triggerType = Trigger.ON_QUEST_ACTIVE, text = "Q" }.ConditionCompleted(false));
        Assert.False(new TriggerCondition { triggerType = Trigger.ON_QUEST_DEACTIVE, text = "q" }.ConditionCompleted(false));
        // The argument true is what lets the timeline kind hold; the theory above passes false and
        // gets false for the same kind.
        Assert.True(new TriggerCondition { triggerType = Trigger.NPC_TIMELINE, text = "x" }.ConditionCompleted(true));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(100, true)]
    public void A_chance_of_0_never_and_of_100_always_latches_on_each_entry_and_leaving_clears_it(int chance, bool latched)
    {
        var c = new TriggerCondition { triggerType = Trigger.ON_TRIGGER_ENTER_WITH_CHANCE, value = chance };
        for (int entry = 0; entry < 20; entry++)
        {
            // The draw happens on entering and its result stays until the exit, so
            // ConditionCompleted only reads it. Twenty rounds give a draw at either end of the
            // range several chances to break the rule.
            c.OnPlayerEnter();
            Assert.Equal(latched, c.ConditionCompleted(false));
            c.OnPlayerExit();
            Assert.False(c.ConditionCompleted(false));
        }
    }

    [Fact]
    public void A_chance_of_50_draws_anew_on_each_entry()
    {
        // A fixed seed makes the run repeatable. The expected count is 100 of 200, and the band of
        // 70 to 130 is about four standard deviations wide on each side.
        Rand.InitState(7);
        var c = new TriggerCondition { triggerType = Trigger.ON_TRIGGER_ENTER_WITH_CHANCE, value = 50 };
        int hits = 0;
        for (int entry = 0; entry < 200; entry++)
        {
            c.OnPlayerEnter();
            // The state has to be read before OnPlayerExit, which clears it.
            if (c.state) hits++;
            c.OnPlayerExit();
        }
        Assert.InRange(hits, 70, 130);
    }

    [Fact]
    public void Smaller_than_is_at_most_for_a_fish_count_and_strictly_less_for_a_continue_test()
    {
        // Owning exactly the limit is what tells the two rules apart: 3 <= 3 holds, 3 < 3 does
        // not.
        f.sardine.quantity = 3;
        Assert.True(new ItemCondition { type = Types.ItemType.FISH, itemName = "Sardine", condition = Count.QUANTITY_SMALLER_THAN, quantity = 3 }.ConditionCompleted());
        Assert.False(new ContinueIfList { type = Types.ItemType.FISH, name = "Sardine", condition = Count.QUANTITY_SMALLER_THAN, value = 3 }.Completed());
    }

    [Fact]
    public void A_baseline_counts_only_the_fish_caught_after_the_first_test()
    {
        f.sardine.quantity = 4;
        f.tuna.quantity = 0;
        // The one instance is asked three times because it takes its baseline on the first test.
        // That baseline is 4 sardines + 0 tuna = 4, so the count is 4 - 4 = 0 until the tuna makes
        // it 5 - 4 = 1, which reaches the quantity of 1.
        var next = new ItemCondition { type = Types.ItemType.FISH, anyItem = true, startCountingFromNow = true, condition = Count.QUANTITY_BIGGER_EQUAL_THAN, quantity = 1 };
        Assert.False(next.ConditionCompleted());
        Assert.Contains("diff: 4", f.world.Log.Errors);
        Assert.False(next.ConditionCompleted());
        f.tuna.quantity = 1;
        Assert.True(next.ConditionCompleted());
    }

    [Fact]
    public void A_fish_or_item_that_does_not_exist_makes_the_count_tests_false()
    {
        // Smaller-than is used on purpose: a missing fish counted as zero would pass, since 0 < 3.
        // False shows that the lookup itself fails the test.
        Assert.False(new ItemCondition { type = Types.ItemType.FISH, itemName = "Kraken", condition = Count.QUANTITY_SMALLER_THAN, quantity = 3 }.ConditionCompleted());
        Assert.False(new ContinueIfList { type = Types.ItemType.ITEM, name = "unobtainium", condition = Count.QUANTITY_SMALLER_THAN, value = 3 }.Completed());
        Assert.False(new ContinueIfList { type = Types.ItemType.FISH, name = "Kraken", condition = Count.QUANTITY_SMALLER_THAN, value = 3 }.Completed());
    }

    [Theory]
    [InlineData(true, false, false, false)]
    [InlineData(true, false, true, true)]
    [InlineData(false, true, false, true)]
    [InlineData(false, true, true, false)]
    [InlineData(true, true, false, true)]   // both set: always
    [InlineData(true, true, true, true)]
    public void The_riding_flags_follow_the_boat(bool isRiding, bool isntRiding, bool driving, bool holds)
    {
        // A null driving field stands for being on foot, so the other rows leave the player
        // untouched.
        if (driving) f.player.driving = new SceneObject("Boat").AddComponent<Ship>();
        Assert.Equal(holds, new ContinueIfList { isRiding = isRiding, isntRiding = isntRiding }.Completed());
    }

    [Fact]
    public void Empty_lists_hold_and_a_continue_list_completes_its_quest()
    {
        Assert.True(new C_HasFish().ConditionCompleted());
        f.quests.questLogs.Add(new QuestLog { questName = "q" });
        // Asking this list has a side effect: when it holds, it removes the quest from the log.
        // The quest given here is a separate object from the logged one, so the two are matched by
        // name.
        Assert.True(new C_ContinueIf { updateQuestLog = true, quest = new QuestLog { questName = "q" } }.Completed());
        Assert.Empty(f.quests.questLogs);
    }
}
