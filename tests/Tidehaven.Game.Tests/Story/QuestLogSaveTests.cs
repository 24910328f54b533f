/*
 * Writes quest entries through the log manager, checks each stored key by its literal name, and
 * reads the store back. The prefs held by StoryFixture are the shared state: a test saves through
 * the fixture's manager, may overwrite one key, then adds a second manager and runs a frame so
 * that it loads the same store. The first test closes the circle by comparing the whole store
 * before a load and after a second save. The damage tests check that a bad value is logged with
 * its key and that the entry still cannot be claimed.
 */
using Tidehaven.Engine;
using Tidehaven.Game.Economy;
using Tidehaven.Game.Story;
using T = Tidehaven.Game.Core.Types.ItemType;
using C = Tidehaven.Game.Core.Types.QuestCondition;

namespace Tidehaven.Game.Tests.Story;

/// <summary>The log's keys, written, read back and written again, and what a damaged store gives.</summary>
public sealed class QuestLogSaveTests : IDisposable
{
    readonly StoryFixture f = new();

    public void Dispose() => f.Dispose();

    QuestLogManager Log => f.quests;

    /// <summary>
    /// The key assertions count on these positions: requirement 0 carries the whole number and
    /// requirement 1 the size, reward 2 the quest state and reward 3 the item name.
    /// </summary>
    static QuestLog Full() => new()
    {
        questName = "q_pier",
        questDescription = "q_pier_desc",
        msgReferenceUID = "uid_pier",
        colapsed = false,
        quests =
        [
            new Quest { type = T.ITEM, itemName = "wood", condition = C.QUANTITY_BIGGER_EQUAL_THAN, value = 3 },
            new Quest { type = T.FISH, itemName = "Sardine", condition = C.SIZE_BIGGER_EQUAL_THAN, fValue = 1.5f },
        ],
        rewards =
        [
            new Reward { type = T.MONEY, quantity = 40 },
            new Reward { type = T.EXP, quantity = 12 },
            new Reward { type = T.NONE, questStateName = "storm", questState = true },
            new Reward { type = T.GEM, itemName = "g", quantity = 2 },
        ],
    };

    /// <summary>
    /// Sorted by key so that two snapshots compare by content and not by store order. ToList reads
    /// the store now; a lazy query would read it only at the comparison, and the first snapshot
    /// would then equal the second whatever had changed.
    /// </summary>
    List<KeyValuePair<string, object>> Stored() => f.world.Prefs.Entries().OrderBy(e => e.Key, StringComparer.Ordinal).ToList();

    [Fact]
    public void Every_key_family_is_written_as_named_and_a_load_and_a_second_save_write_the_same()
    {
        Log.questLogs.Add(Full());
        Log.questLogs.Add(new QuestLog { questName = "q_second" });
        Log.save();

        Assert.Equal(2, f.prefs.getInt("quests_count"));
        Assert.Equal("q_pier", f.prefs.getString("0_quest_name"));
        Assert.Equal("q_pier_desc", f.prefs.getString("0_quest_description"));
        Assert.Equal("uid_pier", f.prefs.getString("0_quest_uid"));
        // Stored inverted: 1 for a card shown collapsed.
        Assert.Equal((1, 0), (f.prefs.getInt("0_quest_colapsed", -1), f.prefs.getInt("1_quest_colapsed", -1)));
        Assert.Equal(2, f.prefs.getInt("0_quest_quests_count"));
        // Kinds and conditions are stored as their enum numbers, so renumbering either enum
        // changes what an existing save means.
        Assert.Equal((int)T.FISH, f.prefs.getInt("0_quest_quests_1_type"));
        Assert.Equal("Sardine", f.prefs.getString("0_quest_quests_1_itemname"));
        Assert.Equal((int)C.SIZE_BIGGER_EQUAL_THAN, f.prefs.getInt("0_quest_quests_1_condition"));
        Assert.Equal(3, f.prefs.getInt("0_quest_quests_0_value"));
        Assert.Equal(1.5f, f.prefs.getFloat("0_quest_quests_1_fvalue"));
        Assert.Equal(4, f.prefs.getInt("0_quest_reward_count"));
        Assert.Equal((int)T.GEM, f.prefs.getInt("0_quest_reward_3_type"));
        Assert.Equal("g", f.prefs.getString("0_quest_reward_3_itemname"));
        Assert.Equal(2, f.prefs.getInt("0_quest_reward_3_quantity"));
        Assert.Equal("storm", f.prefs.getString("0_quest_reward_2_queststateid"));
        Assert.Equal(1, f.prefs.getInt("0_quest_reward_2_questState"));
        // The default of -1 tells a written 0 from a key that was never written.
        Assert.Equal(0, f.prefs.getInt("1_quest_reward_count", -1));
        var written = Stored();

        Log.load();
        Assert.Equal(["q_pier", "q_second"], Log.questLogs.Select(e => e.questName));
        // The first entry's false was written as 1 and returns as false. The second left the field
        // at its default, was written as 0 and returns as true.
        Assert.Equal([false, true], Log.questLogs.Select(e => e.colapsed));
        Log.save();
        Assert.Equal(written, Stored());
    }

    [Fact]
    public void Nothing_is_saved_before_the_load()
    {
        // No frame runs between adding this manager and saving, so it has not loaded yet and its
        // save must leave the store alone.
        var early = new SceneObject("Early").AddComponent<QuestLogManager>();
        early.questLogs.Add(Full());
        early.save();
        Assert.False(f.prefs.hasKey("quests_count"));
    }

    // One damaged value each, on a stored entry (the wood asked for, one money reward).
    [Theory]
    [InlineData("quests_count", "-3", 0, "outside 0 to 1000")]
    [InlineData("quests_count", "5000", 1, "outside 0 to 1000")]
    [InlineData("quests_count", "many", 0, "not a valid int")]
    [InlineData("0_quest_quests_count", "-1", 1, "outside 0 to 100")]
    [InlineData("0_quest_quests_0_type", "99", 1, "outside the ItemType values")]
    [InlineData("0_quest_quests_0_condition", "77", 1, "outside the QuestCondition values")]
    [InlineData("0_quest_reward_0_type", "42", 1, "outside the ItemType values")]
    [InlineData("0_quest_reward_0_quantity", "-500", 1, "outside 0 to 100000")]
    [InlineData("0_quest_colapsed", "7", 1, "outside 0 to 1")]
    [InlineData("0_quest_quests_0_fvalue", "NaN", 1, "below 0")]
    public void A_damaged_value_costs_only_itself_and_leaves_nothing_to_claim(string key, string stored, int entries, string logged)
    {
        Log.questLogs.Add(new QuestLog
        {
            questName = "q_pier",
            quests = [new Quest { type = T.ITEM, itemName = "wood", condition = C.QUANTITY_BIGGER_EQUAL_THAN, value = 1 }],
            rewards = [new Reward { type = T.MONEY, quantity = 30 }],
        });
        Log.save();
        f.prefs.set(key, stored);
        // Starting from no money and no wood makes a wrongly granted reward visible and keeps the
        // requirement of one wood unmet.
        f.player.money = 0;
        f.wood.globalCount = 0;

        var restarted = new SceneObject("Restarted").AddComponent<QuestLogManager>();
        f.world.Frame();

        // Damage never blocks the load itself; it ends in each row, and later saves depend on
        // that.
        Assert.True(restarted.loaded);
        Assert.Equal(entries, restarted.questLogs.Count);
        Assert.Contains(f.world.Log.Errors, l => l.Contains($"'{key}'") && l.Contains(logged));
        // The rows with a count of -3 or "many" load no entry, so there is nothing to index below.
        // A count of 5000 is logged too, yet still gives the one entry that is stored.
        if (entries == 0) return;
        var entry = restarted.questLogs[0];
        // No wood is held: whatever the damage, the requirement does not hold, and a kind no game writes grants nothing.
        Assert.DoesNotContain(entry.quests, q => q.Completed());
        restarted.CompleteQuest(entry);
        // Only the rows that damage the reward check the money; in the others the reward of 30 is
        // intact.
        if (key.StartsWith("0_quest_reward_0", StringComparison.Ordinal)) Assert.Equal(0, f.player.money);
    }

    [Fact]
    public void A_count_beyond_the_entries_stored_loads_those_there_are_with_one_line_for_the_rest()
    {
        Log.questLogs.Add(new QuestLog { questName = "q_pier" });
        Log.save();
        // One entry is stored but 40 are announced, so 39 have no name and must share a single
        // line.
        f.prefs.set("quests_count", 40);
        f.world.Log.Clear();

        var restarted = new SceneObject("Restarted").AddComponent<QuestLogManager>();
        f.world.Frame();

        Assert.Equal(["q_pier"], restarted.questLogs.Select(e => e.questName));
        Assert.Single(f.world.Log.Errors, l => l.Contains("39 of the 40 saved entries have no name"));
    }
}
