/*
 * Checks which text a message shows: first whether a Dialogue set's condition holds, then which
 * set Msg.ChooseText picks and how its progression moves through the texts. The sets read items,
 * fish, flags, quests and equipment from the world of the StoryFixture, which is built anew for
 * each case. ChooseText changes the message it is called on, so the number and order of calls
 * matter in the progression tests.
 */
using Tidehaven.Game.Core;
using Tidehaven.Game.Story;
using Cond = Tidehaven.Game.Core.Types.DialogueCondition;

namespace Tidehaven.Game.Tests.Story;

public class DialogueTests : IDisposable
{
    readonly StoryFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Builds one set. The texts come last as params, so a caller can skip the progression by
    /// naming the argument, as in texts: "quest".
    /// </summary>
    static Dialogue Set(Cond condition, string name = "", Types.DialogueProgression progression = Types.DialogueProgression.NONE, params string[] texts) =>
        new() { condition = condition, conditionName = name, progressionType = progression, texts = [.. texts] };

    /// <summary>
    /// Item and fish conditions are written as name;operator;number. A set does not hold when the
    /// operator is unknown (=&gt;), a part is missing, the number cannot be read or the name is not
    /// found. The plank row asks for at least 0, which a missing item counted as zero would meet.
    /// </summary>
    [Theory]
    [InlineData(Cond.HAS_ITEM, "wood;>=;5", 5, true)]
    [InlineData(Cond.HAS_ITEM, "wood;>=;5", 4, false)]
    [InlineData(Cond.HAS_ITEM, "wood;<;5", 5, false)]
    [InlineData(Cond.HAS_ITEM, "wood;<;5", 4, true)]
    [InlineData(Cond.HAS_ITEM, "wood;=>;5", 5, false)]
    [InlineData(Cond.HAS_ITEM, "wood;>=", 5, false)]
    [InlineData(Cond.HAS_ITEM, "wood;>=;five", 5, false)]
    [InlineData(Cond.HAS_ITEM, "plank;>=;0", 5, false)]
    [InlineData(Cond.HAS_FISH, "Sardine;==;5", 5, true)]
    [InlineData(Cond.HAS_FISH, "Kraken;!=;5", 5, false)]
    [InlineData(Cond.WORLD_CHANGE_TRUE, "met_keeper", 0, true)]
    [InlineData(Cond.WORLD_CHANGE_TRUE, "MET_KEEPER", 0, false)]  // exact case here
    [InlineData(Cond.WORLD_CHANGE_FALSE, "storm", 0, true)]
    [InlineData(Cond.WORLD_CHANGE_FALSE, "no_such_flag", 0, false)]
    [InlineData(Cond.HAS_QUEST, "q", 0, false)]
    [InlineData(Cond.DONT_HAS_QUEST, "q", 0, true)]
    [InlineData(Cond.HAS_SKIN, "hat", 0, false)]
    [InlineData((Cond)99, "", 0, false)]
    public void A_text_set_holds_by_its_condition(Cond condition, string name, int owned, bool holds)
    {
        // The same amount goes to the wood and the sardines, so one column serves both the item
        // and the fish rows.
        f.wood.globalCount = owned;
        f.sardine.quantity = owned;
        Assert.Equal(holds, Set(condition, name).CanGetDialogue());
    }

    [Theory]
    [InlineData("Female", Types.Genre.FEMALE, true)]
    [InlineData("female", Types.Genre.MALE, false)]
    [InlineData("MALE", Types.Genre.MALE, true)]
    [InlineData("other", Types.Genre.FEMALE, false)]
    public void Genre_compares_without_case(string text, Types.Genre genre, bool holds)
    {
        f.player.genre = genre;
        Assert.Equal(holds, Set(Cond.GENRE, text).CanGetDialogue());
    }

    /// <summary>
    /// The bar separates alternative names, and one match is enough. In the last row the rod is not
    /// rodA and the boat is not boatB, so neither side matches.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]   // rodA equipped
    [InlineData(1, 1, true)]   // boatB the current boat
    [InlineData(1, 0, false)]
    public void Item_equipped_holds_for_either_name(int rod, int boat, bool holds)
    {
        f.rods.actual = rod;
        f.ships.actual = boat;
        Assert.Equal(holds, Set(Cond.ITEM_EQUIPPED, "rodA|boatB").CanGetDialogue());
    }

    [Fact]
    public void Progressive_gives_0_1_2_2_capped_by_the_number_of_sets()
    {
        // The index stops at the number of sets in the message, here 2, and not at the number of
        // texts. The second set is there only to raise that cap, which also cuts the 7 below down
        // to 2.
        var m = new Msg { dialogues = [Set(Cond.DEFAULT, "", Types.DialogueProgression.PROGRESSIVE, "t0", "t1", "t2"), Set(Cond.DEFAULT)] };
        // Each call advances the index, so ToArray runs the lazy query exactly once before the
        // result is compared.
        var shown = Enumerable.Range(0, 4).Select(i => m.ChooseText(out _)).ToArray();
        Assert.Equal(["t0", "t1", "t2", "t2"], shown);
        m.SetProgressionIndex(7);
        Assert.Equal(2, m.GetProgressionIndex());
    }

    [Fact]
    public void Progressive_past_a_short_set_reads_its_last_text_and_an_empty_set_shows_nothing()
    {
        // Three sets let the index climb to 2 while the chosen set has a single text, so the
        // second and third calls read past its end.
        var m = new Msg { dialogues = [Set(Cond.DEFAULT, "", Types.DialogueProgression.PROGRESSIVE, "only"), Set(Cond.DEFAULT), Set(Cond.DEFAULT)] };
        Assert.Equal(["only", "only", "only"], Enumerable.Range(0, 3).Select(i => m.ChooseText(out _)).ToArray());
        Assert.Equal("", new Msg { dialogues = [Set(Cond.DEFAULT, "", Types.DialogueProgression.RANDOM)] }.ChooseText(out _));
        Assert.Equal("one", new Msg { dialogues = [Set(Cond.DEFAULT, "", Types.DialogueProgression.RANDOM, "one")] }.ChooseText(out _));
    }

    [Fact]
    public void The_first_set_that_holds_is_chosen_and_none_holding_shows_nothing_with_an_empty_default_set()
    {
        // Order decides here: the DEFAULT set holds at once, so the quest set must stand before it
        // to be chosen.
        var m = new Msg { dialogues = [Set(Cond.HAS_QUEST, "q", texts: "quest"), Set(Cond.DEFAULT, texts: "plain")] };
        Assert.Equal("plain", m.ChooseText(out _));
        f.quests.questLogs.Add(new QuestLog { questName = "q" });
        Assert.Equal("quest", m.ChooseText(out _));

        var stop = Set(Cond.DEFAULT, texts: "bye");
        stop.willStopProgression = true;
        var box = new Tidehaven.Engine.SceneObject("Box").AddComponent<MsgManager>();
        // This first selection leaves a set that stops progression in the box, so the checks below
        // prove that it is replaced and not left over.
        box.SelectText(new Msg { dialogues = [stop] });
        Assert.True(box.currentDialogue!.willStopProgression);
        // The storm flag is off in the fixture, so no set of this message holds.
        Assert.Equal("", box.SelectText(new Msg { dialogues = [Set(Cond.WORLD_CHANGE_TRUE, "storm", texts: "rain")] }));
        Assert.Equal("Normal Dialogue", box.currentDialogue!.tag);
        Assert.False(box.currentDialogue!.willStopProgression);
        Assert.Empty(box.currentDialogue!.texts);
    }

    [Fact]
    public void Records_start_with_their_constructor_defaults()
    {
        var m = new Msg();
        // These start at -1 because 0 is a usable message id and would act as a real link.
        Assert.Equal((-1, -1, -1, -1), (m.onCompleteMissionIndex, m.onEndForceIndexYesMsg, m.onEndForceIndexNoMsg, m.onEndForceMissionIndex));
        // A list without conditions counts as completed, so such an alternative list takes over
        // from the main one.
        Assert.True(new OtherDialogues().Completed());
        Assert.Empty(new OtherDialogues().msgs);
        var log = new QuestLog();
        Assert.True(log.removeRequiresOnComplete && log.IsColapsed());
    }
}
