/*
 * Drives NPC dialogue from end to end: which message is current and saved, how the box types it
 * and reacts to taps and buttons, and how quests, rewards, cinematics and the shop follow from it.
 * The constructor builds the managers by hand under the fixture's world. A test then usually
 * creates NPCs with Npc and M, opens the box with Talk, waits with Reveal until the text is typed,
 * and acts with Tap or a direct call. Nothing advances by itself: typing, starting and closing
 * happen only in the frames a test runs.
 */
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Economy;
using Tidehaven.Game.Shop;
using Tidehaven.Game.Story;
using Tidehaven.Game.World.State;
using Tidehaven.Game.World.Travel;
using Step = Tidehaven.Game.Story.CinematicSettings.CinematicStep;

namespace Tidehaven.Game.Tests.Story;

/// <summary>
/// NPCs' dialogue states, the dialogue box and the NPC shop on the story's small world: a box without animations
/// (it closes at once) unless a test gives it its "Hide" state, and a reward popup whose screen a test opens by hand.
/// </summary>
public sealed class NpcDialogueTests : IDisposable
{
    readonly StoryFixture f = new();
    readonly NPCs registry;
    readonly MsgManager box;
    readonly SceneObject yes, no, complete, arrow;
    readonly RewardManager rewards;
    readonly NpcShopManager shop;

    public NpcDialogueTests()
    {
        // The register is in place before a test creates its NPCs, which it must know to find them
        // by name.
        registry = new SceneObject("NPCs", f.world.Managers).AddComponent<NPCs>();
        var root = new SceneObject("Dialogue", f.world.Managers);
        box = root.AddComponent<MsgManager>();
        box.screen = new SceneObject("Screen", root);
        yes = Button("Yes");
        no = Button("No");
        complete = Button("Complete");
        arrow = new SceneObject("Arrow", box.screen);
        box.yesButtonObj = yes;
        box.noButtonObj = no;
        box.completeButtonObj = complete;
        box.setaContinueObj = arrow;
        var text = new SceneObject("Text", box.screen);
        box.descriptionText = text.AddComponent<Text>();
        box.typewriter = text.AddComponent<Typewriter>();
        box.nameText = new SceneObject("Name", box.screen).AddComponent<Text>();
        box.redButtonSpr = new Sprite(new ImageData(1, 1));
        box.greenButtonSpr = new Sprite(new ImageData(1, 1));
        // Box, reward popup and shop all start with their screens off, which is the closed state
        // the tests begin from.
        box.screen.SetActive(false);

        var popup = new SceneObject("Rewards", f.world.Managers);
        rewards = popup.AddComponent<RewardManager>();
        rewards.screen = new SceneObject("Screen", popup);
        rewards.screen.SetActive(false);

        var shopRoot = new SceneObject("Shop", f.world.Managers);
        shop = shopRoot.AddComponent<NpcShopManager>();
        shop.screen = new SceneObject("Screen", shopRoot);
        shop.content = new SceneObject("Content", shop.screen);
        shop.npcName = new SceneObject("Title", shop.screen).AddComponent<Text>();
        shop.screen.SetActive(false);
        // Speed 0 types one character a frame, which keeps Reveal well within its limit.
        f.global.typewriterSpeed = 0;
        // Runs the start of the new components before a test touches them.
        f.world.Frame();
    }

    public void Dispose()
    {
        // Input is static, so a pointer left down here would reach the next test.
        Input.Reset();
        f.Dispose();
    }

    SceneObject Button(string name)
    {
        var b = new SceneObject(name, box.screen);
        // The box changes the image's sprite and the button's interactable flag, so both
        // components are needed. The button starts hidden and it is for the box to show it.
        b.AddComponent<Image>();
        b.AddComponent<Button>();
        b.SetActive(false);
        return b;
    }

    /// <summary>
    /// Builds a message with a single set. A next of -1 means no link, so a tap ends the talk, and
    /// an empty text gives a set without texts, not one with an empty string.
    /// </summary>
    static Msg M(int id, int next = -1, string text = "") =>
        new() { id = id, nextMsg = next, npcName = "Pell", dialogues = [new Dialogue { texts = text.Length == 0 ? [] : [text] }] };

    NpcSettings Npc(string name, string uid = "", params Msg[] msgs)
    {
        // Id and messages must be set before the frame at the end, because the load that runs in
        // it reads them to find the saved message. Alternative lists added after this call miss
        // that load.
        var o = new SceneObject(name);
        var npc = o.AddComponent<NpcSettings>();
        o.AddComponent<NpcController>();
        npc.uniqueID = uid;
        npc.msgs = [.. msgs];
        f.world.Frame(); // started: its load runs, the flags being loaded
        return npc;
    }

    // The tap on the NPC, as its action object makes it.
    void Talk(NpcSettings npc)
    {
        box.processingNpc = npc;
        box.Show(npc.GetMission(), npc, false);
    }

    // A press anywhere, as a tap on the box, then frames for it to act.
    void Tap()
    {
        Input.SetPointer(new(10, 10), true);
        Input.Advance();
        f.world.Frame();
        Input.SetPointer(new(10, 10), false);
        Input.Advance();
        f.world.Frame();
    }

    void Reveal()
    {
        // The typewriter waits about 0.7 s, some 42 frames, before its first character, so a short
        // text is done long before 200 frames. The extra frame lets the box react to the finished
        // text, for instance by showing its buttons.
        for (int i = 0; i < 200 && !(box.typewriter!.typeWriterFinished); i++) f.world.Frame();
        f.world.Frame();
    }

    /// <summary>
    /// Stands in for starting the game again: a new NPC with the same id loads what the earlier one
    /// saved. The earlier NPC stays in the scene.
    /// </summary>
    NpcSettings Restarted(string uid, params Msg[] msgs) => Npc("Again", uid, msgs);

    [Fact]
    public void The_current_message_comes_from_a_forced_reset_then_an_alternative_list_then_the_main_list()
    {
        var npc = Npc("Pell", "", M(3), M(0), M(7));
        // No key and no saved id: the message with id 0 is not looked for; the first of the list is current.
        Assert.Equal(3, npc.GetMission().id);

        var other = new OtherDialogues { conditions = [new TriggerCondition { triggerType = Types.CinematicTrigger.ON_WORLD_CHANGE_ACTIVE, text = "storm" }], msgs = [M(20), M(21)] };
        npc.otherDialogues.Add(other);
        // The storm flag fulfils the alternative list's condition, so its first message, 20, comes
        // before the main list's 3.
        f.flags.worldChanges[1].state = true;
        Assert.Equal(20, npc.GetMission().id);

        npc.forceReset = true;
        // This is a position in the main list, not an id: position 2 holds message 7. The
        // alternative list has only two messages, so 7 can only have come from the main one.
        npc.forceIndexReset = 2;
        // The forced message goes to the active list; what comes back is the main list's current one.
        Assert.Equal(3, npc.GetMission().id);
        // The reset is used up by one call; left set, it would force the message again each time.
        Assert.False(npc.forceReset);
        Assert.Equal(7, other.curMsg!.id);

        f.flags.worldChanges[1].state = false;
        // The main list kept its own current message while the other was active, and the forced
        // one did not touch it.
        Assert.Equal(3, npc.GetMission().id);
    }

    [Fact]
    public void With_no_saved_key_the_message_with_id_0_is_current_at_load()
    {
        // Message 0 stands second, so getting it shows a lookup by id. The NPC without a unique id
        // in the test above gets the first of its list instead.
        var npc = Npc("Pell", "pell", M(4), M(0));
        Assert.True(npc.loaded);
        Assert.Equal(0, npc.GetMission().id);
    }

    [Fact]
    public void Links_move_the_current_message_in_memory_only_and_a_restart_starts_from_the_saved_id()
    {
        // A local function and not a shared array, so the restarted NPC gets new message objects
        // and can inherit nothing from the first one in memory.
        Msg[] Messages() => [M(0, 1, "a"), M(1, 2, "b"), M(2, 3, "c"), M(3, 0, "d")];
        var npc = Npc("Pell", "pell", Messages());
        Talk(npc);
        // Three rounds follow the links 0 to 1, 1 to 2 and 2 to 3.
        for (int i = 0; i < 3; i++) { Reveal(); Tap(); }
        Assert.Equal(3, npc.GetMission().id);
        box.Hide(true);
        Talk(npc);
        Assert.Equal(3, box.msgReference!.id);

        npc.save();
        // The default of -1 tells a missing key from a stored 0, so this proves that the save
        // wrote 0 although message 3 was current.
        Assert.Equal(0, f.prefs.getInt("pell" + NpcSettings.KeySuffix, -1));
        Assert.Equal(0, Restarted("pell", Messages()).GetMission().id);
    }

    [Fact]
    public void A_tap_that_ends_on_a_forced_index_saves_it_for_the_next_start()
    {
        var end = M(1, -1, "bye");
        // The message has no link, so the tap closes the box and the forced index then picks 5.
        // Unlike a plain link this also changes savedIndex, which is what save writes.
        end.onEndForceMissionIndex = 5;
        var npc = Npc("Pell", "pell", M(0, 1, "hi"), end, M(5, -1, "later"));
        Talk(npc);
        Reveal(); Tap();
        Reveal(); Tap();
        Assert.False(box.IsOpen());
        Assert.Equal((5, 5), (npc.GetMission().id, npc.savedIndex));
        npc.save();
        Assert.Equal(5, Restarted("pell", M(0), M(1), M(5)).GetMission().id);
    }

    [Fact]
    public void Saved_ids_of_both_lists_are_written_loaded_and_written_again_the_same()
    {
        OtherDialogues Other() => new() { uniqueID = "pell_alt", msgs = [M(0), M(4)] };
        var npc = Npc("Pell", "pell", M(0), M(2));
        npc.otherDialogues.Add(Other());
        // A null list addresses the main messages; passing an alternative list moves that one's
        // current message instead.
        npc.SetMission(2, true, null);
        npc.SetMission(4, false, npc.otherDialogues[0]);
        npc.save();
        Assert.Equal((2, 4), (f.prefs.getInt("pell_quest_id_"), f.prefs.getInt("pell_alt_quest_id_")));

        // Built by hand, not through Restarted, because the alternative list must be attached
        // before the frame in which the saved ids are loaded.
        var again = new SceneObject("Again").AddComponent<NpcSettings>();
        again.uniqueID = "pell";
        again.msgs = [M(0), M(2)];
        again.otherDialogues.Add(Other());
        f.world.Frame();
        Assert.Equal((2, 4), (again.curMsg!.id, again.otherDialogues[0].curMsg!.id));
        // A foreign value is put under the key so that the next check can pass only if save writes
        // the 2 again.
        f.prefs.set("pell_quest_id_", 9);
        again.save();
        Assert.Equal((2, 4), (f.prefs.getInt("pell_quest_id_"), f.prefs.getInt("pell_alt_quest_id_")));
    }

    [Fact]
    public void Two_npcs_of_one_unique_id_share_its_key_and_the_last_save_wins()
    {
        // Both NPCs build the same key from the shared id, so the 1 written by the first is
        // replaced by the 2 of the second.
        var a = Npc("A", "twin", M(0), M(1), M(2));
        var b = Npc("B", "twin", M(0), M(1), M(2));
        a.SetMission(1, false, null);
        b.SetMission(2, false, null);
        a.save();
        b.save();
        Assert.Equal(2, f.prefs.getInt("twin_quest_id_"));
    }

    [Fact]
    public void The_register_finds_an_npc_by_object_name_unique_id_or_timeline_in_its_order_and_counts_a_maps_quests()
    {
        // Each NPC matches by a different field: the first by object name, the second by unique
        // id, the third by its timeline. None of the three names repeats yet, so the order of
        // registering does not matter.
        var byName = Npc("Pell", "y");
        var byId = Npc("Second", "Bram");
        var byTimeline = Npc("Third", "x");
        byTimeline.dialogueTimeline = "evening";
        Assert.Same(byName, registry.GetNpc("Pell"));
        Assert.Same(byId, registry.GetNpc("Bram"));
        Assert.Same(byTimeline, registry.GetNpc("evening"));
        // The search compares by exact case.
        Assert.Null(registry.GetNpc("pell"));
        // The first registered that matches in any of the three wins.
        byTimeline.dialogueTimeline = "Bram";
        Assert.Same(byId, registry.GetNpc("Bram"));
        // An inactive NPC is passed over, so the next match in the order answers.
        byId.Owner.SetActive(false);
        Assert.Same(byTimeline, registry.GetNpc("Bram"));

        var quest = M(1);
        quest.dialogueType = Types.DialogueType.QUEST;
        // The same quest object is listed twice and counts twice, while the plain message is left
        // out: 2 for MAP_1.
        var harbour = Npc("Harbour", "", M(0), quest, quest);
        harbour.map = Types.Maps.MAP_1;
        Assert.Equal((2, 0), (MapTravelMsgManager.QuestsOnMap(Types.Maps.MAP_1), MapTravelMsgManager.QuestsOnMap(Types.Maps.MAP_2)));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.05f)]
    public void The_typewriter_waits_then_types_a_character_each_step_and_a_tap_between_shows_all(float speed)
    {
        f.global.typewriterSpeed = speed;
        // The typewriter sits below the screen object, which must be active for its frames to run.
        box.screen!.SetActive(true);
        f.world.Frame();
        var text = box.descriptionText!;
        text.text = "hello";
        box.typewriter!.DoTypeWriteEffectt();
        f.world.Frames(41); // 0.68 s
        Assert.Equal("", text.text);
        int waited = 0;
        while (text.text.Length == 0 && waited < 10) { f.world.Frame(); waited++; }
        // With 41 frames already gone, the first character comes after 42 to 44 frames at speed 0,
        // about 0.7 s. At 0.05 s it comes after 45 to 47, because one typing step of three frames
        // is waited out as well.
        Assert.InRange(waited, speed > 0 ? 4 : 1, speed > 0 ? 6 : 3);
        Assert.Equal(1, text.text.Length);
        // At speed 0 a character the next frame; at 0.05 s, one each 0.05 s and a frame.
        if (speed > 0)
        {
            // A step of 0.05 s is three frames plus one more, so two frames are too few for the
            // second character and five are enough.
            f.world.Frames(2);
            Assert.Equal(1, text.text.Length);
            f.world.Frames(3);
        }
        else f.world.Frame();
        Assert.Equal(2, text.text.Length);
        box.typewriter.ForceFinish();
        Assert.Equal("hello", text.text);
        // More frames make sure that typing which was under way does not go on and change the
        // finished text.
        f.world.Frames(20);
        Assert.Equal("hello", text.text);
        Assert.True(box.typewriter.typeWriterFinished);
    }

    [Fact]
    public void Taps_do_nothing_while_yes_or_no_shows_the_reward_popup_is_open_or_the_box_is_closed()
    {
        // The message has both a link and a Yes label. The visible button must win: the tap may
        // not follow the link to 1.
        var ask = M(0, 1, "ask");
        ask.yesButton = "answer";
        var npc = Npc("Pell", "", ask, M(1, -1, "next"));
        Talk(npc);
        Reveal();
        Assert.True(yes.ActiveSelf);
        Tap();
        Assert.Equal(0, box.msgReference!.id);

        // With the label gone no answer is asked for, so only the popup can hold the tap back now.
        ask.yesButton = "";
        Talk(npc);
        Reveal();
        rewards.screen!.SetActive(true);
        Tap();
        Assert.Equal(0, box.msgReference!.id);
        rewards.screen.SetActive(false);
        Tap(); // in the frame after the popup closed: the press that closed it is its own
        Assert.Equal(0, box.msgReference!.id);
        Tap();
        Assert.Equal(1, box.msgReference!.id);

        box.Hide(true);
        Tap();
        Assert.False(box.IsOpen());
        // The tap on the closed box left the current message at 1, although its NPC could still be
        // talked to.
        Assert.Equal(1, npc.GetMission().id);
    }

    [Fact]
    public void A_tap_during_the_typing_shows_the_whole_text_and_nothing_more()
    {
        var npc = Npc("Pell", "", M(0, 1, "hello"), M(1));
        Talk(npc);
        // Five frames fall within the typewriter's opening wait, so the first tap has a whole text
        // left to reveal. Only the second one follows the link.
        f.world.Frames(5);
        Tap();
        Assert.True(box.typewriter!.typeWriterFinished);
        Assert.Equal(0, box.msgReference!.id);
        Tap();
        Assert.Equal(1, box.msgReference!.id);
    }

    [Fact]
    public void A_last_message_with_a_shop_and_two_rewards_opens_the_shop_queues_both_and_closes()
    {
        var last = M(0, -1, "bye");
        last.callShop = true;
        // Both rewards are paid at once, 5 + 7 = 12, but the popup shows one at a time: the 5 is
        // on show and the 7 waits in the queue.
        last.freeItem = [new Reward { type = Types.ItemType.MONEY, quantity = 5 }, new Reward { type = Types.ItemType.MONEY, quantity = 7 }];
        var npc = Npc("Pell", "", last);
        int money = f.player.money;
        Talk(npc);
        Reveal();
        Tap();
        Assert.True(shop.IsOpen());
        Assert.Same(npc, shop.reference);
        Assert.Equal(money + 12, f.player.money);
        Assert.Equal(5, rewards.shown!.quantity);
        Assert.Equal(7, Assert.Single(rewards.queue).quantity);
        Assert.False(box.IsOpen());
        // The box must let go of its NPC on closing, while the shop keeps its own reference to it.
        Assert.Null(box.curNpc);
    }

    [Fact]
    public void Showing_a_message_sets_its_flags_names_the_speaker_and_a_no_label_makes_yes_red()
    {
        var m = M(0, -1, "hi");
        // Both flags are set against their starting values, storm off and met_keeper on, so each
        // check needs a real change. The second slot in use is worldChange3, with worldChange2
        // left unset, so a gap must not end the work.
        m.worldChange = new WorldBool { tag = "storm", state = true };
        m.worldChange3 = new WorldBool { tag = "met_keeper", state = false };
        m.yesButton = MsgManager.RedYesKey;
        var npc = Npc("Pell", "", m);
        Talk(npc);
        Assert.True(f.flags.worldChanges[1].state);
        Assert.False(f.flags.worldChanges[0].state);
        Assert.Equal("Pell", box.nameText!.text);
        Assert.Same(box.redButtonSpr, yes.GetComponent<Image>()!.sprite);
        // Talking again with another label must bring the green sprite back; a red one left from
        // the last message would mislead the player.
        m.yesButton = "fine";
        Talk(npc);
        Assert.Same(box.greenButtonSpr, yes.GetComponent<Image>()!.sprite);
        // The NPC is held in place for as long as it is being talked to.
        Assert.True(npc.GetComponent<NpcController>()!.stop);
    }

    [Fact]
    public void Complete_is_usable_only_while_the_quests_requirements_hold()
    {
        var ask = M(0, -1, "wood?");
        ask.dialogueType = Types.DialogueType.QUEST;
        ask.uid = "wood";
        ask.questSettings = new QuestSettings { quests = [new Quest { type = Types.ItemType.ITEM, itemName = "wood", condition = Types.QuestCondition.QUANTITY_BIGGER_EQUAL_THAN, value = 5 }] };
        var npc = Npc("Pell", "", ask);
        Talk(npc);
        Reveal();
        // The button is shown even when the quest cannot be completed yet; only its interactable
        // flag tells the difference.
        Assert.True(complete.ActiveSelf);
        Assert.False(complete.GetComponent<Button>()!.interactable);
        f.wood.globalCount = 5;
        // Showing the message again works the requirement out anew, now with 5 >= 5.
        Talk(npc);
        Assert.True(complete.GetComponent<Button>()!.interactable);
    }

    [Fact]
    public void Complete_while_the_reward_popup_shows_waits_for_it_then_completes_and_goes_on()
    {
        var ask = M(0, -1, "wood?");
        ask.dialogueType = Types.DialogueType.QUEST;
        ask.uid = "wood";
        ask.onCompleteMissionIndex = 1;
        var npc = Npc("Pell", "", ask, M(1, -1, "thanks"));
        // The log entry belongs to the message through its msgReferenceUID, which equals the uid
        // set above; the quest's name plays no part in that.
        f.quests.questLogs.Add(new QuestLog { questName = "q_wood", msgReferenceUID = "wood", rewards = [new Reward { type = Types.ItemType.MONEY, quantity = 9 }] });
        // Without the animation the box would close at once, and there would be no time between
        // Complete and the end of the closing to test.
        HideAnimation();
        Talk(npc);
        Reveal();
        // The popup has to be open before Complete is called, since that is what makes the box
        // wait.
        rewards.screen!.SetActive(true);
        box.Complete();
        Assert.True(box.waitingExitScreen);
        box.HideTotal(); // the end of "Hide"
        // Even the end of the closing animation leaves the box open while it waits, and the quest
        // stays in the log until the popup is gone.
        Assert.True(box.IsOpen());
        f.world.Frames(3);
        Assert.Single(f.quests.questLogs);

        rewards.screen.SetActive(false);
        f.world.Frame();
        Assert.Empty(f.quests.questLogs);
        // Message 1 comes from onCompleteMissionIndex, not from a link. The box enters its Call
        // state to come back with it.
        Assert.Equal(1, box.msgReference!.id);
        Assert.False(box.waitingExitScreen);
        Assert.True(box.animator!.IsInState("Call"));
    }

    // The box's closing animation, without clip: the screen stays up until a test ends it as its event would.
    void HideAnimation()
    {
        // Has to run before the box is told to hide. The states have no clips and so raise no
        // events, which is why the tests call HideTotal themselves.
        box.animator = box.screen!.AddComponent<Animator>();
        box.animator.controller = new AnimatorController
        {
            layers = [new AnimatorLayer { defaultState = "Show", states = [new AnimatorState { name = "Show" }, new AnimatorState { name = "Hide" }, new AnimatorState { name = "Call" }] }],
        };
    }

    [Fact]
    public void A_messages_cinematic_starts_only_once_the_box_is_gone()
    {
        var c = new SceneObject("Story").AddComponent<Cinematic>();
        var last = M(0, -1, "go");
        last.cinematic = c;
        var npc = Npc("Pell", "", last);
        HideAnimation();
        Talk(npc);
        Reveal();
        Tap();
        // The box is still in its closing state during these frames, so a cinematic started by the
        // tap itself would show up here.
        f.world.Frames(3);
        Assert.False(f.world.Cinematics.isOnCinematic);
        box.HideTotal();
        f.world.Frames(2);
        Assert.Same(c, f.world.Cinematics.cinematic);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void In_a_cinematic_a_tap_hands_over_to_the_same_speakers_next_step_unless_the_set_stops(bool stops, bool handsOver)
    {
        var first = M(0, -1, "one");
        first.dialogues[0].willStopProgression = stops;
        var c = new SceneObject("Talk").AddComponent<Cinematic>();
        c.steps =
        [
            new CinematicSettings { cinematicStep = Step.SHOW_NPC_DIALOGUE, showNPCDialogue = new C_ShowNPCDialogue { msg = first } },
            new CinematicSettings { cinematicStep = Step.SHOW_NPC_DIALOGUE, showNPCDialogue = new C_ShowNPCDialogue { msg = M(1, -1, "two") } },
        ];
        // The system is put on step 0 by hand and not started, so the box finds a running
        // cinematic exactly at the message it shows.
        var system = f.world.Cinematics;
        system.cinematic = c;
        system.index = 0;
        system.isOnCinematic = true;
        system.freePlayer = false;
        // No NPC is passed: the speaker is known only from the message's npcName, which M sets to
        // the same name for both steps. With handover the box stays open for the second step; with
        // a stopping set it closes.
        box.Show(first, null, false);
        Reveal();
        Tap();
        Assert.Equal(handsOver, box.cinematicEndDialogue);
        Assert.Equal(handsOver, box.IsOpen());
    }

    [Fact]
    public void An_answer_that_adds_the_quest_of_a_message_the_list_lacks_logs_it_and_adds_nothing()
    {
        var ask = M(0, -1, "help?");
        ask.yesButton = "sure";
        // Without a Yes link the answer ends the talk. The quest is looked up separately through
        // y_questIndex, and 9 is not in the list, so a line is logged and the log stays empty.
        ask.yesMsg = -1;
        ask.y_updateQuestLog = true;
        ask.y_questIndex = 9;
        var npc = Npc("Pell", "", ask);
        Talk(npc);
        Reveal();
        box.Yes();
        Assert.Empty(f.quests.questLogs);
        Assert.Contains(f.world.Log.Errors, l => l.Contains("no message 9"));
        Assert.False(box.IsOpen());
    }

    [Fact]
    public void Yes_adds_the_linked_messages_quest_and_a_tap_without_a_name_only_warns()
    {
        var quest = M(2, -1, "got it?");
        quest.uid = "wood";
        quest.questName = "q_wood";
        quest.questDescription = "q_wood_desc";
        var ask = M(0, -1, "help?");
        ask.yesButton = "sure";
        // Two separate fields point at message 2: yesMsg moves the talk there, y_questIndex picks
        // the message whose quest is logged.
        ask.yesMsg = 2;
        ask.y_updateQuestLog = true;
        ask.y_questIndex = 2;
        var npc = Npc("Pell", "", ask, quest);
        Talk(npc);
        Reveal();
        box.Yes();
        Assert.Equal("wood", Assert.Single(f.quests.questLogs).msgReferenceUID);
        Assert.Equal(2, box.msgReference!.id);

        // This message asks for a log entry but has no questName, so the tap adds nothing: the log
        // still holds only the quest from the first half.
        var nameless = M(0, -1, "x");
        nameless.uid = "nameless";
        nameless.updateQuestLog = true;
        var other = Npc("Bram", "", nameless);
        Talk(other);
        Reveal();
        Tap();
        Assert.Single(f.quests.questLogs);
        Assert.Contains(MsgManager.WarningEmptyQuest, f.world.Log.Errors);
    }

    [Fact]
    public void A_link_to_an_id_the_list_lacks_ends_the_conversation_with_a_line()
    {
        var npc = Npc("Pell", "", M(0, 42, "hi"));
        Talk(npc);
        Reveal();
        Tap();
        Assert.False(box.IsOpen());
        Assert.Contains(f.world.Log.Errors, l => l.Contains("no message 42"));
        // A broken link must release the NPC as a normal ending does, or it would stand still from
        // then on.
        Assert.False(npc.GetComponent<NpcController>()!.stop);
    }

    [Fact]
    public void The_shop_builds_a_card_for_each_skin_and_item_it_finds_once_each_opening_and_titles_in_capitals()
    {
        var skins = new SceneObject("Skins", f.world.Managers).AddComponent<Skins>();
        var coat = new SceneObject("Coat", skins.Owner).AddComponent<Skin>();
        // Shop entries find a skin by this name; the two skins differ only in name and genre.
        coat.showName = "coat";
        skins.skins.Add(coat);
        var dress = new SceneObject("Dress", skins.Owner).AddComponent<Skin>();
        dress.showName = "dress";
        dress.genre = Types.Genre.FEMALE;
        skins.skins.Add(dress);
        // The card views are the patterns for the shop's cards and stand outside its content, so
        // they are not counted among the cards below.
        shop.avatarItemView = new SceneObject("SkinCard").AddComponent<AvatarItemView>();
        shop.avatarItemView.moneyView = new SceneObject("Price", shop.avatarItemView.Owner).AddComponent<MoneyView>();
        shop.itemCardView = new SceneObject("ItemCard").AddComponent<ItemCardView>();
        var npc = Npc("Pell", "", M(0));
        npc.msgs[0].npcName = "Old pell";
        // Five entries give two cards, in the order of the list: the coat and the wood. The dress
        // does not fit, the rod gets no card, and the last name is not found.
        npc.shopItem.items =
        [
            new ShopItems { name = "coat", type = Types.ItemType.SKIN },
            new ShopItems { name = "dress", type = Types.ItemType.SKIN }, // not for this player's body
            new ShopItems { name = "rodA", type = Types.ItemType.ROD },
            new ShopItems { name = "wood", type = Types.ItemType.ITEM },
            new ShopItems { name = "no such thing", type = Types.ItemType.ITEM },
        ];
        // Opening twice shows that the cards of the first opening are removed; if they stayed, the
        // second count would be 4.
        for (int open = 0; open < 2; open++)
        {
            shop.Show(npc);
            f.world.Frame();
            // The title takes its name from the NPC's message, not from its object, which is
            // called Pell. Only that name is put in capitals.
            Assert.Equal("OLD PELL 商店", shop.npcName!.text);
            // Destroyed cards may still be listed as children, so only the ones that exist are
            // counted.
            var cards = shop.content!.Children.Where(c => c.Exists()).ToList();
            Assert.Equal(2, cards.Count);
            Assert.NotNull(cards[0].GetComponent<AvatarItemView>());
            Assert.NotNull(cards[1].GetComponent<ItemCardView>());
            shop.Hide();
            f.world.Frame();
        }
    }
}
