/*
 * Drives the quest log through its public calls and checks what each way of completing does to the
 * items, the money and the list of entries. Each test starts from the constructor's state of 5
 * wood, no money and an empty error log, adds entries built by the small factories, completes
 * them, and reads the balance afterwards. Completion can come from a message, a name or id, an
 * entry object, a continue step or the talk check, and they differ in what they take. The last
 * test follows the save, which trails a change by a frame or waits for a cinematic to end.
 */
using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Economy;
using Tidehaven.Game.Services;
using Tidehaven.Game.Story;
using Tidehaven.Game.Tests.Support;
using T = Tidehaven.Game.Core.Types.ItemType;
using C = Tidehaven.Game.Core.Types.QuestCondition;
using Step = Tidehaven.Game.Story.CinematicSettings.CinematicStep;

namespace Tidehaven.Game.Tests.Story;

/// <summary>The log's entries: adding, the talk-to-NPC check, the three ways of completing and the save on a change.</summary>
public sealed class QuestLogTests : IDisposable
{
    readonly StoryFixture f = new();
    readonly SaveRecorder saves;

    public QuestLogTests()
    {
        var notice = new SceneObject("Privacy", f.world.Managers);
        var privacy = notice.AddComponent<PrivacyPolicyScreenManager>();
        privacy.screen = new SceneObject("Screen", notice, active: false);
        privacy.seen = true;
        f.world.AddPopup();
        // Records the saves made in this world, so a test can count how many a change caused and
        // not just look at the stored values.
        saves = f.world.Managers.AddComponent<SaveRecorder>();
        f.world.Frames(2);
        // The balances asserted below start here: with 5 wood held, Wood(2) leaves 3 and Wood(50)
        // cannot be met.
        f.wood.globalCount = 5;
        f.player.money = 0;
        // Several tests expect exactly one matching error line, so what the setup logged is
        // dropped.
        f.world.Log.Clear();
    }

    public void Dispose() => f.Dispose();

    QuestLogManager Log => f.quests;

    static Quest Wood(int n) => new() { type = T.ITEM, itemName = "wood", condition = C.QUANTITY_BIGGER_EQUAL_THAN, value = n };
    static Reward Money(int n) => new() { type = T.MONEY, quantity = n };

    /// <summary>
    /// The quests and rewards passed in are kept by reference in the new entry, so two entries
    /// given the same Quest share it.
    /// </summary>
    static QuestLog Entry(string name, string uid = "", Quest[]? quests = null, Reward[]? rewards = null) =>
        new() { questName = name, questDescription = name + "_desc", msgReferenceUID = uid, quests = quests ?? [], rewards = rewards ?? [] };

    [Fact]
    public void A_second_entry_of_one_name_is_refused_with_one_error_line_and_entries_are_found_by_name_or_id()
    {
        var first = Entry("q_pier", "uid_pier");
        Log.AddQuest(first);
        Log.AddQuest(Entry("q_pier", "other"));
        Assert.Single(Log.questLogs);
        Assert.Single(f.world.Log.Errors, l => l == "QUEST LOG WITH THIS NAME ALREADY EXIST: q_pier");
        Assert.True(QuestLogManager.HasQuest("q_pier") && QuestLogManager.HasQuestWithName("q_pier") && Log.HasActiveQuest());
        Assert.Same(first, Log.GetQuest("q_pier"));
        Assert.Same(first, Log.GetQuest("uid_pier"));
        // The lookup is case-sensitive.
        Assert.Null(Log.GetQuest("Q_PIER"));
    }

    [Fact]
    public void Completing_by_message_without_rewards_keeps_the_items_and_by_name_takes_them()
    {
        Log.AddQuest(Entry("q_a", "uid_a", [Wood(2)]));
        Log.AddQuest(Entry("q_b", "uid_b", [Wood(2)]));
        // With no rewards on the entry, completing by message removes it from the log but leaves
        // the 5 wood. The call by id below takes its two, giving 3.
        Log.CompleteQuest(new Msg { uid = "uid_a" });
        Assert.Equal(5, f.wood.globalCount);
        Log.CompleteQuest("uid_b");
        Assert.Equal(3, f.wood.globalCount);
        Assert.Empty(Log.questLogs);
    }

    [Fact]
    public void Completing_by_message_with_rewards_pays_and_takes_and_passes_over_an_entry_without_an_id()
    {
        // Added first so that the search by message id meets it before the wanted entry. It must
        // log one line and go on, not stop or complete this one.
        Log.AddQuest(Entry("q_noid"));
        Log.AddQuest(Entry("q_a", "uid_a", [Wood(2)], [Money(40)]));
        Log.CompleteQuest(new Msg { uid = "uid_a" });
        Assert.Equal((3, 40), (f.wood.globalCount, f.player.money));
        Assert.Equal(["q_noid"], Log.questLogs.Select(e => e.questName));
        Assert.Single(f.world.Log.Errors, l => l == "FATAL ERROR: QUEST DONT HAVE UID!!! - q_noid");
    }

    [Fact]
    public void An_entry_that_keeps_its_requirements_keeps_them_until_a_save_and_a_reload_make_it_take_them()
    {
        var kept = Entry("q_keep", quests: [Wood(2)]);
        kept.removeRequiresOnComplete = false;
        Log.AddQuest(kept);
        Log.AddQuest(Entry("q_keep2", quests: [Wood(2)]));
        // The flag is set on the second entry after it is added, which still works because the log
        // holds the entry itself.
        var second = Log.questLogs[1];
        second.removeRequiresOnComplete = false;

        Log.CompleteQuest(kept);
        Assert.Equal(5, f.wood.globalCount);

        Log.save();
        Log.load();
        // The flag is not carried through the save: it was false before and is true after the
        // load, so this completion takes 2 of the 5 wood.
        Assert.True(Log.questLogs.Single().removeRequiresOnComplete);
        Log.CompleteQuest(Log.questLogs[0]);
        Assert.Equal(3, f.wood.globalCount);
    }

    [Fact]
    public void Completing_by_entry_acts_once_on_the_logs_own_entry_and_pays_nothing_for_one_never_added()
    {
        var added = Entry("q_loop", quests: [Wood(1)], rewards: [Money(25)]);
        Log.AddQuest(added);
        // A step's record is a copy: it completes the entry an earlier step added under that name.
        var copy = Entry("q_loop", quests: [Wood(1)], rewards: [Money(25)]);
        Log.CompleteQuest(copy);
        Log.CompleteQuest(copy);
        Log.CompleteQuest(added);
        // Four calls in all, but only the first finds an entry in the log: 25 is paid once and 5
        // wood becomes 4.
        Log.CompleteQuest(Entry("q_never", quests: [Wood(1)], rewards: [Money(25)]));
        Assert.Equal((25, 4), (f.player.money, f.wood.globalCount));
    }

    [Fact]
    public void A_continue_step_whose_add_was_refused_completes_the_older_entry_once()
    {
        Log.AddQuest(Entry("q_goal", rewards: [Money(10)]));
        // The step has no tests to wait for, so Completed holds at once. Its own add below is
        // refused because the name is taken, and completing by name then reaches the older entry.
        var step = new C_ContinueIf { updateQuestLog = true, quest = Entry("q_goal", rewards: [Money(10)]) };
        Log.AddQuest(step.quest);
        Assert.True(step.Completed());
        // A step may be asked again after it has held. The answer stays true, but the entry has
        // left the log, so the 10 is not paid twice.
        Assert.True(step.Completed());
        Assert.Equal(10, f.player.money);
    }

    [Theory]
    // The talk first: done when the box opens for that NPC.
    [InlineData(false, "Nestor", true)]
    [InlineData(false, "Marina", false)]
    // A requirement before it that does not hold stops the check for this entry.
    [InlineData(true, "Nestor", false)]
    public void A_talk_requirement_completes_its_entry_when_the_box_opens_for_that_npc(bool missingWoodFirst, string npc, bool completed)
    {
        var talk = new Quest { type = T.NONE, itemName = "Nestor", condition = C.TALK_TO_NPC };
        // Order decides the result. With the talk first the entry completes although 50 wood is
        // far more than the 5 held; with the wood first the check never reaches the talk.
        Quest[] quests = missingWoodFirst ? [Wood(50), talk] : [talk, Wood(50)];
        Log.AddQuest(Entry("q_talk", quests: quests, rewards: [Money(5)]));
        Log.CheckIfCanCompleteQuest(C.TALK_TO_NPC, npc);
        Assert.Equal(completed, !QuestLogManager.HasQuest("q_talk"));
        Assert.Equal(completed ? 5 : 0, f.player.money);
    }

    [Fact]
    public void The_talk_check_completes_at_most_one_entry_a_call()
    {
        // One requirement shared by both entries, so both match the same call and only the limit
        // of one a call keeps q_2.
        var talk = new Quest { type = T.NONE, itemName = "Nestor", condition = C.TALK_TO_NPC };
        Log.AddQuest(Entry("q_1", quests: [talk]));
        Log.AddQuest(Entry("q_2", quests: [talk]));
        Log.CheckIfCanCompleteQuest(C.TALK_TO_NPC, "Nestor");
        Assert.Equal(["q_2"], Log.questLogs.Select(e => e.questName));
    }

    [Fact]
    public void A_count_change_is_saved_the_next_frame_outside_a_cinematic_and_with_the_cinematics_end_inside_one()
    {
        int before = saves.saves.Count;
        Log.AddQuest(Entry("q_out"));
        // The change only marks the log for saving; nothing is written inside AddQuest.
        Assert.Equal(before, saves.saves.Count);
        f.world.Frame();
        Assert.Equal(before + 1, saves.saves.Count);
        Assert.Equal(1, f.prefs.getInt(QuestLogManager.CountKey, -1));
        f.world.Frame();
        // A further frame without a change must not save again.
        Assert.Equal(before + 1, saves.saves.Count);

        var c = new SceneObject("Harbour").AddComponent<Cinematic>();
        c.steps = [new CinematicSettings { cinematicStep = Step.WAIT, wait = new C_Wait { time = 0.5f } }];
        f.world.Cinematics.StartCinematic(c);
        Log.AddQuest(Entry("q_in"));
        // Ten frames are well inside the wait of 0.5 s, so the stored count is still 1 although
        // the log holds two entries. The 30 frames after that pass its end.
        f.world.Frames(10);
        Assert.Equal(1, f.prefs.getInt(QuestLogManager.CountKey, -1));
        f.world.Frames(30);
        Assert.False(f.world.Cinematics.isOnCinematic);
        Assert.Equal(2, f.prefs.getInt(QuestLogManager.CountKey, -1));
    }
}
