/*
 * Drives the pouch, shop, wardrobe, tab bars and construction tray on small scenes assembled by
 * hand, and checks what is open, chosen or hidden after each call. The constructor adds an ads
 * manager to the fixture's world with its banner shown, so a test can watch panels hide it and
 * bring it back. Direct calls such as ShowPouch are checked at once, while key presses and timed
 * openings need frames run through shop.World. The time scale and the key state are static, so
 * tests that change them restore them in a finally block.
 */
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Pouch;
using Tidehaven.Game.Services;
using Tidehaven.Game.Shop;
using Tidehaven.Game.UI;
using Tidehaven.Game.World.Players;

namespace Tidehaven.Game.Tests.Shop;

/// <summary>The tab bars, the construction tray and what opening the pouch, the shop and the wardrobe does.</summary>
public sealed class PanelTests : IDisposable
{
    readonly ShopFixture shop = new();
    readonly AdsManager ads;

    public PanelTests()
    {
        // Field initialisers run before this body, so the fixture's world and its Managers object
        // already exist to hang the ads manager on.
        ads = new SceneObject("Ads", shop.World.Managers).AddComponent<AdsManager>();
        // The banner starts shown so that hiding it is a visible change; from false, the checks
        // that opening a panel hides it would pass without anything happening.
        ads.bannerShown = true;
    }

    public void Dispose() => shop.Dispose();

    /// <summary>
    /// Builds a bar in its unchosen state: for each tab the On look and the Page are off and the
    /// Off look is on. The default of -1 for inDevelopment matches no index, so a bar made without
    /// it has no tab under development.
    /// </summary>
    static ButtonManager Tabs(SceneObject parent, string name, int count, int inDevelopment = -1)
    {
        var bar = new SceneObject(name, parent).AddComponent<ButtonManager>();
        bar.buttons = Enumerable.Range(0, count).Select(i =>
        {
            var tab = new SceneObject(name + i, bar.Owner).AddComponent<ButtonController>();
            tab.activeButton = new SceneObject("On", tab.Owner, active: false);
            tab.deactiveButton = new SceneObject("Off", tab.Owner);
            tab.screenReference = new SceneObject("Page", tab.Owner, active: false);
            tab.inDevelopment = i == inDevelopment;
            return tab;
        }).ToArray()!;
        return bar;
    }

    /// <summary>
    /// Reads each page's own switch in tab order, whatever its parents are set to, so [false, true,
    /// false] means that page 1 alone is on.
    /// </summary>
    static bool[] Pages(ButtonManager bar) => bar.buttons.Select(b => b!.screenReference!.ActiveSelf).ToArray();

    [Fact]
    public void Choosing_a_tab_shows_its_look_and_page_alone_and_one_in_development_changes_nothing()
    {
        var bar = Tabs(new SceneObject("Bar"), "Tab", 3, inDevelopment: 2);
        bar.ActiveButton(1);
        Assert.Equal([false, true, false], Pages(bar));
        // The Off look is the reverse of the page: it goes away on tab 1 and stays on tabs 0 and
        // 2.
        Assert.Equal([true, false, true], bar.buttons.Select(b => b!.deactiveButton!.ActiveSelf));
        Assert.Null(shop.PopupText);

        // Tab 2 is the one marked in development. Choosing it raises the popup and leaves tab 1
        // chosen with its page showing, so the refusal must come before the bar changes any look.
        bar.ActiveButton(2);
        Assert.Equal("comming_soon", shop.PopupText);
        Assert.Equal(Types.MsgInfoPos.BOTTON, shop.Popup.position);
        Assert.Equal([false, true, false], Pages(bar));
        Assert.Equal(1, bar.Chosen());
    }

    [Fact]
    public void The_pouch_chooses_sub_tabs_only_for_its_inventory_and_the_shop_resets_both_sub_bars()
    {
        var pouch = new SceneObject("Pouch").AddComponent<PouchManager>();
        pouch.screen = new SceneObject("Screen", pouch.Owner, active: false);
        pouch.mainButtonManager = Tabs(pouch.screen, "Main", 4);
        pouch.inventorySubButtonManager = Tabs(pouch.screen, "Sub", 4);

        pouch.ShowPouch(0, 1);
        Assert.Equal((0, 1), (pouch.mainButtonManager.Chosen(), pouch.inventorySubButtonManager.Chosen()));
        // Main tab 2 is not the inventory, so the 3 is dropped and the sub bar still stands at 1
        // from the call before.
        pouch.ShowPouch(2, 3);
        Assert.Equal((2, 1), (pouch.mainButtonManager.Chosen(), pouch.inventorySubButtonManager.Chosen()));
        Assert.True(pouch.IsOpen());
        Assert.False(ads.bannerShown);
        // This pouch has no animator, so it is closed, with the banner back, as soon as the call
        // returns.
        pouch.HidePouch();
        Assert.False(pouch.IsOpen());
        Assert.True(ads.bannerShown);

        var store = new SceneObject("Shop").AddComponent<ShopScreenManager>();
        store.screen = new SceneObject("Screen", store.Owner, active: false);
        store.mainButtonManager = Tabs(store.screen, "Main", 7);
        store.inventorySubButtonManager = Tabs(store.screen, "Sell", 2);
        store.yardSubButtonManager = Tabs(store.screen, "Yard", 3);
        // Both sub bars are moved off tab 0 first; otherwise the reset to 0 checked below could
        // not be told from their never having been touched.
        store.inventorySubButtonManager.ActiveButton(1);
        store.yardSubButtonManager.ActiveButton(2);

        // SellTab is index 6, the last of the seven main tabs built above.
        store.Show(ShopScreenManager.SellTab);
        Assert.Equal((6, 0, 0), (store.mainButtonManager.Chosen(), store.inventorySubButtonManager.Chosen(), store.yardSubButtonManager.Chosen()));
    }

    [Fact]
    public void The_tray_opens_a_button_every_twentieth_of_a_second_on_real_time_and_ignores_a_second_press_meanwhile()
    {
        var tray = new SceneObject("Tray").AddComponent<TrayController>();
        tray.animators = Enumerable.Range(0, 4).Select(i => new SceneObject("Button" + i, tray.Owner, active: false).AddComponent<Animator>()).ToArray()!;
        // With the time scale at zero the scaled clock stands still, so the tray can finish only
        // if its waits count real time.
        Engine.Time.TimeScale = 0f;
        try
        {
            // The first button opens inside the call itself, before any frame has run, and the
            // banner goes at the same moment.
            tray.Toogle();
            Assert.True(tray.animators[0]!.Owner.ActiveSelf);
            Assert.False(tray.animators[1]!.Owner.ActiveSelf);
            Assert.False(ads.bannerShown);
            // This press lands while the buttons are still opening. If it counted, the tray would
            // turn round and the checks that it ends open would fail.
            tray.Toogle();
            Assert.True(tray.doingAnimation);

            // The fourth button starts 0.15 s after the first; the tray counts as open after the last wait, 0.2 s.
            shop.World.Frames(19, 0.01f);
            // 19 frames of 0.01 s make 0.19 s: past the fourth button's start at 0.15 s but short
            // of 0.2 s, so the button is on while trayState is still false.
            Assert.True(tray.animators[3]!.Owner.ActiveSelf);
            Assert.False(tray.trayState);
            // Seven more frames bring the total to 0.26 s, past the last wait.
            shop.World.Frames(7, 0.01f);
            Assert.True(tray.trayState);

            tray.Toogle();
            // 15 frames of 0.02 s give the closing 0.3 s of real time, after which the banner is
            // back.
            shop.World.Frames(15, 0.02f);
            Assert.False(tray.trayState);
            Assert.True(ads.bannerShown);
        }
        finally
        {
            // The scale is static and would otherwise stay at zero for whichever test runs next.
            Engine.Time.TimeScale = 1f;
        }
    }

    [Fact]
    public void Opening_a_panel_closes_an_open_tray_and_keeps_the_banner_hidden_until_the_panel_closes()
    {
        var hud = new SceneObject("Hud").AddComponent<MainScreenManager>();
        hud.constructionTray = new SceneObject("Tray", hud.Owner).AddComponent<TrayController>();
        hud.ShowConstructionTray();
        // The tray has no buttons assigned here, and five frames are enough for it to count as
        // open.
        shop.World.Frames(5);
        Assert.True(hud.TrayOpen());
        var avatar = new SceneObject("Avatar").AddComponent<AvatarScreenManager>();
        avatar.screen = new SceneObject("Screen", avatar.Owner, active: false);

        avatar.Show();
        shop.World.Frames(5);
        Assert.False(hud.TrayOpen());
        // Closing a tray by itself brings the banner back, so this check proves that the open
        // wardrobe still holds it hidden after the tray has gone.
        Assert.False(ads.bannerShown);
        Assert.True(avatar.IsOpen());
        avatar.Hide();
        Assert.True(ads.bannerShown);
    }

    [Fact]
    public void The_wardrobe_opens_on_the_players_body_and_choosing_the_other_body_changes_it_and_its_list()
    {
        // The fixture's player starts male, so a female one shows that the wardrobe follows the
        // player and not a fixed first choice.
        shop.Player.genre = Types.Genre.FEMALE;
        var avatar = new SceneObject("Avatar").AddComponent<AvatarScreenManager>();
        avatar.screen = new SceneObject("Screen", avatar.Owner, active: false);
        avatar.maleChecker = new SceneObject("MaleMark", avatar.screen, active: false);
        avatar.femaleChecker = new SceneObject("FemaleMark", avatar.screen, active: false);
        avatar.generator = shop.Generator(Types.ItemGeneratorArea.AVATAR, true, shop.SkinCard);
        // Under the wardrobe's screen the list is switched on and off together with it.
        avatar.generator.Owner.SetParent(avatar.screen);
        var dress = shop.Skin("Dress", 0, owned: true, genre: Types.Genre.FEMALE);
        var shirt = shop.Skin("Shirt", 0, owned: true);
        shirt.showName = "shirt_default";
        shirt.defaultEquipped = true;

        avatar.Show();
        Assert.Equal((true, false), (avatar.femaleChecker.ActiveSelf, avatar.maleChecker.ActiveSelf));
        Assert.Equal(Types.Genre.FEMALE, shop.Player.genre);
        // No frame has run since Show, so the list has no cards yet, although an owned dress for
        // this body exists.
        Assert.Equal(0, avatar.generator.content!.ChildCount);

        avatar.SetMale(false);
        shop.World.Frames(2);
        Assert.Equal(Types.Genre.MALE, shop.Player.genre);
        // Changing the body also changes the outfit: the shirt is the male one marked
        // defaultEquipped.
        Assert.Same(shirt, shop.Player.currentSkin);
        // Switched-off children are left out, so this compares just the cards on show; the dress,
        // made for the other body, must not be among them.
        Assert.Equal([shirt], avatar.generator.content.Children.Where(c => c.ActiveSelf).Select(c => c.GetComponent<AvatarItemView>()!.reference));
        Assert.NotSame(dress, shop.Player.currentSkin);
    }

    /// <summary>
    /// Plays one full key stroke over two frames, one with the key down and one with it up.
    /// Releasing it here lets a following Press of the same key count as a new stroke.
    /// </summary>
    void Press(Key key)
    {
        Input.SetKey(key, true);
        Input.Advance();
        shop.World.Frame();
        Input.SetKey(key, false);
        Input.Advance();
        shop.World.Frame();
    }

    [Fact]
    public void I_and_B_open_and_close_the_pouch_and_Escape_closes_the_panel_on_top_unless_a_popup_is_up()
    {
        // Key state is static, so it is cleared before the first press as well as after the last.
        Input.Reset();
        shop.Player.loaded = true;
        new SceneObject("Hud").AddComponent<MainScreenManager>();
        var pouch = new SceneObject("Pouch").AddComponent<PouchManager>();
        pouch.screen = new SceneObject("Screen", pouch.Owner, active: false);
        var store = new SceneObject("Shop").AddComponent<ShopScreenManager>();
        store.screen = new SceneObject("Screen", store.Owner, active: false);
        shop.World.Frame();
        try
        {
            Press(Key.I);
            Assert.True(pouch.IsOpen());
            Press(Key.B);
            Assert.False(pouch.IsOpen());

            store.Show(0);
            Press(Key.I);
            Assert.False(pouch.IsOpen());
            shop.Popup.Show("cant_buy_rod", Types.MsgInfoPos.BOTTON, true, false);
            // The popup takes precedence: this Escape leaves the shop open, and the same key
            // closes it once the popup is hidden.
            Press(Key.Escape);
            Assert.True(store.IsOpen());
            shop.Popup.Hide();
            Press(Key.Escape);
            Assert.False(store.IsOpen());
        }
        finally
        {
            Input.Reset();
        }
    }

    [Fact]
    public void Each_press_of_I_counts_while_the_pouch_opens_and_closes_so_three_quick_presses_leave_it_open()
    {
        Input.Reset();
        shop.Player.loaded = true;
        new SceneObject("Hud").AddComponent<MainScreenManager>();
        var pouch = new SceneObject("Pouch").AddComponent<PouchManager>();
        pouch.screen = new SceneObject("Screen", pouch.Owner, active: false);
        var animator = pouch.screen.AddComponent<Animator>();
        var controller = new AnimatorController();
        // Two named states are enough for the pouch to play its opening and its closing. With an
        // animator assigned, a closing pouch passes through a stage that IsClosing reports, where
        // the pouch without one closed at once.
        controller.layers.Add(new AnimatorLayer { name = "Base", states = { new AnimatorState { name = "Play" }, new AnimatorState { name = "Hide" } } });
        animator.controller = controller;
        pouch.animator = animator;
        shop.World.Frame();
        try
        {
            Press(Key.I);
            Press(Key.I);
            Assert.True(pouch.IsClosing());
            Press(Key.I);
            Assert.True(pouch.IsOpen());
            Assert.False(pouch.IsClosing());
            Assert.Equal("Play", animator.GetCurrentStateName());

            // The closing animation's end switches it off; the next press opens it afresh.
            Press(Key.I);
            pouch.HideScreen();
            Assert.False(pouch.IsOpen());
            Press(Key.I);
            Assert.True(pouch.IsOpen());
        }
        finally
        {
            Input.Reset();
        }
    }

    [Fact]
    public void A_furniture_tab_without_a_selected_icon_keeps_its_icon_and_changes_its_background_and_label()
    {
        // The tab is built switched off so that its sprites, colours and firstSelected are in
        // place before SetActive makes it apply its first look.
        var tab = new SceneObject("Tab", active: false);
        var background = tab.AddComponent<Image>();
        var icon = new SceneObject("Icon", tab).AddComponent<Image>();
        // Each call makes a new sprite, so the Assert.Same checks below tell them apart by
        // reference although their images are alike.
        static Sprite Pixel() => new(new ImageData(1, 1));
        var own = Pixel();
        icon.sprite = own;
        var button = tab.AddComponent<FurnButton>();
        button.selectedButton = Pixel();
        button.not_Selected_Button = Pixel();
        button.selectedColor = new Color(1f, 0f, 0f, 1f);
        button.buttonText = new SceneObject("Label", tab).AddComponent<Text>();
        button.firstSelected = true;

        tab.SetActive(true);
        Assert.Same(own, icon.sprite);
        Assert.Same(button.selectedButton, background.sprite);
        // The background takes its tint from the button's own selectedColor, while the label takes
        // its colour from values on FurnButton.
        Assert.Equal(button.selectedColor, background.color);
        Assert.Equal(FurnButton.SelectedLabel, button.buttonText.color);

        button.NotSelected();
        Assert.Same(own, icon.sprite);
        Assert.Same(button.not_Selected_Button, background.sprite);
        Assert.Equal(FurnButton.NotSelectedLabel, button.buttonText.color);
    }
}
