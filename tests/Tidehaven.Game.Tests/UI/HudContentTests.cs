/*
 * Boots the repository's own content and checks the interface that results, rather than parts
 * built by hand. The constructor fixes the language, clears the input and runs frames until the
 * island is loaded, so each test starts with the HUD in place. Tests reach the screens through
 * their static instances, act through Click or direct calls, then run enough frames for animations
 * to finish before asserting. Language and input are static state, so Dispose resets both for
 * whichever test comes next.
 */
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Fishing;
using Tidehaven.Game.Interior;
using Tidehaven.Game.Localisation;
using Tidehaven.Game.Pouch;
using Tidehaven.Game.Shop;
using Tidehaven.Game.Tests.Support;
using Tidehaven.Game.UI;
using Tidehaven.Game.UI.Feedback;
using Tidehaven.Game.World.Players;
using Tidehaven.Game.World.Travel;

namespace Tidehaven.Game.Tests.UI;

/// <summary>The HUD and the popup as the boot scene places them, over the island, driven with the pointer.</summary>
public sealed class HudContentTests : IDisposable
{
    readonly GameWorld world = new(withGateManagers: false);

    public HudContentTests()
    {
        // Set before booting because a test compares the popup's wording in English.
        DeviceLanguage.Override(SystemLanguage.English);
        Input.Reset();
        world.NoticeSeen();
        Assert.True(SceneManager.Boot(RepoContent.Root), string.Join("\n", world.Log.Errors));
        // Waits for both the scene name and the loading screen, as the scene can be active while
        // loading still covers it. The bound of 900 frames keeps a boot that never arrives from
        // hanging the run.
        for (int i = 0; i < 900 && !(SceneManager.ActiveSceneName == "MyIsland" && LoadScreenManager.instance is { IsLoading: false }); i++) world.Frame();
        world.Frames(5);
    }

    public void Dispose()
    {
        // Passing null lifts the language override.
        DeviceLanguage.Override(null);
        Input.Reset();
        world.Dispose();
    }

    void Click(RectTransform target) => Click(target.ScreenRect.Center);

    void Click(System.Numerics.Vector2 point)
    {
        // Press and release each get their own Input.Advance and world frame, so the interface
        // sees two separate changes. A click therefore costs two frames, which matters to tests
        // that click during a fade.
        Input.SetPointer(point, primaryHeld: true);
        Input.Advance();
        world.Frame();
        Input.SetPointer(point, primaryHeld: false);
        Input.Advance();
        world.Frame();
    }

    [BootContentFact]
    public void The_huds_and_the_trays_buttons_click_and_squeeze_and_the_level_up_screen_waits_closed_beside_them()
    {
        var hud = MainScreenManager.instance!;
        // Inactive objects are included so that buttons not on show at the moment are counted too.
        var buttons = hud.Owner.GetComponentsInChildren<ButtonSound>(includeInactive: true);
        Assert.Equal(12, buttons.Count); // three plus buttons, the reward ladder's, the tray's six and its toggle, the quest log's
        foreach (var sound in buttons)
        {
            Assert.Equal("button_click", sound.audioName);
            // The animation must be the first listener on every button; the test does not look at
            // any that follow.
            var calls = sound.GetComponent<Button>()!.onClick.calls;
            Assert.Equal(("ButtonAnimationController", "Click"), (calls[0].component, calls[0].method));
            Assert.True(sound.GetComponent<Animator>()!.HasState("Press"), sound.Owner.Name);
        }
        var plus = buttons.Single(b => b.Owner.Name == "PlusEnergy");
        Click(plus.GetComponent<RectTransform>()!);
        Assert.Equal("Press", plus.GetComponent<Animator>()!.GetCurrentStateName());
        Assert.NotNull(hud.moneyAnim);
        Assert.NotNull(hud.coinAnim);

        var levelUp = LevelUpScreenManager.instance!;
        Assert.False(levelUp.IsOpen());
        Assert.True(new[] { "Show", "Loop", "Hide" }.All(s => levelUp.animator!.HasState(s)));
        Assert.Empty(world.Log.Errors);
    }

    [BootContentFact]
    public void The_open_trays_column_leaves_every_other_hud_button_and_the_clock_clear()
    {
        var hud = MainScreenManager.instance!;
        var tray = hud.constructionTray!;
        tray.ShowTray(false);
        // Lets the opening animation finish, so the rectangles are measured in their final places.
        world.Frames(60);
        Assert.True(tray.trayState);

        // The island's tray: its toggle and all six buttons, each with its label.
        var column = tray.Owner.GetComponentsInChildren<RectTransform>()
            .Where(r => r.Owner.ActiveInHierarchy && r.Owner != tray.Owner && (r.Owner.Parent == tray.Owner || r.Owner.Name == "Tag")).ToList();
        // The toggle, six buttons and six labels make 13. A changed count means the filter no
        // longer catches the whole tray, and the overlap check would miss parts.
        Assert.Equal(13, column.Count);
        // Only active buttons outside the tray count, with the clock's panel added by hand because
        // it lives under TimeSystem and not under the HUD.
        var others = hud.Owner.GetComponentsInChildren<Button>()
            .Where(b => b.Owner.ActiveInHierarchy && !b.Owner.IsChildOf(tray.Owner))
            .Select(b => b.GetComponent<RectTransform>()!)
            .Append(TimeSystem.instance!.Owner.FindChild("ClockCanvas/ClockPanel")!.GetComponent<RectTransform>()!).ToList();
        // Proves that the quest button is among those compared, so the loops below cannot pass by
        // overlooking it.
        Assert.Contains(others, r => r.Owner.Parent?.Parent?.Name == "QuestButton");
        foreach (var part in column)
            foreach (var other in others)
                Assert.False(part.ScreenRect.Overlaps(other.ScreenRect), $"{part.Owner.Parent!.Name}/{part.Owner.Name} covers {other.Owner.Name}");
    }

    [BootContentFact]
    public void The_house_view_shuts_the_open_tray_and_the_clock_hides_with_the_hud_while_it_is_edited()
    {
        var hud = MainScreenManager.instance!;
        var tray = hud.constructionTray!;
        var clock = TimeSystem.instance!.Owner.FindChild("ClockCanvas")!;
        tray.ShowTray(false);
        world.Frames(60);
        Assert.True(clock.ActiveSelf);

        var edit = MyShipScreen.instance!;
        edit.EditHouse();
        world.Frames(5);
        Assert.False(clock.ActiveSelf);
        // Five frames after editing starts, the tray must be neither open nor still moving.
        Assert.False(tray.trayState || tray.doingAnimation, $"tray open {tray.trayState}, moving {tray.doingAnimation}, HUD shown {hud.screen!.ActiveSelf}, view {edit.editMode}");

        edit.close();
        world.Frames(5);
        Assert.True(hud.screen!.ActiveSelf && clock.ActiveSelf);
        // Closing the editor brings back the HUD and the clock, but not the tray that was open
        // before.
        Assert.False(hud.TrayOpen());
        Assert.Empty(world.Log.Errors);
    }

    [BootContentFact]
    public void The_hud_shows_the_players_wallet_once_the_island_is_in()
    {
        var hud = MainScreenManager.instance!;
        var player = Player.instance!;
        Assert.True(hud.Owner.ActiveInHierarchy);
        // The expected text goes through the HUD's own FormatCount, so this checks which amount is
        // shown, not how it is formatted.
        Assert.Equal(MainScreenManager.FormatCount(player.money), hud.moneyText!.text);
        Assert.Equal(MainScreenManager.FormatCount(player.coin), hud.coinText!.text);
        // Both casts drop the fraction: an energy of 37.8 would read as 37.
        Assert.Equal($"{(int)player.curEnergy}/{(int)Wallet.MaxEnergy(player)}", hud.energyBar!.text!.text);
        Assert.Equal("1", hud.levelBar!.levelText!.text);
        Assert.NotNull(ScreenEffectManager.instance);
        Assert.NotNull(NoticeListManager.instance);
        Assert.NotNull(UpperInfoManager.instance);
        Assert.Empty(world.Log.Errors);
    }

    [BootContentFact]
    public void A_question_in_the_popup_is_answered_by_clicking_its_button_and_stays_open_through_its_closing()
    {
        var popup = MsgInfoManager.instance!;
        // The first argument is a text key, looked up exactly as spelled here.
        popup.Show("comming_soon", "yes", "no", "", Types.MsgInfoPos.UP, false);
        world.Frames(20);
        Assert.Equal("Coming soon!", popup.text!.text);
        Assert.False(popup.completeButton!.Owner.Parent!.ActiveSelf);

        // The clickable area belongs to the parent of the object that holds noButton, hence the
        // step up.
        Click(popup.noButton!.Owner.Parent!.GetComponent<RectTransform>()!);
        // The answer can be read right after the click, before the popup has closed.
        Assert.Equal(MsgInfoManager.No, popup.outputValue);
        Assert.True(popup.IsOpen()); // "Dispose" is still playing
        world.Frames(15);
        Assert.False(popup.IsOpen());
        popup.outputValue = "";
    }

    [BootContentFact]
    public void A_message_closes_with_a_click_or_escape_only_after_it_has_faded_in()
    {
        var popup = MsgInfoManager.instance!;
        var anywhere = popup.darkBG!.GetComponent<RectTransform>()!;
        popup.Show("comming_soon", Types.MsgInfoPos.BOTTON, false, false);
        // This click falls within the first two frames after Show, while the message is still
        // fading in, and must be ignored.
        Click(anywhere);
        Assert.True(popup.IsOpen());
        world.Frames(20);
        Click(anywhere);
        world.Frames(15);
        Assert.False(popup.IsOpen());

        popup.Show("comming_soon", Types.MsgInfoPos.MIDDLE, false, true);
        world.Frames(20);
        // The key goes down and up in separate input steps, as the pointer does in Click.
        Input.SetKey(Key.Escape, true);
        Input.Advance();
        world.Frame();
        Input.SetKey(Key.Escape, false);
        Input.Advance();
        world.Frames(15);
        Assert.False(popup.IsOpen());
        Assert.Equal("", popup.outputValue);
    }

    [BootContentFact]
    public void The_trays_labels_take_the_click_like_its_icons_and_no_click_on_the_interface_walks_the_player()
    {
        var hud = MainScreenManager.instance!;
        // Single also asserts that the scene has exactly one such component.
        var clicks = world.Runtime.FindAll<InputPointClickUI>().Single();
        var tray = hud.constructionTray!;
        tray.ShowTray(false);
        world.Frames(60);
        Assert.True(tray.trayState);

        // The pouch's tag, left of its button: its label.
        var tag = tray.Owner.GetComponentsInChildren<RectTransform>().First(r => r.Owner.Name == "Tag" && r.Owner.Parent!.Name == "Button1");
        Click(tag);
        world.Frames(30);
        Assert.True(PouchManager.instance!.IsOpen());
        // The pouch is closed and given time to go, so that it cannot catch the clicks that
        // follow.
        PouchManager.instance.HidePouch();
        world.Frames(60);

        // The HUD's strip, the clock, the language panel: the interface, not the ground under it.
        var parts = new[] { "Wallet", "ClockPanel", "LanguagePanel" }
            .Select(n => world.Runtime.FindAll<RectTransform>().First(r => r.Owner.Name == n && r.Owner.ActiveInHierarchy)).ToList();
        var before = Player.instance!.Owner.Position;
        foreach (var part in parts)
            Click(part.ScreenRect.Min + new System.Numerics.Vector2(6, 6));
        // Gives a wrongly started walk time to move the player before the positions are compared.
        world.Frames(30);
        // A default reference means that none of the clicks was taken as one on the ground.
        Assert.Equal(default, clicks.eventDataReference);
        Assert.Equal(before, Player.instance.Owner.Position);
    }

    [BootContentFact]
    public void The_popup_draws_above_the_panels_the_battle_and_the_world_map_whose_refusals_it_shows()
    {
        static int Order(SceneObject? screen)
        {
            // The draw order is read while the screen is active, and the screen is then switched
            // off, so Order suits only screens that are meant to be closed.
            screen!.SetActive(true);
            int order = ScreenRoster.DrawOrder(screen);
            screen.SetActive(false);
            return order;
        }
        int popup = Order(MsgInfoManager.instance!.screen);
        SceneObject?[] below =
        [
            ShopScreenManager.instance!.screen, PouchManager.instance!.screen, AvatarScreenManager.instance!.screen,
            FishCatchManager.instance!.screen, MapTravelManager.instance!.screen, MapTravelMsgManager.instance!.screen,
        ];
        // The message is built even when the check passes, so Order runs twice per screen here; it
        // leaves the screen inactive each time.
        Assert.All(below, screen => Assert.True(Order(screen) < popup, $"{screen!.Parent?.Name} draws at {Order(screen)}, over the popup's {popup}"));
        // The notices of what was gained show over a panel too, under the popup.
        int notices = ScreenRoster.DrawOrder(NoticeListManager.instance!.Owner);
        Assert.All(below, screen => Assert.True(Order(screen) < notices, $"{screen!.Parent?.Name} draws over the notices"));
        // Completes the order from bottom to top: panels, notices, popup.
        Assert.True(notices < popup);
    }

    [BootContentFact]
    public void A_floating_text_is_drawn_above_the_night_tint_not_darkened_with_the_world()
    {
        // Twelve texts run the order offset through its whole round, 10 down to -1.
        for (int i = 0; i < 12; i++) UpperInfoManager.Say("x", Color.White);
        world.Frame();
        // The list's positions are the painting order, so a higher index is drawn over a lower
        // one.
        var order = world.Runtime.System<RenderRegistry>().InDrawOrder().ToList();
        int overlay = order.FindIndex(r => r is QuadRenderer && r.Owner.Name == "DayNight");
        var texts = order.Select((r, i) => (r, i)).Where(p => p.r.Owner.GetComponent<UpperInfoBase>() is not null).ToList();
        // FindIndex gives -1 when there is no tint, and every text would then pass as being above
        // it.
        Assert.True(overlay >= 0);
        // Assert.All accepts an empty list, so the count has to be checked first.
        Assert.Equal(12, texts.Count);
        Assert.All(texts, p => Assert.True(p.i > overlay, $"order {p.r.sortingOrder} under the tint's {order[overlay].sortingOrder}"));
    }
}
