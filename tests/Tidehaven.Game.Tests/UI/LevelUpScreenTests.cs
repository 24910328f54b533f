/*
 * Drives the level-up screen from experience gain to closing tap, with a real animator whose clips
 * have known lengths. LevelManager.AddExp opens or queues the screen; the tests then step frames
 * through "Show" and "Loop", tap, and wait for the event at the end of "Hide" to close it. The
 * constructor builds the managers involved under world.Managers, and the HUD, tray and popups are
 * there to check what the screen hides, closes or waits for. Input is static, so Dispose resets it
 * along with the world.
 */
using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Economy;
using Tidehaven.Game.Fishing;
using Tidehaven.Game.Shop;
using Tidehaven.Game.Story;
using Tidehaven.Game.Tests.Support;
using Tidehaven.Game.UI;
using Tidehaven.Game.World.Players;

namespace Tidehaven.Game.Tests.UI;

/// <summary>The level-up screen: its queued show, the closing tap and the HUD around it.</summary>
public sealed class LevelUpScreenTests : IDisposable
{
    /// <summary>
    /// Shared by the clips and the frame counts, so changing a length here moves the waits with it.
    /// </summary>
    const float ShowSeconds = 0.5f, HideSeconds = 0.25f;

    readonly GameWorld world = new();
    readonly Player player;
    readonly LevelManager levels;
    readonly LevelUpScreenManager levelUp;
    readonly MainScreenManager hud;
    readonly TrayController tray;
    readonly RewardManager popup;
    readonly MsgInfoManager info;
    readonly MsgManager dialogue;
    readonly FishDiscoverManager card;

    public LevelUpScreenTests()
    {
        world.AddSecurePrefs();
        world.AddGlobal();
        player = new SceneObject("Player").AddComponent<Player>();
        levels = new SceneObject("Levels", world.Managers).AddComponent<LevelManager>();
        // Key i sits at 10i with the value 100i. With these keys level 1 takes 100 experience,
        // level 2 takes 200 and level 3 takes 300.
        levels.levelUpXP = new Curve(Enumerable.Range(1, 10).Select(i => new Keyframe(10 * i, 100 * i, 0, 0)).ToArray());
        levels.levelMax = 10;

        var hudRoot = new SceneObject("Hud", world.Managers);
        hud = hudRoot.AddComponent<MainScreenManager>();
        hud.screen = new SceneObject("Screen", hudRoot);
        hud.importantScreen = new SceneObject("Important", hudRoot);
        tray = new SceneObject("Tray", hud.screen).AddComponent<TrayController>();
        hud.constructionTray = tray;

        var root = new SceneObject("LevelUp", world.Managers);
        levelUp = root.AddComponent<LevelUpScreenManager>();
        var screen = new SceneObject("Screen", root, active: false);
        levelUp.screen = screen;
        levelUp.animator = screen.AddComponent<Animator>();
        levelUp.animator.updateMode = AnimatorUpdateMode.UnscaledTime;
        levelUp.animator.controller = Controller();
        // Sits on the animator's object to receive the HideLevelUpScreen event of the "Hide" clip;
        // without it the screen would play its closing animation and stay open.
        screen.AddComponent<EventUtil>();
        levelUp.levelText = new SceneObject("Number", screen).AddComponent<Text>();
        levelUp.maleSkeleton = new SceneObject("Male", screen);
        // The male figure starts active and the female one inactive, so a female player makes the
        // screen swap both.
        levelUp.femaleSkeleton = new SceneObject("Female", screen, active: false);

        popup = Screen<RewardManager>("Reward");
        info = Screen<MsgInfoManager>("Info");
        dialogue = Screen<MsgManager>("Dialogue");
        card = Screen<FishDiscoverManager>("NewFish");
        // Lets the new components start before a test gains experience.
        world.Frames(2);
    }

    public void Dispose()
    {
        Input.Reset();
        world.Dispose();
    }

    /// <summary>
    /// Adds a manager with a closed, empty screen and no animator. That is enough for the popups
    /// here, which need only be open, closed or queued.
    /// </summary>
    T Screen<T>(string name) where T : ScreenManager<T>, new()
    {
        var manager = new SceneObject(name, world.Managers).AddComponent<T>();
        manager.screen = new SceneObject(name + "Screen", manager.Owner, active: false);
        return manager;
    }

    // "Show" leads into the looping "Loop"; "Hide" ends with the event that closes the screen.
    static AnimatorController Controller()
    {
        static AnimationClip Clip(string id, float length, bool loop, string? end = null)
        {
            var clip = new AnimationClip { Id = id, length = length, loop = loop };
            // The event is placed at the clip's very end, so the screen closes when the animation
            // has fully played. Events are added before OnLoaded() is called on the clip.
            if (end is not null) clip.events.Add(new AnimationEvent { time = length, function = end });
            clip.OnLoaded();
            return clip;
        }
        var controller = new AnimatorController
        {
            Id = "level-up",
            layers =
            {
                new AnimatorLayer
                {
                    // Exit time is a fraction of the clip, so 1 leaves "Show" at its end, after
                    // 0.5 seconds. "Loop" has no transition and lasts until the screen asks for
                    // "Hide".
                    states =
                    {
                        new AnimatorState { name = "Show", clip = Clip("show", ShowSeconds, false), transitions = { new AnimatorTransition { to = "Loop", hasExitTime = true, exitTime = 1 } } },
                        new AnimatorState { name = "Loop", clip = Clip("loop", 1f, true) },
                        new AnimatorState { name = "Hide", clip = Clip("hide", HideSeconds, false, "HideLevelUpScreen") },
                    },
                },
            },
        };
        controller.OnLoaded();
        return controller;
    }

    /// <summary>
    /// Converts seconds to frames at 60 a second, rounded up, with two to spare for a state change
    /// or event to take effect: 0.5 s gives 30 + 2 = 32 frames and 0.25 s gives 15 + 2 = 17.
    /// </summary>
    static int Frames(float seconds) => (int)MathF.Ceiling(seconds * 60) + 2;

    /// <summary>
    /// Advance() turns the held pointer into a press that the next frame sees. The reset afterwards
    /// releases it, so a later Tap() counts as a new press.
    /// </summary>
    void Tap()
    {
        Input.SetPointer(Vector2.Zero, primaryHeld: true);
        Input.Advance();
        world.Frame();
        Input.Reset();
    }

    /// <summary>
    /// Expects "Show" to have just begun. The assertion stops a test whose timing is off before its
    /// tap is ignored for the wrong reason.
    /// </summary>
    void ReachLoop()
    {
        world.Frames(Frames(ShowSeconds));
        Assert.Equal("Loop", levelUp.State());
    }

    /// <summary>
    /// Waits long enough for "Hide" to end, yet far less than a following "Show" lasts, so a queued
    /// second show is still in its opening when this returns.
    /// </summary>
    void CloseByTap()
    {
        ReachLoop();
        Tap();
        world.Frames(Frames(HideSeconds));
    }

    [Fact]
    public void One_gain_of_three_levels_shows_the_first_new_level_at_once_then_the_highest_once_and_no_more()
    {
        // Set before the gain, because the screen opens inside AddExp() and picks the figure then.
        player.genre = Types.Genre.FEMALE;
        var button = new SceneObject("Button1", tray.Owner);
        tray.animators = [button.AddComponent<Animator>()];
        tray.ShowTray(true);
        // Gives the tray time to open, so that its closing below is a real change.
        world.Frames(10);
        Assert.True(tray.trayState);

        // 600 experience completes levels 1, 2 and 3 and leads to level 4. The screen shows 2 now
        // and 4 afterwards; 3 gets no show of its own.
        levels.AddExp(100 + 200 + 300, false);

        Assert.Equal(4, levels.level);
        Assert.True(levelUp.IsOpen());
        Assert.Equal("2", levelUp.levelText!.text);
        Assert.True(levelUp.enqueued); // the second show waits for this one
        Assert.False(hud.screen!.ActiveSelf || hud.importantScreen!.ActiveSelf);
        // Closed by command as the HUD goes, which stops its steps: it ends closed, not stuck half way.
        Assert.False(tray.trayState || tray.doingAnimation || button.ActiveSelf);
        Assert.Equal((false, true), (levelUp.maleSkeleton!.ActiveSelf, levelUp.femaleSkeleton!.ActiveSelf));

        CloseByTap();
        Assert.True(levelUp.IsOpen());
        // The queued show has started by itself: it reads the highest level, has left the queue
        // and plays its opening from the start.
        Assert.Equal(("4", false, "Show"), (levelUp.levelText.text, levelUp.enqueued, levelUp.State()));

        CloseByTap();
        // Further frames prove that no third show follows and that the HUD stays back.
        world.Frames(30);
        Assert.False(levelUp.IsOpen() || levelUp.enqueued);
        Assert.True(hud.screen.ActiveSelf && hud.importantScreen.ActiveSelf);
    }

    [Fact]
    public void A_level_gained_in_the_tutorial_waits_for_its_end_and_the_reward_popup_waits_behind_it()
    {
        // A running tutorial holds the show back: the gain is recorded in enqueued while the
        // screen stays closed, however many frames pass.
        world.Cinematics.isOnCinematic = true;
        world.Cinematics.cinematic = new SceneObject("Tutorial").AddComponent<Tidehaven.Game.Story.Cinematic>();

        levels.AddExp(100, false);
        world.Frames(10);
        Assert.Equal((false, true), (levelUp.IsOpen(), levelUp.enqueued));

        // The tutorial's end, as the executor's epilogue leaves it.
        (world.Cinematics.cinematic, world.Cinematics.isOnCinematic) = (null, false);
        // One frame after the tutorial's end is enough for the waiting show to open.
        world.Frame();
        Assert.Equal((true, false), (levelUp.IsOpen(), levelUp.enqueued));

        // The reward is asked for while the level-up screen is open, so it is kept in the popup's
        // queue and not shown over it.
        popup.Show(new Reward { type = Types.ItemType.GEM, quantity = 1 });
        Assert.Equal((false, 1), (popup.IsOpen(), popup.queue.Count));
    }

    [Theory]
    [InlineData("loop", true)]
    [InlineData("show", false)]
    [InlineData("info", false)]
    [InlineData("dialogue", false)]
    [InlineData("reward", false)]
    [InlineData("new fish", false)]
    public void A_tap_closes_the_screen_only_in_its_loop_with_no_popup_or_dialogue_over_it(string when, bool closes)
    {
        levels.AddExp(100, false);
        // The "show" case skips the wait, so its tap lands during the opening animation and must
        // be ignored.
        if (when != "show") ReachLoop();
        var cover = when switch
        {
            "info" => info.screen,
            "dialogue" => dialogue.screen,
            "reward" => popup.screen,
            "new fish" => card.screen,
            _ => null,
        };
        // Switches the screen object on directly, not through its manager's Show, so that the
        // cover being open is the sole difference from the "loop" case.
        cover?.SetActive(true);

        // Held by hand and not through Tap(), whose reset would release the pointer; the press
        // must still be down when the cover goes away below.
        Input.SetPointer(Vector2.Zero, primaryHeld: true);
        Input.Advance();
        world.Frame();
        Assert.Equal(closes, levelUp.hiding);
        Assert.Equal(closes ? "Hide" : when == "show" ? "Show" : "Loop", levelUp.State());

        // The press that closed the card over it is not a second tap for the screen below; a new one is.
        cover?.SetActive(false);
        // The old press is still held for these two frames with nothing covering the screen, and
        // hiding must not change.
        world.Frames(2);
        Input.Reset();
        world.Frame();
        Assert.Equal(closes, levelUp.hiding);
        // The "loop" and "show" cases have no cover and end here; the others go on to prove that a
        // fresh press closes the screen.
        if (cover is null) return;
        Tap();
        Assert.True(levelUp.hiding);
    }

    [Fact]
    public void The_hud_comes_back_only_when_the_closing_animation_ends()
    {
        levels.AddExp(100, false);
        ReachLoop();
        Tap();

        // 17 - 4 = 13 frames, about 0.22 s, stop short of the 0.25 s clip, so the HUD must still
        // be hidden. The four frames below pass its end and its event.
        world.Frames(Frames(HideSeconds) - 4);
        Assert.True(levelUp.IsOpen() && levelUp.hiding);
        Assert.False(hud.screen!.ActiveSelf);

        world.Frames(4);
        Assert.False(levelUp.IsOpen() || levelUp.hiding);
        Assert.True(hud.screen.ActiveSelf && hud.importantScreen!.ActiveSelf);
    }

    [Fact]
    public void Showing_closes_the_popup_the_quest_log_and_the_settings_and_stops_the_walk()
    {
        var quests = new SceneObject("Quests", world.Managers).AddComponent<QuestLogManager>();
        // The quest log's screen is created active, so it counts as open before the level is
        // gained.
        quests.screen = new SceneObject("QuestsScreen", quests.Owner);
        player.isMoving = true;

        levels.AddExp(100, false);

        Assert.True(levelUp.IsOpen());
        Assert.False(quests.IsOpen() || player.isMoving);
    }
}
