/*
 * Plays the reward ladder, a row of videos that pays energy and then locks for a day. The
 * constructor builds what the ladder acts on: prefs, global switches, the player and the HUD
 * button with its animation and glow. Stored keys, the test switch and the time spent offline must
 * be set before the ladder is built, because it takes them up as it starts. Destroying a ladder
 * and building another over the same prefs plays a new session.
 */
using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Economy;
using Tidehaven.Game.Persistence;
using Tidehaven.Game.Services;
using Tidehaven.Game.Tests.Support;
using Tidehaven.Game.UI;
using Tidehaven.Game.World.Players;

namespace Tidehaven.Game.Tests.Services;

/// <summary>The reward ladder: its row of videos, its day-long lock across sessions, its countdown and its keys.</summary>
public sealed class TreeAdsTests : IDisposable
{
    /// <summary>
    /// The length of the row. Indicators, fills, item slots and rewards are all built to this
    /// length, and a videoIndex equal to it means that every video is watched.
    /// </summary>
    const int N = 3;
    readonly GameWorld world = new();
    readonly SecurePrefs prefs;
    readonly Global global;
    readonly Player player;
    readonly MainScreenManager hud;
    readonly Animator sway;
    readonly SceneObject glow;

    public TreeAdsTests()
    {
        prefs = world.AddSecurePrefs();
        global = world.AddGlobal();
        player = new SceneObject("Player").AddComponent<Player>();
        hud = new SceneObject("Hud", world.Managers).AddComponent<MainScreenManager>();
        sway = new SceneObject("Sway", hud.Owner).AddComponent<Animator>();
        glow = new SceneObject("Glow", hud.Owner);
        // The button's animation and glow are handed to the HUD, through which the ladder calms or
        // wakes them.
        hud.treeAdsAnimator = sway;
        hud.treeAdsEffect = glow;
        world.Frame();
    }

    public void Dispose() => world.Dispose();

    // A row of three videos, each paying a third of the energy.
    TreeAdsScreenManager Ladder()
    {
        // Kept inactive until every part is attached, since activation starts the ladder and loads
        // its keys. The frame after that lets it settle before a test reads it.
        var o = new SceneObject("TreeAds", world.Managers, active: false);
        var ladder = o.AddComponent<TreeAdsScreenManager>();
        ladder.screen = new SceneObject("Screen", o, active: false);
        ladder.watchButton = new SceneObject("Watch", ladder.screen);
        ladder.resetObject = new SceneObject("Reset", ladder.screen, active: false);
        ladder.watchedCountText = new SceneObject("Count", ladder.screen).AddComponent<Text>();
        ladder.resetTimeText = new SceneObject("Time", ladder.resetObject).AddComponent<Text>();
        ladder.watchedVideoIndicators = Enumerable.Range(0, N).Select(i =>
        {
            var step = new SceneObject("Step" + i, ladder.screen).AddComponent<WatchedVideoIndicator>();
            step.watchedObj = new SceneObject("Done", step.Owner, active: false);
            step.unwatchedObj = new SceneObject("Todo", step.Owner);
            return step;
        }).ToArray();
        ladder.fills = Enumerable.Range(0, N).Select(i => new SceneObject("Fill" + i, ladder.screen, active: false)).ToArray();
        ladder.watchedItemViews = Enumerable.Range(0, N).Select(i =>
        {
            var slot = new SceneObject("Slot" + i, ladder.screen).AddComponent<WatchedItemView>();
            slot.recievedObj = new SceneObject("Received", slot.Owner, active: false);
            return new WatchItems { watchedItems = [slot] };
        }).ToArray();
        // Three energy rewards together fill the bar from 0 to 100, which the first test relies
        // on.
        ladder.rewards = Enumerable.Range(0, N).Select(_ => new WatchReward { rewards = [new Reward { itemName = Reward.IncreaseEnergy }] }).ToArray();
        o.SetActive(true);
        world.Frame();
        return ladder;
    }

    [Fact]
    public void Three_paid_videos_lock_the_ladder_hide_the_watch_control_show_the_countdown_and_calm_the_hud_button()
    {
        player.curEnergy = 0f;
        var ladder = Ladder();
        ladder.Show();
        Assert.True(sway.Enabled && glow.ActiveSelf);
        Assert.Equal("0/3", ladder.watchedCountText!.text);
        // Stands for an animation stopped in mid-swing. Locking must bring the scale back to one,
        // or the button would stay enlarged.
        sway.Owner.LocalScale = new Vector3(1.1f, 1.1f, 1f);

        ladder.RewardPlayer();
        Assert.Equal("1/3", ladder.watchedCountText.text);
        Assert.True(ladder.fills[0].ActiveSelf && ladder.watchedVideoIndicators[0].Watched && ladder.watchedItemViews[0].watchedItems[0].recievedObj!.ActiveSelf);
        ladder.RewardPlayer();
        // Only the fill of the latest video is lit, so the second payment turns the first fill
        // off.
        Assert.False(ladder.fills[0].ActiveSelf);
        Assert.True(ladder.fills[1].ActiveSelf);
        ladder.RewardPlayer();

        Assert.Equal(100f, player.curEnergy, 3);
        Assert.Equal("3/3", ladder.watchedCountText.text);
        Assert.True(ladder.locked && ladder.resetObject!.ActiveSelf);
        Assert.False(ladder.watchButton!.ActiveSelf);
        Assert.Equal("24:00:00", ladder.resetTimeText!.text);
        Assert.False(sway.Enabled || glow.ActiveSelf);
        Assert.Equal(Vector3.One, sway.Owner.LocalScale);

        // A payment past the row's end is ignored.
        player.curEnergy = 0f;
        ladder.RewardPlayer();
        // Energy was emptied just before, so any payment would show, and the index must not run
        // past the row.
        Assert.Equal((0f, N), (player.curEnergy, ladder.videoIndex));
    }

    [Fact]
    public void The_lock_counts_real_time_and_under_the_test_switch_lasts_200_seconds()
    {
        global.alwaysWatchTreeAds = true;
        var ladder = Ladder();
        for (int i = 0; i < N; i++) ladder.RewardPlayer();
        // Game time stands still, so the lock can only run out if it counts unscaled time.
        Engine.Time.TimeScale = 0f;
        // 199 * 4 frames of a quarter second make 199 seconds, one short of the end. The 8 frames
        // that follow add 2 seconds and pass 200.
        world.Frames(199 * 4, 0.25f);
        Assert.True(ladder.locked);
        world.Frames(8, 0.25f);
        Assert.False(ladder.locked);
        // Opening again resets both the place in the row and the counted time, so the next lock
        // starts from nothing.
        Assert.Equal((0, 0f), (ladder.videoIndex, ladder.curResetTime));
        Assert.True(ladder.watchButton!.ActiveSelf && sway.Enabled && glow.ActiveSelf);
        // The time scale is static, so it is put back for whatever runs next.
        Engine.Time.TimeScale = 1f;
    }

    [Fact]
    public void Closed_for_25_hours_while_locked_the_ladder_opens_again_at_the_first_frame()
    {
        prefs.set(TreeAdsScreenManager.LockedKey, 1);
        prefs.set(TreeAdsScreenManager.VideoIndexKey, N);
        // The 10 seconds already counted matter: with a count above zero the 25 hours away are
        // added, giving 90,010 seconds against a day of 86,400.
        prefs.set(TreeAdsScreenManager.CurResetTimeKey, 10f);
        global.differenceDate = TimeSpan.FromHours(25);
        var ladder = Ladder();
        Assert.False(ladder.locked);
        Assert.Equal(0, ladder.videoIndex);

        // Locked and saved before any time was counted: no offline time is added.
        prefs.set(TreeAdsScreenManager.CurResetTimeKey, 0f);
        prefs.set(TreeAdsScreenManager.VideoIndexKey, N);
        prefs.set(TreeAdsScreenManager.LockedKey, 1);
        EngineObject.Destroy(ladder.Owner);
        world.Frame();
        // The time away is still 25 hours, but the stored count is 0, so none of it is added and
        // the ladder stays locked.
        Assert.True(Ladder().locked);
    }

    /// <summary>
    /// Under an hour the minutes are not padded, the seconds are, and an m follows: 200 is 3 * 60 +
    /// 20, so 3:20m. From 3600 the hours lead, the minutes are padded and the m goes.
    /// </summary>
    [Theory]
    [InlineData(200, "3:20m")]
    [InlineData(9, "0:09m")]
    [InlineData(3599, "59:59m")]
    [InlineData(3600, "1:00:00")]
    [InlineData(23 * 3600 + 5 * 60 + 9, "23:05:09")]
    public void The_countdown_shows_minutes_and_seconds_and_the_hours_from_an_hour_up(int seconds, string text)
    {
        Assert.Equal(text, TreeAdsScreenManager.CountdownText(TimeSpan.FromSeconds(seconds)));
    }

    [Fact]
    public void The_three_keys_saved_loaded_and_saved_again_are_equal()
    {
        var ladder = Ladder();
        // Two of three videos leave the ladder open, so the saved state is a row half done.
        ladder.RewardPlayer();
        ladder.RewardPlayer();
        ladder.save();
        var first = Keys();
        EngineObject.Destroy(ladder.Owner);
        world.Frame();
        var again = Ladder();
        Assert.Equal(2, again.videoIndex);
        again.save();
        // The second ladder has run a frame of its own before saving, so equal keys also show that
        // an open ladder counts no time.
        Assert.Equal(first, Keys());
    }

    (float, int, int) Keys() => (prefs.getFloat(TreeAdsScreenManager.CurResetTimeKey, -1f), prefs.getInt(TreeAdsScreenManager.VideoIndexKey, -1), prefs.getInt(TreeAdsScreenManager.LockedKey, -1));

    // A damaged save: each value is held to what a game produces, with one line naming the key.
    [Theory]
    [InlineData(TreeAdsScreenManager.VideoIndexKey, 9, N, true)]
    [InlineData(TreeAdsScreenManager.VideoIndexKey, -3, 0, false)]
    [InlineData(TreeAdsScreenManager.LockedKey, 7, 0, true)]
    [InlineData(TreeAdsScreenManager.CurResetTimeKey, -50, 0, false)]
    public void Damaged_stored_values_load_within_their_bounds_with_a_line_naming_the_key(string key, int stored, int index, bool locked)
    {
        // The time is stored as a float and the other keys as ints. The lock is written as 0 here,
        // so this case tests a bad time on an open ladder.
        if (key == TreeAdsScreenManager.CurResetTimeKey)
        {
            prefs.set(TreeAdsScreenManager.LockedKey, 0);
            prefs.set(key, (float)stored);
        }
        else prefs.set(key, stored);
        var ladder = Ladder();
        // An index of 9 is cut to 3, a finished row, and so loads as locked; -3 becomes 0 and
        // stays open. A lock value of 7 counts as locked even with the index at 0.
        Assert.Equal((index, locked), (ladder.videoIndex, ladder.locked));
        Assert.InRange(ladder.curResetTime, 0f, 0.1f); // a frame's time at most
        Assert.Contains(world.Log.Errors, l => l.Contains(key));
        // A locked ladder counts down and opens again; an open one can be watched.
        Assert.True(ladder.locked || ladder.watchButton!.ActiveSelf);
    }

    [Fact]
    public void Save_writes_nothing_before_load()
    {
        // Never activated, so the ladder has not loaded. Saving now would put its starting values
        // over the player's stored progress.
        var o = new SceneObject("TreeAds", world.Managers, active: false);
        var ladder = o.AddComponent<TreeAdsScreenManager>();
        ladder.save();
        Assert.False(prefs.hasKey(TreeAdsScreenManager.VideoIndexKey));
    }
}
