/*
 * Plays short cinematics built from step factories and reads the runner's index to see which step
 * it is on. Play starts a cinematic, and steps that need no waiting run inside that call, so many
 * assertions come before any frame. The test then runs frames, taps, clicks or switches an object
 * off, and checks whether the index moved on. Frame counts stand for time, about 60 to a second.
 * The constructor puts the popup, the dialogue box and two panels into the fixture's world, and
 * Dispose also clears the pointer input, which is held statically.
 */
using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Core.Behaviours;
using Tidehaven.Game.Pouch;
using Tidehaven.Game.Shop;
using Tidehaven.Game.Story;
using Tidehaven.Game.UI;
using Tidehaven.Game.World.Players;
using Step = Tidehaven.Game.Story.CinematicSettings.CinematicStep;

namespace Tidehaven.Game.Tests.Story;

/// <summary>
/// The cinematic steps on screens, the camera and the flow, on the story's small world with the executor's
/// neighbours: the privacy notice (seen), the information popup, a dialogue box that closes at once, and a pouch
/// and a shop whose closing plays until a test ends it.
/// </summary>
public sealed class ScreenStepTests : IDisposable
{
    readonly StoryFixture f = new();
    readonly MsgInfoManager popup;
    readonly MsgManager box;
    readonly PouchManager pouch;
    readonly ShopScreenManager shop;

    public ScreenStepTests()
    {
        // Has to come first: the popup's instance is read on the next line.
        f.AddPrologueScreens();
        popup = MsgInfoManager.instance!;

        var dialogue = new SceneObject("Dialogue", f.world.Managers);
        box = dialogue.AddComponent<MsgManager>();
        box.screen = new SceneObject("Screen", dialogue, active: false);

        pouch = Panel<PouchManager>("Pouch");
        shop = Panel<ShopScreenManager>("Shop");
        f.global.typewriterSpeed = 0;
        f.world.Frames(2);
        // Tests count error lines, among them one for each try at finding a target, so those of
        // the setup must go.
        f.world.Log.Clear();
    }

    public void Dispose()
    {
        // Tap changes static input that would outlive this world and reach the next test.
        Input.Reset();
        f.Dispose();
    }

    // A panel whose "Hide" plays until the test switches its screen off, as the animation's end would.
    T Panel<T>(string name) where T : ScreenManager<T>, new()
    {
        var root = new SceneObject(name, f.world.Managers);
        var manager = root.AddComponent<T>();
        manager.screen = new SceneObject("Screen", root, active: false);
        var animator = manager.screen.AddComponent<Animator>();
        animator.controller = new AnimatorController
        {
            layers = [new AnimatorLayer { defaultState = "Play", states = [new AnimatorState { name = "Play" }, new AnimatorState { name = "Hide" }] }],
        };
        // The field is found by name and only while it is public. Renaming it compiles but makes
        // this line throw in the constructor, which fails each test of the class.
        typeof(T).GetField("animator")!.SetValue(manager, animator);
        return manager;
    }

    /// <summary>
    /// In expressions within this class, System means the cinematic runner and not the .NET
    /// namespace.
    /// </summary>
    CinematicSystem System => f.world.Cinematics;

    Cinematic Play(params CinematicSettings[] steps)
    {
        // Played looks for the key that ends in this name, so the two must change together.
        var c = new SceneObject("Harbour").AddComponent<Cinematic>();
        c.steps = steps;
        System.StartCinematic(c);
        return c;
    }

    bool Played => f.prefs.getInt(Cinematic.PlayedPrefix + "Harbour", 0) == 1;
    int Tries => f.world.Log.Errors.Count(l => l == CinematicSystem.TryingLine);

    static CinematicSettings Kind(Step kind) => new() { cinematicStep = kind };
    /// <summary>
    /// Also used as the last step of most tests: it keeps the cinematic running so that the index
    /// can still be read after the step under test.
    /// </summary>
    static CinematicSettings WaitFor(float s) => new() { cinematicStep = Step.WAIT, wait = new C_Wait { time = s } };
    static CinematicSettings GoTo(int i) => new() { cinematicStep = Step.GO_TO, GoTo = new C_GoTo { index = i } };
    static CinematicSettings Talk(Msg m) => new() { cinematicStep = Step.SHOW_NPC_DIALOGUE, showNPCDialogue = new C_ShowNPCDialogue { msg = m } };
    static CinematicSettings Menu(C_CloseCallMenu m) => new() { cinematicStep = Step.CLOSE_CALL_MENU, CloseCallMenu = m };
    /// <summary>
    /// A click both allows taps on the target and makes the step wait for one; without it the step
    /// goes on at once.
    /// </summary>
    static CinematicSettings Focus(string id, bool on, bool click = false, bool block = false) =>
        new() { cinematicStep = Step.FOCUS_CANVAS, focusCanvas = new C_FocusCanvas { identifierName = id, focusState = on, canClick = click, waitClick = click, blockAllOthers = block } };
    static CinematicSettings Arrow(string name, bool all, bool destroy) =>
        new() { cinematicStep = Step.FOCUS_ARROW, arrowItem = new FocusArrowItem { itemName = name, allItems = all, destroyArrows = destroy, arrowOffset = new Vector3(0, 0, 1) } };
    static CinematicSettings Camera(bool start, float speed = 1f) =>
        new() { cinematicStep = Step.MOVE_CAMERA, moveCamera = new C_MoveCamera { startingMove = start, moveSpeed = speed, movePos = new Vector3(4, 0, -2) } };
    static CinematicSettings Until(bool quest, params ContinueIfList[] tests) => new()
    {
        cinematicStep = Step.CONTINUE_IF,
        ContinueIf = new C_ContinueIf { items = tests, updateQuestLog = quest, quest = quest ? WoodQuest() : null },
    };
    /// <summary>
    /// Jumps to the target when the tests hold and otherwise goes on to the next step.
    /// </summary>
    static CinematicSettings JumpIf(int target, params ContinueIfList[] tests) =>
        new() { cinematicStep = Step.GO_TO_IF, goToIf = new C_ContinueIf { items = tests }, goToIndex = target };

    static ContinueIfList WoodAtLeast(int n) =>
        new() { type = Types.ItemType.ITEM, name = "wood", condition = Types.ItemCinematicCondition.QUANTITY_BIGGER_EQUAL_THAN, value = n };

    /// <summary>
    /// Asks for two wood, which completing the quest takes from the player.
    /// </summary>
    static QuestLog WoodQuest() => new()
    {
        questName = "wood_quest",
        questDescription = "bring wood",
        quests = [new Quest { type = Types.ItemType.ITEM, itemName = "wood", condition = Types.QuestCondition.QUANTITY_BIGGER_EQUAL_THAN, value = 2 }],
    };

    /// <summary>
    /// The name is the same on each line, so only the sprite tells one speaker from another.
    /// </summary>
    static Msg Line(string text, Sprite? speaker) =>
        new() { npcName = "Pell", sprite = speaker, dialogues = [new Dialogue { texts = [text] }] };

    /// <summary>
    /// One frame sees the pointer down, so a tap cannot count twice. The release is left for the
    /// next frame that a test runs.
    /// </summary>
    void Tap()
    {
        Input.SetPointer(new(10, 10), true);
        Input.Advance();
        f.world.Frame();
        Input.SetPointer(new(10, 10), false);
        Input.Advance();
    }

    static Button NewButton(string name, bool active = true)
    {
        var o = new SceneObject(name, active: active);
        return o.AddComponent<Button>();
    }

    [Fact]
    public void A_run_of_one_speakers_lines_keeps_one_box_and_the_last_step_ends_in_the_frame_the_box_closes()
    {
        var pell = new Sprite(new ImageData(1, 1));
        // Counts how often the box's screen goes off, which shows a close and reopen that IsOpen
        // would miss between two lines.
        var closes = box.screen!.AddComponent<Closings>();
        Play(Talk(Line("one", pell)), Talk(Line("two", pell)), Talk(Line("three", null)), WaitFor(5));
        for (int line = 0; line < 3; line++)
        {
            f.world.Frames(3);
            Assert.True(box.IsOpen());
            Assert.Equal(line, System.index);
            Tap();
        }
        // Pell's first line handed over to his second in the open box; the other speaker's line opened it anew, and
        // its tap closed it and ended the step in that frame.
        Assert.Equal(2, closes.count);
        Assert.False(box.IsOpen());
        Assert.Equal(3, System.index);
        Assert.False(box.cinematicEndDialogue);
    }

    /// <summary>
    /// Sits on the box's screen, so it is disabled each time that screen is switched off.
    /// </summary>
    sealed class Closings : Component
    {
        public int count;
        protected override void OnDisable() => count++;
    }

    [Fact]
    public void A_popup_without_its_wait_stays_up_through_a_wait_and_a_close_step_waits_for_it_to_go()
    {
        var show = new CinematicSettings { cinematicStep = Step.SHOW_MSG_INFO, showMsgInfo = new C_ShowMsgInfo { text = "hello", onlyCloseWithCommand = true } };
        var close = new CinematicSettings { cinematicStep = Step.SHOW_MSG_INFO, showMsgInfo = new C_ShowMsgInfo { onlyClose = true } };
        Play(show, WaitFor(1), close, WaitFor(5));
        // Showing the popup did not hold the cinematic: the wait is already running.
        Assert.Equal(1, System.index);
        f.world.Frames(30);
        Assert.True(popup.IsOpen());
        // 65 frames in all pass the wait of 1 s; the close step then finishes and the index rests
        // on the last wait.
        f.world.Frames(35);
        Assert.False(popup.IsOpen());
        Assert.Equal(3, System.index);
    }

    [Fact]
    public void A_highlight_finds_a_target_that_registers_3_s_late_pulses_it_above_everything_and_waits_for_its_click()
    {
        // Inactive at first, so its identifier has not registered and the highlight has to keep
        // searching.
        var button = NewButton("Shop", active: false);
        button.Owner.AddComponent<CinematicIdentifier>().identifier = "Button2";
        Play(Focus("Button2", true, click: true), Focus("Button2", false), WaitFor(5));
        f.world.Frames(180);
        button.Owner.SetActive(true);
        // A few frames for the identifier to register and the search to find it; the range below
        // allows for them.
        f.world.Frames(3);
        // About three seconds of searching, a line a frame.
        Assert.InRange(Tries, 178, 183);
        Assert.Equal("Button2", System.highlight);
        var canvas = button.Owner.GetComponent<Canvas>()!;
        Assert.True(canvas.overrideSorting);
        Assert.Equal(CinematicSystem.HighlightOrder, canvas.sortingOrder);
        Assert.NotNull(button.Owner.GetComponent<GraphicRaycaster>());
        Assert.NotNull(button.Owner.GetComponent<ImportantAnimation>());
        Assert.Equal(0, System.index);

        button.onClick.Invoke();
        f.world.Frames(2);
        // The click ends step 0, and the step that removes the highlight needs no wait, so the
        // index is already 2.
        Assert.Equal(2, System.index);
        Assert.Null(System.highlight);
        Assert.Null(button.Owner.GetComponent<Canvas>());
        Assert.Null(button.Owner.GetComponent<GraphicRaycaster>());
        Assert.Null(button.Owner.GetComponent<ImportantAnimation>());
        // Unlike the canvas, raycaster and animation, the click listener stays on the button when
        // the highlight is removed.
        Assert.NotNull(button.Owner.GetComponent<WaitForButtonClick>());
    }

    [Fact]
    public void A_highlighted_element_hidden_before_its_click_ends_the_wait_and_a_destroyed_one_too()
    {
        var tray = new SceneObject("Tray");
        var shopButton = new SceneObject("Shop", tray).AddComponent<Button>();
        shopButton.Owner.AddComponent<CinematicIdentifier>().identifier = "Button2";
        var other = NewButton("Other");
        other.Owner.AddComponent<CinematicIdentifier>().identifier = "Other";
        f.world.Frame();
        Play(Focus("Button2", true, click: true, block: true), Focus("Other", true, click: true), WaitFor(5));
        f.world.Frames(3);
        Assert.Equal(0, System.index);
        // Hides the button through its parent. Its click can no longer come, so the step must end
        // or the cinematic would hang.
        tray.SetActive(false);
        f.world.Frame();
        Assert.Equal(1, System.index);
        Assert.Contains(f.world.Log.Errors, l => l.Contains("'Button2' was hidden before its click"));
        EngineObject.Destroy(other.Owner);
        f.world.Frames(2);
        Assert.Equal(2, System.index);
    }

    [Fact]
    public void A_highlight_without_a_click_takes_no_taps_and_an_authored_canvas_gets_its_order_back()
    {
        var element = new SceneObject("Panel");
        var own = element.AddComponent<Canvas>();
        // This element brings its own canvas with order 40. The highlight must borrow it and
        // restore it, not remove it as it does one it added.
        own.sortingOrder = 40;
        element.AddComponent<CinematicIdentifier>().identifier = "Panel";
        f.world.Frame();
        Play(Focus("Panel", true), WaitFor(1), Focus("Panel", false), WaitFor(5));
        Assert.Same(own, element.GetComponent<Canvas>());
        Assert.Equal(CinematicSystem.HighlightOrder, own.sortingOrder);
        // No click was asked for, so nothing is added that would catch taps.
        Assert.Null(element.GetComponent<GraphicRaycaster>());
        f.world.Frames(65);
        Assert.Same(own, element.GetComponent<Canvas>());
        Assert.Equal((false, 40), (own.overrideSorting, own.sortingOrder));
    }

    [Fact]
    public void A_target_still_missing_after_10_s_is_skipped_with_its_click_wait()
    {
        Play(Focus("Nowhere", true, click: true), WaitFor(5));
        // 590 frames are just under 10 s and the search goes on; 605 are just over, and the step
        // is given up together with its click wait.
        f.world.Frames(590);
        Assert.Equal(0, System.index);
        f.world.Frames(15);
        Assert.Equal(1, System.index);
        Assert.Null(System.highlight);
        Assert.Contains(f.world.Log.Errors, l => l.Contains("no 'Nowhere' to highlight"));
    }

    [Fact]
    public void Blocking_others_leaves_only_the_targets_button_and_its_removal_frees_every_active_button()
    {
        var target = NewButton("Target");
        target.Owner.AddComponent<CinematicIdentifier>().identifier = "Target";
        var other = NewButton("Other");
        var offBefore = NewButton("OffBefore");
        // Off before the cinematic began. The removal does not remember that: it switches on the
        // active buttons, this one included.
        offBefore.interactable = false;
        f.world.Frame();
        Play(Focus("Target", true, block: true), WaitFor(1), Focus("Target", false, block: true), WaitFor(5));
        Assert.Equal((true, false, false), (target.interactable, other.interactable, offBefore.interactable));
        f.world.Frames(65);
        Assert.Equal((true, true, true), (target.interactable, other.interactable, offBefore.interactable));
    }

    [Fact]
    public void Interact_button_off_leaves_the_buttons_of_inactive_objects_usable()
    {
        var shown = NewButton("Shown");
        var hidden = NewButton("Hidden", active: false);
        Play(new CinematicSettings { cinematicStep = Step.INTERACT_BUTTON, InteractButtons = new C_InteractButtons { state = false } }, WaitFor(5));
        // Only buttons of active objects are switched off, so one that is shown later works
        // without any step to free it.
        Assert.Equal((false, true), (shown.interactable, hidden.interactable));
        hidden.Owner.SetActive(true);
        Assert.True(hidden.interactable);
    }

    [Fact]
    public void Continue_if_frees_the_player_while_it_waits_and_holds_them_again_once_met()
    {
        Play(Until(false, WoodAtLeast(3)), WaitFor(5));
        f.world.Frames(5);
        Assert.True(System.freePlayer);
        Assert.Equal(0, System.index);
        // The test is asked again each frame, so the next one sees the new count, ends the step
        // and takes the player back under control.
        f.wood.globalCount = 3;
        f.world.Frame();
        Assert.False(System.freePlayer);
        Assert.Equal(1, System.index);
    }

    [Fact]
    public void Continue_if_met_at_once_ends_that_frame_with_its_quest_added_and_completed_and_the_player_held()
    {
        f.wood.globalCount = 5;
        Play(Until(true, WoodAtLeast(1)), WaitFor(5));
        // No frame has run: the quest was added, completed and removed inside the call that
        // started the cinematic. Of the 5 wood, 2 were taken.
        Assert.Equal(1, System.index);
        Assert.False(System.freePlayer);
        // Completing took the quest's two wood and left the log.
        Assert.Equal(3, f.wood.globalCount);
        Assert.Empty(f.quests.questLogs);
    }

    [Fact]
    public void A_loop_through_a_wait_runs_until_a_jump_if_lets_it_out_and_a_jump_if_that_fails_advances()
    {
        // 0 wait, 1 out to 4 once there is wood, 2 jump-if that fails, 3 back to 0, 4 end.
        Play(WaitFor(0.1f), JumpIf(4, WoodAtLeast(1)), JumpIf(0, WoodAtLeast(99)), GoTo(0), WaitFor(5));
        // About 0.67 s, or several rounds of the 0.1 s wait. The other steps take no time, so the
        // index is found at 0 between frames.
        f.world.Frames(40);
        Assert.Equal(0, System.index);
        Assert.True(System.isOnCinematic);
        f.wood.globalCount = 1;
        // More than one full wait, so the jump out at step 1 is reached again and now holds.
        f.world.Frames(10);
        Assert.Equal(4, System.index);
        // The guard against endless loops must not trip here, since each round passes through a
        // wait.
        Assert.DoesNotContain(f.world.Log.Errors, l => l.Contains("without a wait"));
    }

    [Fact]
    public void A_jump_if_loop_without_a_wait_lets_the_frame_go()
    {
        // Without tests the condition holds, so step 0 jumps to itself and never waits. If the
        // runner did not give up the frame, Play would not return.
        Play(JumpIf(0));
        Assert.True(System.isOnCinematic);
        Assert.Contains(f.world.Log.Errors, l => l.Contains("without a wait"));
    }

    [Fact]
    public void One_menu_a_step_the_call_first_closing_the_shop_does_not_wait_and_closing_the_pouch_does()
    {
        Play(Menu(new C_CloseCallMenu { callPouchScreen = true, callShopScreen = true, closePouchScreen = true }), WaitFor(0.5f),
            Menu(new C_CloseCallMenu { closeShopScreen = true }), Menu(new C_CloseCallMenu { closePouchScreen = true }), WaitFor(5));
        // Three orders in one step, and only the call for the pouch is carried out: the shop stays
        // shut and the pouch is not closed again.
        Assert.Equal((true, false), (pouch.IsOpen(), shop.IsOpen()));
        // Opened by the test because the first step did not, so that the later close has something
        // to act on.
        shop.Show(0);
        f.world.Frames(31);
        // The shop is still playing its close; the pouch's close holds the step until its screen is gone.
        Assert.True(shop.IsOpen());
        Assert.True(pouch.IsOpen());
        Assert.Equal(3, System.index);
        f.world.Frames(5);
        Assert.Equal(3, System.index);
        // Stands in for the end of the closing animation, which is what the step waits for.
        pouch.screen!.SetActive(false);
        f.world.Frame();
        Assert.Equal(4, System.index);
    }

    [Fact]
    public void Name_screen_pair_opens_the_screen_and_its_close_waits_until_it_is_gone()
    {
        var root = new SceneObject("Name", f.world.Managers);
        // Unlike the panels made by Panel, this screen gets no animator, so closing has nothing to
        // play and both steps end inside Play.
        var names = root.AddComponent<PlayerNameScreenManager>();
        names.screen = new SceneObject("Screen", root, active: false);
        Play(Menu(new C_CloseCallMenu { callPlayerNameScreen = true }), Menu(new C_CloseCallMenu { closePlayerNameScreen = true }), WaitFor(5));
        Assert.False(names.IsOpen());
        Assert.Equal(2, System.index);
    }

    [Fact]
    public void Arrows_stand_over_every_marked_object_of_the_name_go_with_their_object_and_are_destroyed_without_it()
    {
        var effect = new SceneObject("PostEffect").AddComponent<PostEffectController>();
        var template = new SceneObject("ImportantArrow", effect.Owner, active: false);
        template.AddComponent<PseudoChild>();
        effect.importantArrow = template;
        var boats = new[] { new SceneObject("Boat"), new SceneObject("Boat") };
        boats[0].Position = new Vector3(2, 0, 3);
        boats[1].Position = new Vector3(-5, 0, 1);
        foreach (var b in boats) b.AddComponent<Identifier>();
        // Carries an Identifier too but another name, so it must not get an arrow.
        new SceneObject("Rock").AddComponent<Identifier>();
        f.world.Frame();

        Play(Arrow("Boat", all: true, destroy: false), WaitFor(1), Arrow("", all: true, destroy: true), WaitFor(5));
        var arrows = f.world.Runtime.FindAll<PseudoChild>().Where(p => p.Owner.Name.Contains("ImportantArrow")).ToList();
        // The template has a PseudoChild and a matching name as well, but it is inactive and not
        // among those found; the two are the copies over the boats.
        Assert.Equal(2, arrows.Count);
        // The boat's place (2, 0, 3) plus the arrow's offset (0, 0, 1).
        Assert.Equal(new Vector3(2, 0, 4), arrows[0].Owner.Position);
        Assert.Same(boats[1], arrows[1].pseudoParentReference);

        EngineObject.Destroy(boats[1]);
        // The destroy step is still ahead, since the wait of 1 s is running, so this arrow went
        // only because its boat did.
        f.world.Frames(2);
        Assert.False(arrows[1].Owner.Exists());
        Assert.True(arrows[0].Owner.Exists());
        f.world.Frames(60);
        Assert.False(arrows[0].Owner.Exists());
        Assert.True(boats[0].Exists());
    }

    [Fact]
    public void A_camera_move_at_speed_2_takes_half_a_second_stays_locked_and_a_stop_frees_it()
    {
        var camera = new SceneObject("Camera").AddComponent<MainCamera>();
        f.world.Frame();
        // The move is relative: from (1, 100, 1) by (4, 0, -2) it ends at (5, 100, -1).
        camera.Owner.Position = new Vector3(1, 100, 1);
        Play(Camera(true, 2f), WaitFor(1), Camera(false), WaitFor(5));
        Assert.True(camera.lockCamera);
        // 15 frames are a quarter of a second and so half of the move at speed 2: x is about 1 + 4
        // / 2 = 3.
        f.world.Frames(15);
        Assert.Equal(3f, camera.Owner.Position.X, 0.2f);
        Assert.Equal(0, System.index);
        f.world.Frames(16);
        Assert.Equal(1, System.index);
        Assert.Equal(new Vector3(5, 100, -1), camera.Owner.Position);
        // Arriving does not release the camera; it stays locked through the wait until the step
        // that stops the move.
        f.world.Frames(30);
        Assert.True(camera.lockCamera);
        f.world.Frames(35);
        Assert.False(camera.lockCamera);
    }

    [Fact]
    public void A_camera_move_at_speed_0_lands_at_once_with_a_line()
    {
        var camera = new SceneObject("Camera").AddComponent<MainCamera>();
        f.world.Frame();
        camera.Owner.Position = new Vector3(1, 100, 1);
        Play(Camera(true, 0f), WaitFor(5));
        // Speed 0 would give a move without an end, so the camera is put at its goal and the step
        // ends within Play.
        Assert.Equal(1, System.index);
        Assert.Equal(new Vector3(5, 100, -1), camera.Owner.Position);
        Assert.Contains(f.world.Log.Errors, l => l.Contains("would never end"));
    }

    [Fact]
    public void Force_end_in_the_middle_marks_the_cinematic_played_and_skips_the_rest()
    {
        // With no wood the last step would wait for ever if it were reached, so a finished
        // cinematic shows that it was skipped.
        f.wood.globalCount = 0;
        Play(Kind(Step.PRINT), Kind(Step.FORCE_END_CINEMATIC), Until(false, WoodAtLeast(1)));
        Assert.False(System.isOnCinematic);
        Assert.True(Played);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_fade_waits_for_its_alpha_to_be_exactly_its_end(bool state, bool dark)
    {
        var fade = new SceneObject("Fade").AddComponent<FadeController>();
        fade.spr = fade.Owner.AddComponent<Image>();
        // Starts at the opposite end of the fade, so the step cannot be finished before it begins.
        fade.spr.color = fade.spr.color with { A = dark ? 0f : 1f };
        f.world.Frame();
        Play(new CinematicSettings { cinematicStep = Step.FADE, fade = new C_Fade { state = state, wait = true } }, WaitFor(5));
        // Set by hand. For the fade to dark this is almost the end and still not enough.
        fade.spr.color = fade.spr.color with { A = 0.999f };
        f.world.Frames(3);
        Assert.Equal(0, System.index);
        fade.spr.color = fade.spr.color with { A = dark ? 1f : 0f };
        f.world.Frame();
        Assert.Equal(1, System.index);
        Assert.True(fade.isCinematicFade);
    }

    [Fact]
    public void A_wait_for_a_registered_element_ends_with_its_own_flag_and_an_unknown_name_goes_on()
    {
        var parent = new SceneObject("Hud", active: false);
        var element = new SceneObject("Card", parent);
        element.AddComponent<CinematicIdentifier>().identifier = "Card";
        // Switched on for one frame so that the card registers, then off again. The card's own
        // flag stays on throughout.
        parent.SetActive(true);
        f.world.Frame();
        parent.SetActive(false);
        static CinematicSettings Await(string id, bool state) =>
            new() { cinematicStep = Step.WAIT_ACTIVE_DEACTIVE, waitActiveDeactive = new C_WaitActiveDeactive { identifierName = id, waitState = state } };
        Play(Await("Ghost", true), Await("Card", false), WaitFor(5));
        Assert.Contains(f.world.Log.Errors, l => l.Contains("nothing registered as 'Ghost'"));
        // Its own flag is still on, though its parent is off.
        Assert.Equal(1, System.index);
        element.SetActive(false);
        f.world.Frame();
        Assert.Equal(2, System.index);
    }

    [Fact]
    public void Hud_and_screen_effect_steps_switch_their_parts()
    {
        var hudRoot = new SceneObject("Hud", f.world.Managers);
        var hud = hudRoot.AddComponent<MainScreenManager>();
        hud.screen = new SceneObject("Screen", hudRoot);
        hud.importantScreen = new SceneObject("Important", hudRoot);
        // The step is given the bar but switches the object above it, so this frame is what the
        // assertion looks at.
        var energy = new SceneObject("EnergyFrame", hud.screen);
        hud.energyBar = new SceneObject("Bar", energy).AddComponent<BarController>();
        var effects = new SceneObject("Effects", f.world.Managers).AddComponent<ScreenEffectManager>();
        effects.touchingWaterAnim = new SceneObject("Water", effects.Owner, active: false);
        f.world.Frame();
        Play(new CinematicSettings
        {
            cinematicStep = Step.SET_HUD_STATE,
            setHudState = new C_SetHudState { state = false, setForImportantMenu = true, importantState = false, setForEnergy = true, energyState = false },
        }, new CinematicSettings { cinematicStep = Step.SCREEN_EFFECT, screenEffect = new C_ScreenEffect { state = true } }, WaitFor(5));
        // ActiveSelf is an object's own flag, so the energy frame was switched off itself and not
        // just hidden along with the screen around it.
        Assert.Equal((false, false, false, true), (hud.screen.ActiveSelf, hud.importantScreen.ActiveSelf, energy.ActiveSelf, effects.touchingWaterAnim.ActiveSelf));
    }

    [Fact]
    public void The_state_file_gives_the_kind_running_and_the_highlighted_identifier()
    {
        var button = NewButton("Shop");
        button.Owner.AddComponent<CinematicIdentifier>().identifier = "Button2";
        f.world.Frame();
        Play(Focus("Button2", true, click: true));
        var values = new Dictionary<string, object?>();
        // The step is reported by the name of its kind, not by its index, and the highlight by the
        // identifier.
        System.Report(values);
        Assert.Equal("FOCUS_CANVAS", values["step"]);
        Assert.Equal("Button2", values["highlight"]);
    }
}
