/*
 * Runs the quest log inside the booted island, with its authored cards and HUD button. Tests add
 * quests through `QuestLogManager`, open the log, and read the card views found under its content
 * object. Opening, folding and the button's jump need frames to take effect, so each step is
 * followed by some before the checks. The quests carry no ids, and their order in the log is the
 * order of the cards.
 */
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Economy;
using Tidehaven.Game.Story;
using Tidehaven.Game.Tests.Support;
using T = Tidehaven.Game.Core.Types.ItemType;
using C = Tidehaven.Game.Core.Types.QuestCondition;

namespace Tidehaven.Game.Tests.Story;

/// <summary>The authored quest log on the island: its cards, the empty log's picture and the HUD's button.</summary>
public sealed class QuestLogContentTests : IDisposable
{
    readonly GameWorld world = new(withGateManagers: false);

    public QuestLogContentTests() => world.BootToIsland();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Read afresh on each use, since every test boots its own world and the manager is reached
    /// through a static field or property.
    /// </summary>
    static QuestLogManager Log => QuestLogManager.instance!;

    static Quest Wood(int n) => new() { type = T.ITEM, itemName = "Wood", condition = C.QUANTITY_BIGGER_EQUAL_THAN, value = n };

    List<QuestLogItemView> Cards()
    {
        // One frame has to pass between opening the log and reading its cards.
        world.Frame();
        return Log.content!.GetComponentsInChildren<QuestLogItemView>();
    }

    /// <summary>
    /// A child without a requirement view is taken for the separator and shown as "+", so two lines
    /// come out as "1/1 + &gt; 1.5m".
    /// </summary>
    static string Shown(QuestLogItemView card) =>
        string.Join(" ", card.content!.Children.Select(c => c.GetComponent<QuestRequiredItemView>() is { } line ? line.quantity!.text : "+"));

    [BootContentFact]
    public void A_card_shows_a_line_per_item_with_plus_between_and_no_heading_beside_a_story_flag()
    {
        // One wood in stock leaves the first quest at 1/3 and completes the second one's 1/1.
        Items.GetItem("Wood")!.globalCount = 1;
        Log.AddQuest(new QuestLog
        {
            questName = "q_flag", questDescription = "Bring {item_2}.",
            quests = [new Quest { type = T.NONE, itemName = "Tutorial", condition = C.WORLD_CHANGE_TRUE }, Wood(3)],
        });
        Log.AddQuest(new QuestLog
        {
            questName = "q_two",
            quests = [Wood(1), new Quest { type = T.FISH, itemName = "Sardine", condition = C.SIZE_BIGGER_EQUAL_THAN, fValue = 1.5f }],
            rewards = [new Reward { type = T.MONEY, quantity = 50 }],
        });
        Log.Show();
        var cards = Cards();

        Assert.Equal(2, cards.Count);
        Assert.Equal("1/3", Shown(cards[0]));
        Assert.Equal(QuestRequiredItemView.Unmet, cards[0].content!.Children[0].GetComponentInChildren<Text>()!.color);
        Assert.False(cards[0].requireObj!.ActiveSelf);
        Assert.False(cards[0].rewardObj!.ActiveSelf);
        Assert.Equal("Bring <color=yellow>3 Woods</color>.", cards[0].questDescription!.text);
        Assert.Equal("1/1 + > 1.5m", Shown(cards[1]));
        Assert.True(cards[1].requireObj!.ActiveSelf && cards[1].rewardObj!.ActiveSelf);
        // A reward line shows the bare amount, with no owned/wanted pair.
        Assert.Equal("50", cards[1].rewardContent!.Children.Single().GetComponent<QuestRequiredItemView>()!.quantity!.text);
    }

    [BootContentFact]
    public void Opening_twice_shows_one_card_cards_without_ids_fold_apart_and_the_empty_log_shows_its_picture()
    {
        Log.AddQuest(new QuestLog { questName = "q_a" });
        Log.AddQuest(new QuestLog { questName = "q_b" });
        Log.Show();
        // The second opening must not add the cards again.
        Log.Show();
        var cards = Cards();
        Assert.Equal(2, cards.Count);
        Assert.False(Log.dontHasQuestObj!.ActiveSelf);
        // New entries open expanded; folding the second one leaves the first as it was.
        Assert.True(cards.All(c => c.extendedView!.ActiveSelf && !c.normalView!.ActiveSelf));
        cards[1].SelectDeselect();
        world.Frames(20);
        // `colapsed` reads true for an expanded entry and false for a folded one. With no ids to
        // tell the quests apart, folding has to change the one entry that belongs to the card.
        Assert.Equal([true, false], Log.questLogs.Select(e => e.colapsed));
        Assert.True(cards[1].normalView!.ActiveSelf && !cards[1].extendedView!.ActiveSelf);
        cards[1].SelectDeselect();
        world.Frames(20);
        Assert.Equal([true, true], Log.questLogs.Select(e => e.colapsed));

        // Quests are completed by their name, which empties the list; closing and reopening then
        // shows the picture instead of cards.
        Log.CompleteQuest("q_a");
        Log.CompleteQuest("q_b");
        Log.Hide();
        world.Frames(20);
        Assert.False(Log.IsOpen());
        Log.Show();
        Assert.Empty(Cards());
        Assert.True(Log.dontHasQuestObj!.ActiveSelf);
    }

    [BootContentFact]
    public void A_quest_added_while_the_dialogue_box_is_open_makes_the_button_jump_once_the_box_has_closed()
    {
        var box = new SceneObject("Box", world.Managers).AddComponent<MsgManager>();
        // An active screen is what makes the dialogue box count as open.
        box.screen = new SceneObject("BoxScreen", box.Owner);
        Assert.False(Log.btnAnimator!.Enabled || Log.btnQuestRotateEffect!.ActiveSelf);

        Log.AddQuest(new QuestLog { questName = "q_new" });
        world.Frames(3);
        // While the box is open the new quest is held back: neither animator runs, and even
        // `NewQuestWaiting` is still false.
        Assert.False(Log.btnAnimator.Enabled || Log.btnJumpAnimator!.Enabled || Log.NewQuestWaiting());

        box.HideTotal();
        world.Frames(3);
        Assert.True(Log.btnAnimator.Enabled && Log.NewQuestWaiting());
        Assert.Equal("Play", Log.btnJumpAnimator!.GetCurrentStateName());

        // Opening the log calms the button: at rest, its pulse off, its glow gone.
        Log.Show();
        world.Frames(3);
        Assert.False(Log.btnAnimator.Enabled || Log.NewQuestWaiting());
        // The jump scales the button, so it must be back at 1, to three decimals, and not stopped
        // midway.
        Assert.Equal(1f, Log.btnAnimator.Owner.LocalScale.X, 3);
    }
}
