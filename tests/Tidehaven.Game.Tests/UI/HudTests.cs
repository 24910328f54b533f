/*
 * Checks a hand-built HUD and view switch inside a GameWorld: what the counters show after a
 * frame, what the plus buttons do, and which scene objects a view leaves active. The constructor
 * creates the player and runs a frame, so tests start from a loaded wallet of 40 money, 5 gems and
 * 100/100 energy. Hud() and Views() only assemble objects; a test that needs the managers to act
 * by themselves must run a frame afterwards. xUnit creates a new instance per test case, so world
 * and player are not shared between cases.
 */
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Shop;
using Tidehaven.Game.Tests.Support;
using Tidehaven.Game.UI;
using Tidehaven.Game.UI.Feedback;
using Tidehaven.Game.World.Players;

namespace Tidehaven.Game.Tests.UI;

/// <summary>The HUD's counters and energy bar against the player's wallet, and the view switch.</summary>
public sealed class HudTests : IDisposable
{
    readonly GameWorld world = new();
    readonly Player player;

    public HudTests()
    {
        player = new SceneObject("Player").AddComponent<Player>();
        world.Frame(); // the player loads its starting wallet
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Wires the texts and the energy bar before any frame runs, so the first update already has
    /// somewhere to write. The button tests call the returned HUD directly, without a frame.
    /// </summary>
    MainScreenManager Hud()
    {
        var root = new SceneObject("Hud");
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>();
        var hud = root.AddComponent<MainScreenManager>();
        hud.moneyText = new SceneObject("Money", root).AddComponent<Text>();
        hud.coinText = new SceneObject("Gems", root).AddComponent<Text>();
        var bar = new SceneObject("Energy", root);
        bar.AddComponent<RectTransform>();
        hud.energyBar = bar.AddComponent<BarController>();
        hud.energyBar.text = new SceneObject("Text", bar).AddComponent<Text>();
        return hud;
    }

    [Theory]
    [InlineData(1234567, "1,234,567")]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    public void Counters_group_thousands_without_decimals(int value, string shown) =>
        Assert.Equal(shown, MainScreenManager.FormatCount(value));

    [Fact]
    public void The_hud_follows_the_wallet_and_a_new_maximum_rebuilds_the_energy_bar()
    {
        var hud = Hud();
        world.Frame();
        Assert.Equal(("40", "5", "100/100"), (hud.moneyText!.text, hud.coinText!.text, hud.energyBar!.text!.text));

        player.money = 1500;
        // 62.5 lies exactly between 62 and 63, so the bar reads 62/100; rounding halves upwards
        // would give 63.
        player.curEnergy = 62.5f; // halves go to the even neighbour
        world.Frame();
        Assert.Equal(("1,500", "62/100"), (hud.moneyText.text, hud.energyBar.text.text));

        // Raising only the maximum must reach both the remembered lastMax and the label, while the
        // current energy stays as it was: 62/100 becomes 62/120.
        player.startingEnergy = 120;
        world.Frame();
        Assert.Equal(120f, hud.lastMax);
        Assert.Equal("62/120", hud.energyBar.text.text);
    }

    [Fact]
    public void A_hud_at_rest_leaves_the_ui_draw_list_alone()
    {
        Hud();
        // The first 30 frames let the starting values settle and the first build takes them in.
        // Only then is the version a fair baseline: a HUD that rewrote unchanged texts would raise
        // it during the next 30 frames.
        world.Frames(30);
        Assert.True(world.Runtime.TryGetSystem<UiSystem>(out var ui));
        ui.BuildDrawList();
        int version = ui.DrawListVersion;
        world.Frames(30);
        ui.BuildDrawList();
        Assert.Equal(version, ui.DrawListVersion);
    }

    [Fact]
    public void A_hud_that_starts_before_the_player_waits_for_the_loader_to_switch_it_on()
    {
        // The constructor has already made a player, so it is destroyed and a frame run before the
        // HUD exists. The HUD's own first frame then finds none, switches its object off and lists
        // it for the loader.
        EngineObject.Destroy(player);
        world.Frame();
        var hud = Hud();
        world.Frame();
        Assert.False(hud.Owner.ActiveSelf);
        Assert.Contains(hud.Owner, LoadScreenManager.objectToEnable);
        // The list is static and not owned by this test's world, so the entry is taken out by hand
        // to keep it from later tests.
        LoadScreenManager.objectToEnable.Remove(hud.Owner);
    }

    [Fact]
    public void The_plus_buttons_add_currency_only_with_the_test_switch_and_otherwise_open_the_shop()
    {
        var hud = Hud();
        var shop = new SceneObject("Shop").AddComponent<ShopScreenManager>();
        // The shop's screen starts inactive, so IsOpen() can turn true only through the button
        // press.
        shop.screen = new SceneObject("Screen", shop.Owner, active: false);
        var global = world.AddGlobal();

        hud.PlusMoney();
        Assert.Equal(40, player.money);
        Assert.True(shop.IsOpen());

        // With the switch on, the same button adds 1,000,000 to the untouched 40, and the gem
        // button adds 10,000 to the starting 5.
        global.addMoneyCoinEnergyHack = true;
        hud.PlusMoney();
        hud.PlusCoin();
        Assert.Equal((1_000_040, 10_005), (player.money, player.coin));
    }

    [Theory]
    [InlineData(false, 1, 30)]
    [InlineData(true, 2, 30)] // the 100 that completes level 1, credited as the icons land
    public void Plus_exp_adds_the_current_levels_experience_only_with_the_test_switch(bool hack, int level, int exp)
    {
        var hud = Hud();
        world.AddGlobal().addMoneyCoinEnergyHack = hack;
        var levels = new SceneObject("Levels").AddComponent<LevelManager>();
        // The curve and levelMax are in place before SetLevelStages is called. Level 1 then takes
        // 100 experience: with the switch on, 30 + 100 = 130 completes it and carries 30 into
        // level 2; with it off, level 1 and 30 stay.
        levels.levelUpXP = new Curve([new Keyframe(10, 100, 0, 0), new Keyframe(20, 250, 0, 0), new Keyframe(30, 400, 0, 0)]);
        levels.levelMax = 3;
        levels.SetLevelStages();
        levels.exp = 30;

        hud.PlusExp();

        Assert.Equal((level, exp), (levels.level, levels.exp));
    }

    [Fact]
    public void A_change_of_money_or_gems_pulses_its_counter_but_the_first_value_does_not()
    {
        var hud = Hud();
        // The animations are attached before the first frame, so that frame's write of the
        // starting values is the one that must not count as a change.
        hud.moneyAnim = hud.moneyText!.Owner.AddComponent<ValueChangeAnim>();
        hud.moneyAnim.animText = hud.moneyText;
        hud.coinAnim = hud.coinText!.Owner.AddComponent<ValueChangeAnim>();
        hud.coinAnim.animText = hud.coinText;
        world.Frame();
        Assert.False(hud.moneyAnim.hit || hud.coinAnim.hit);

        // Gems go from 5 to 3, so the gem counter alone is hit and carries the signed difference,
        // -2.
        player.coin -= 2;
        world.Frame();
        Assert.Equal((false, true, -2f), (hud.moneyAnim.hit, hud.coinAnim.hit, hud.coinAnim.value));
    }

    ScreensManager Views(out SceneObject[] views)
    {
        views = Enumerable.Range(0, 5).Select(i => new SceneObject("View" + i)).ToArray();
        var manager = new SceneObject("Screens").AddComponent<ScreensManager>();
        manager.screenObj = views;
        manager.worldClickEvent = new SceneObject("WorldClicks");
        manager.shipClickEvent = new SceneObject("ShipClicks");
        return manager;
    }

    /// <summary>
    /// One digit per view in index order: "01000" means that view 1 alone is active.
    /// </summary>
    static string States(SceneObject[] views) => string.Concat(views.Select(v => v.ActiveSelf ? "1" : "0"));

    [Fact]
    public void The_view_switch_hides_the_player_in_an_interior_and_the_world_view_is_the_same_twice()
    {
        var screens = Views(out var views);
        // The first frame brings up the world view without a call to show(): views 3 and 4 are on
        // and the player is visible.
        world.Frame();
        Assert.Equal("00011", States(views));
        Assert.True(player.Owner.ActiveSelf);

        screens.show((int)ScreensManager.screens.MYHOUSE);
        Assert.True(screens.editingHouse);
        // Moving from the house straight to the ship must clear editingHouse, as well as hide the
        // player and switch off the world's click receiver.
        screens.show((int)ScreensManager.screens.MYSHIP);
        Assert.False(screens.editingHouse);
        Assert.Equal("01000", States(views));
        Assert.True(screens.isActiveScreen(1));
        Assert.False(player.Owner.ActiveSelf);
        Assert.False(screens.worldClickEvent!.ActiveSelf);

        screens.show((int)ScreensManager.screens.MAIN);
        // The whole state is captured as a tuple, so the second show of MAIN is compared in one
        // step; a toggle in place of a plain set would differ here.
        var once = (States(views), player.Owner.ActiveSelf, screens.worldClickEvent.ActiveSelf, screens.editingHouse);
        screens.show((int)ScreensManager.screens.MAIN);
        Assert.Equal(once, (States(views), player.Owner.ActiveSelf, screens.worldClickEvent.ActiveSelf, screens.editingHouse));
        Assert.True(player.Owner.ActiveSelf);

        // There are five views, 0 to 4. An index past them hides them all and does not throw, and
        // asking about view 7 answers false.
        screens.show(9);
        Assert.All(views, v => Assert.False(v.ActiveSelf));
        Assert.False(screens.isActiveScreen(7));
    }
}
