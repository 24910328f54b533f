/*
 * Pins down what processing a reward does to money, energy, fish and flags, and when the popup
 * shows it. The constructor builds a small scene by hand and leaves the player with 100 money, the
 * baseline the tests count from. Tests make a reward with Of, process it and read the result off
 * the player, the fish, the flag and the popup. The popup shows one reward and queues the next, so
 * a test showing several hides it in between or expects a wait.
 */
using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Economy;
using Tidehaven.Game.Fishing;
using Tidehaven.Game.Shop;
using Tidehaven.Game.Tests.Support;
using Tidehaven.Game.UI;
using Tidehaven.Game.World.Players;
using Tidehaven.Game.World.State;

namespace Tidehaven.Game.Tests.Economy;

public class RewardTests : IDisposable
{
    readonly GameWorld world = new();
    readonly Global global;
    readonly Fish sardine;
    readonly FishDiscoverManager card;
    readonly Player player;
    readonly WorldChange flags;
    readonly LevelUpScreenManager levelUp;
    readonly RewardManager popup;
    readonly RewardView view;

    public RewardTests()
    {
        world.AddSecurePrefs();
        global = world.AddGlobal();
        new SceneObject("ItemGet", world.Managers).AddComponent<ItemGetManager>();
        var fishs = new SceneObject("Fishs", world.Managers).AddComponent<Fishs>();
        sardine = new SceneObject("Sardine", fishs.Owner).AddComponent<Fish>();
        sardine.name = "Sardine";
        sardine.fishSize = new Vector2(0.2f, 0.6f);
        sardine.fishLevels = [new FishLevel()];
        fishs.fishs.Add(sardine);
        card = new SceneObject("Card", world.Managers).AddComponent<FishDiscoverManager>();
        card.screen = new SceneObject("CardScreen", card.Owner, active: false);
        flags = new SceneObject("Flags", world.Managers).AddComponent<WorldChange>();
        flags.worldChanges.Add(new WorldBool { tag = "got_gift" });
        new SceneObject("Analytics", world.Managers).AddComponent<Tidehaven.Game.Services.AnalyticsManager>();
        levelUp = new SceneObject("LevelUp", world.Managers).AddComponent<LevelUpScreenManager>();
        // Starts inactive; the level-up test switches it on to hold rewards back.
        levelUp.screen = new SceneObject("LevelUpScreen", levelUp.Owner, active: false);

        var popupObject = new SceneObject("Reward", world.Managers);
        var screen = new SceneObject("Screen", popupObject, active: false);
        view = new SceneObject("Row", screen).AddComponent<RewardView>();
        view.nameText = new SceneObject("Name", view.Owner).AddComponent<Text>();
        view.amountRow = new SceneObject("Amount", view.Owner);
        view.amountText = view.amountRow.AddComponent<Text>();
        popup = popupObject.AddComponent<RewardManager>();
        popup.screen = screen;
        popup.rewardView = view;

        player = new SceneObject("Player").AddComponent<Player>();
        // 30 to start with and 0 per level give the maximum of 30 that the energy cases count on.
        player.startingEnergy = 30;
        player.energyPerLevel = 0;
        // The money is set after this first frame, so nothing the components do on starting can
        // change the baseline of 100.
        world.Frame();
        player.money = 100;
        world.Log.Clear();
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// questState is fixed at true, so a reward that sets its flag turns got_gift from false to
    /// true, which FlagSet can see.
    /// </summary>
    static Reward Of(Types.ItemType type, string name, int quantity, string flag = "") =>
        new() { type = type, itemName = name, quantity = quantity, questStateName = flag, questState = true };

    bool FlagSet => flags.worldChanges[0].state;

    /// <summary>
    /// A third of 30 is 10: 5 becomes 15, 25 would become 35 and stops at 30, and a full 30 stays
    /// as it is.
    /// </summary>
    [Theory]
    [InlineData(Types.ItemType.NONE, 0, 5f, 15f)]
    [InlineData(Types.ItemType.MONEY, 500, 25f, 30f)]  // capped at the maximum
    [InlineData(Types.ItemType.FISH, 3, 30f, 30f)]
    public void Increase_energy_adds_a_third_of_the_maximum_whatever_the_kind_and_amount(Types.ItemType type, int quantity, float before, float after)
    {
        player.curEnergy = before;

        Of(type, Reward.IncreaseEnergy, quantity, "got_gift").Process(true);

        Assert.Equal(after, player.curEnergy, 3);
        // The MONEY case leaves the 100 untouched despite its quantity of 500, so the item name is
        // settled ahead of the type, and the flag is passed over too.
        Assert.Equal((100, 0, false, false), (player.money, sardine.quantity, popup.IsOpen(), FlagSet));
    }

    [Theory]
    [InlineData(Types.ItemType.NONE)]
    [InlineData(Types.ItemType.SPELL)]
    [InlineData(Types.ItemType.TOOL)]
    [InlineData(Types.ItemType.SHIP)]
    [InlineData(Types.ItemType.RECIPE)]
    [InlineData(Types.ItemType.SKIN)]
    public void Kinds_without_a_grant_show_nothing_but_still_set_their_flag(Types.ItemType type)
    {
        // The name belongs to a real fish, so a kind wrongly granted as a fish would show up in
        // sardine.quantity.
        Of(type, "Sardine", 5, "got_gift").Process(true);

        Assert.True(FlagSet);
        Assert.Contains("world_change__got_gift__true", world.Analytics.Events);
        Assert.False(popup.IsOpen());
        Assert.Empty(popup.queue);
        Assert.Equal((100, 0), (player.money, sardine.quantity));
    }

    [Fact]
    public void A_granted_reward_opens_the_popup_with_its_amount_and_a_zero_amount_hides_the_amount()
    {
        Of(Types.ItemType.MONEY, "", 40, "got_gift").Process(true);
        Assert.Equal(140, player.money);
        Assert.True(FlagSet);
        Assert.True(popup.IsOpen());
        Assert.Equal("x40", view.amountText!.text);
        Assert.True(view.amountRow!.ActiveSelf);

        // Without hiding it first, the next reward would go into the queue and the popup would
        // still show x40.
        popup.Hide();
        Of(Types.ItemType.MONEY, "", 0).Process(true);
        Assert.True(popup.IsOpen());
        Assert.False(view.amountRow.ActiveSelf);

        popup.Hide();
        Of(Types.ItemType.MONEY, "", 7).Process(false); // granted, not shown
        // 100 + 40 + 0 + 7: each reward is granted, whether shown or not.
        Assert.Equal(147, player.money);
        Assert.False(popup.IsOpen());
    }

    [Fact]
    public void A_fish_reward_is_counted_and_shown_but_never_opens_the_card_and_a_missing_fish_shows_nothing()
    {
        // The lower-case name still finds "Sardine", so the lookup ignores case.
        Of(Types.ItemType.FISH, "sardine", 2).Process(true);
        // The size record becomes 0.2, the lower end of the fish's 0.2 to 0.6 range.
        Assert.Equal((2, true, 0.2f), (sardine.quantity, sardine.know, sardine.sizeRecord));
        Assert.False(card.IsOpen());
        Assert.True(popup.IsOpen());

        popup.Hide();
        // No fish has this name, so nothing is granted or shown, yet the flag is set as it is for
        // kinds without a grant.
        Of(Types.ItemType.FISH, "Kraken", 1, "got_gift").Process(true);
        Assert.False(popup.IsOpen());
        Assert.True(FlagSet);
    }

    [Fact]
    public void Removing_ads_sets_the_choice_and_neither_shows_nor_sets_a_flag()
    {
        // The flag is passed on purpose: this kind leaves it false, unlike a reward whose fish is
        // missing.
        Of(Types.ItemType.PREMIUM_REMOVE_ADS, "remove_ads", 1, "got_gift").Process(true);

        Assert.True(global.removeAds);
        Assert.False(popup.IsOpen());
        Assert.False(FlagSet);
    }

    // Steps frames until the popup opens; the frame it opened in.
    int FrameOfOpening(int limit = 30)
    {
        // Thirty frames in a row hold three multiples of ten, so a popup that is free to open gets
        // more than one chance.
        for (int i = 0; i < limit; i++)
        {
            world.Frame();
            if (popup.IsOpen()) return Time.FrameCount;
        }
        // In C# -1 % 10 is -1, so a popup that never opens also fails the callers' check for 0.
        return -1;
    }

    [Fact]
    public void A_second_reward_waits_for_the_first_to_close_and_opens_on_a_frame_that_is_a_multiple_of_ten()
    {
        Of(Types.ItemType.MONEY, "", 1).Process(true);
        Of(Types.ItemType.MONEY, "", 2).Process(true);
        Assert.Equal(103, player.money); // both granted at once; only the display waits
        // The first reward is on display and no longer counts as queued; just the second is left.
        Assert.Single(popup.queue);
        Assert.Equal("x1", view.amountText!.text);

        world.Frames(3);
        popup.Hide();
        int opened = FrameOfOpening();

        Assert.Equal(0, opened % 10);
        Assert.Equal("x2", view.amountText.text);
        Assert.Empty(popup.queue);
    }

    [Fact]
    public void A_reward_during_the_level_up_panel_waits_until_both_it_and_the_popup_are_closed()
    {
        levelUp.screen!.SetActive(true);
        Of(Types.ItemType.MONEY, "", 1).Process(true);
        Assert.False(popup.IsOpen());
        // Twenty frames include two multiples of ten, so it is the panel that holds the reward
        // back and not the frame number.
        world.Frames(20);
        Assert.False(popup.IsOpen());
        Assert.Equal(1, Report()["queue"]);

        levelUp.screen.SetActive(false);
        Assert.Equal(0, FrameOfOpening() % 10);
        Assert.Equal((0, true), ((int)Report()["queue"]!, (bool)Report()["open"]!));
    }

    [Fact]
    public void A_reward_shown_while_the_tray_is_open_folds_it_away()
    {
        var hud = new SceneObject("Hud").AddComponent<MainScreenManager>();
        hud.constructionTray = new SceneObject("Tray", hud.Owner).AddComponent<TrayController>();
        hud.constructionTray.ShowTray(true);
        world.Frame();
        Assert.True(hud.TrayOpen());

        Of(Types.ItemType.GEM, "", 1).Process(true);

        Assert.True(popup.IsOpen());
        Assert.False(hud.TrayOpen());
    }

    /// <summary>
    /// Fills a new dictionary at each call, so every assertion reads the popup's state at that
    /// moment.
    /// </summary>
    Dictionary<string, object?> Report()
    {
        var values = new Dictionary<string, object?>();
        popup.Report(values);
        return values;
    }

    [Fact]
    public void A_touch_held_through_the_opening_closes_the_popup_only_once_it_may_close()
    {
        Of(Types.ItemType.MONEY, "", 1).Process(true);
        // The pointer is held down from before the first frame and never released, so the popup
        // has to ignore it until it may close and then accept it without a new press.
        Input.SetPointer(Vector2.Zero, primaryHeld: true);
        Input.Advance();
        try
        {
            world.Frames(2);
            Assert.True(popup.IsOpen());
            // openingTime is in seconds and a frame is a sixtieth of one; the 2 extra frames cover
            // the fraction the cast drops and the closing itself.
            world.Frames((int)(popup.openingTime * 60) + 2);
            Assert.False(popup.IsOpen());
            Assert.False(popup.canHide);
        }
        finally
        {
            // Input is static, so a held pointer would otherwise carry over into later tests.
            Input.Reset();
        }
    }

    /// <summary>
    /// The maximum is exclusive: 1 to 3 yields 1 or 2. With equal bounds the amount is that number,
    /// here 4.
    /// </summary>
    [Theory]
    [InlineData(1, 3)]
    [InlineData(4, 4)]
    public void Container_loot_grants_exactly_the_amount_shown_drawn_below_the_maximum(int min, int max)
    {
        var seen = new HashSet<int>();
        // Fixed seeds make the draws repeatable, and forty of them are enough for each possible
        // amount to turn up.
        for (int seed = 0; seed < 40; seed++)
        {
            Rand.InitState(seed);
            int before = player.money;
            var shown = popup.ShowLoot(Types.ItemType.MONEY, "", min, max);
            // The amount shown and the amount granted must come from the same draw; a second draw
            // would differ for some seeds.
            Assert.Equal(shown.quantity, player.money - before);
            seen.Add(shown.quantity);
            popup.Hide();
            // Leaves nothing waiting, so each seed starts with a closed popup and an empty queue.
            popup.queue.Clear();
        }
        // Range takes a start and a count, so 1 and 3 - 1 give {1, 2}; for equal bounds it would
        // be empty, hence the lone minimum.
        var expected = max > min ? Enumerable.Range(min, max - min) : [min];
        Assert.Equal(expected.ToHashSet(), seen);
    }
}
