/*
 * Exercises the battle manager from cast to result on the shared fixture. A typical test calls
 * Open, places the bars, pushes with PushFish and then either runs frames or ends the cooldown at
 * once with PushContinue. Outcomes are read from the gauge, the result text, the fish's quantity
 * and the global lock. Much of it guards order: what a push, an exit or a frozen battle may still
 * change depends on which came first. Frames count as 1/60 second of real time, because the game's
 * time scale is 0 during a fight.
 */
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Fishing;

namespace Tidehaven.Game.Tests.Fishing;

public class FishCatchManagerTests : IDisposable
{
    readonly BattleFixture f = new();

    public void Dispose() => f.Dispose();

    FishCatchManager Battle => f.Battle;

    /// <summary>
    /// The damage is the player's bar minus the fish's. It is critical when the player's bar is at
    /// 0.8 of its maximum or above and the fish's is at 1.2 times its minimum or below, both edges
    /// included: 8 of 10 against 1.2 over 1 qualifies, 7.9 does not.
    /// </summary>
    [Theory]
    [InlineData(7.5f, 5f, 10f, 1f, false, 2)]   // 2.5 rounds to the even 2
    [InlineData(8.5f, 5f, 10f, 1f, false, 4)]   // 3.5 rounds to the even 4
    [InlineData(9f, 2f, 10f, 2f, false, 10)]    // critical: 7 x 1.5 = 10.5, rounds to 10
    [InlineData(8f, 1.2f, 10f, 1f, false, 10)]  // critical at both edges: 6.8 -> 7 -> 10.5 -> 10
    [InlineData(7.9f, 1.2f, 10f, 1f, false, 7)] // just short of a critical
    [InlineData(3f, 6f, 10f, 1f, true, 3)]      // inverted: the fish's higher bar helps
    [InlineData(5f, 5f, 10f, 1f, false, 0)]
    public void A_push_deals_the_bar_difference_rounded_halves_to_even_and_half_again_on_a_critical(
        float player, float fish, float playerMax, float fishMin, bool inverted, int damage)
    {
        // The second level has a resistance of 20, so even a damage of 10 stays clear of the
        // bound, where clamping would distort the sum.
        f.Global.forceFishLevel = 2;
        f.Open();
        // The ranges decide what counts as critical, so they are set before the bars are placed
        // inside them.
        f.PlayerBar.set(0f, playerMax);
        f.FishBar.set(fishMin, 12f);
        f.SetBars(player, fish);
        Battle.fish!.inverted = inverted;
        float before = f.Gauge.value;

        Battle.PushFish();

        Assert.Equal(before + damage, f.Gauge.value, 3);
        Assert.True(Battle.atkCooldown);
    }

    [Fact]
    public void A_battle_saves_everything_before_it_closes_the_save_gate()
    {
        var saver = new SceneObject("saver").AddComponent<Tidehaven.Game.Tests.Support.SaveRecorder>();
        int frame = Engine.Time.FrameCount;

        Battle.StartHunt(Types.FishingArea.RED);

        // Exactly one save, in the very frame of the cast. It has to come before the gate closes,
        // since CanSave is false from then on.
        Assert.Equal(frame, Assert.Single(saver.saves));
        Assert.False(Tidehaven.Game.Persistence.SaveLoad.CanSave());
        Assert.Contains("autosaving...", f.World.Log.Infos);
    }

    [Fact]
    public void A_push_during_the_cooldown_or_a_frozen_battle_does_nothing()
    {
        f.Open();
        f.SetBars(9f, 2f);
        Battle.PushFish();
        float after = f.Gauge.value;
        // Placed for a strong hit again, so an unchanged gauge means the push was refused and not
        // that it dealt 0.
        f.SetBars(9f, 2f);

        Battle.PushFish();
        Assert.Equal(after, f.Gauge.value);

        // Ends the cooldown by hand, which leaves the freeze as the only reason for the next
        // refusal.
        Battle.PushContinue();
        f.Global.freezeBattle = true;
        f.SetBars(9f, 2f);
        Battle.PushFish();
        Assert.Equal(after, f.Gauge.value);
        // A refused push must not start a cooldown either.
        Assert.False(Battle.atkCooldown);
    }

    [Theory]
    [InlineData(4f, 6f)]  // the player's bar starts where the fish's now is
    [InlineData(7f, 7f)]  // ... clamped into its own range
    public void After_a_push_the_fish_bar_restarts_at_half_its_maximum_and_the_player_bar_at_it(float playerMin, float playerStart)
    {
        f.Open();
        f.PlayerBar.set(playerMin, 9f);
        f.SetBars(8f, 3f);
        Battle.PushFish();

        // The fish's bar reaches to 12 and restarts at 6. The player's bar takes that 6 in a range
        // of 4 to 9, but gets 7 when its range starts there.
        Battle.PushContinue();

        Assert.Equal(6f, f.FishBar.value);
        Assert.Equal(playerStart, f.PlayerBar.value);
        Assert.False(f.FishBar.stoped);
        Assert.False(f.PlayerBar.stoped);
    }

    [Fact]
    public void The_push_cooldown_holds_the_bars_and_the_pull_for_a_second_of_real_time()
    {
        f.Open();
        Battle.PushFish();
        float gauge = f.Gauge.value, fishBar = f.FishBar.value;

        // 55 frames are about 0.92 seconds, inside the cooldown; the 10 after them bring it to
        // 1.08, just past it.
        f.World.Frames(55);
        Assert.True(Battle.atkCooldown);
        Assert.Equal(gauge, f.Gauge.value);
        Assert.Equal(fishBar, f.FishBar.value);

        f.World.Frames(10);
        Assert.False(Battle.atkCooldown);
        // The bar restarted at 6 and has swung for only a few frames, so it is still close by.
        Assert.InRange(f.FishBar.value, 5f, 7f);
        f.World.Frame();
        Assert.True(f.Gauge.value < gauge);
    }

    [Fact]
    public void The_fight_runs_with_the_time_scale_at_0_and_the_world_locked_and_gives_both_back_at_the_end()
    {
        // Shown before the fight, so that its hiding and its return can both be seen.
        f.Ads.ShowBanner();
        f.Open();

        Assert.True(Battle.IsOpen());
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(f.Global.lockGame);
        Assert.False(f.Ads.bannerShown);
        float pulled = f.Gauge.value;
        Assert.True(pulled < 0f, "the fish pulls on real time");

        // Six seconds: the pull of 2 needs 5 to use up the resistance of 10, and the rest leaves
        // room for the ending.
        f.World.Frames(60 * 6);

        Assert.False(Battle.IsOpen());
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(f.Global.lockGame);
        Assert.True(f.Ads.bannerShown);
        Assert.Equal("lost", Battle.result);
        Assert.Equal(0, f.Sardine.quantity);
    }

    [Fact]
    public void Freezing_the_battle_stops_the_manager_the_gauge_and_the_skill_cooldowns_but_not_the_bars()
    {
        f.Sardine.fishValues.skills = [new FishSkill { effect = Types.Effect.INVERT, chance = 1, cooldown = 5 }];
        f.Open();
        Battle.fish!.DoAction(f.Sardine.fishValues.skills[0]);
        Battle.PushFish();
        // Ends the cooldown, during which the bars stand still and the fish does not pull.
        // Otherwise the stillness checked below could come from the push instead of the freeze.
        Battle.PushContinue();
        float gauge = f.Gauge.value, skillTimer = Battle.currentFishAtkTime, cooldown = Battle.fish.skillInCooldown[0].currentCooldownTime;
        float unscaled = Battle.unscaledTime;
        var bars = new List<float>();

        f.Global.freezeBattle = true;
        for (int i = 0; i < 120; i++)
        {
            f.World.Frame();
            bars.Add(f.PlayerBar.value);
        }

        Assert.Equal(gauge, f.Gauge.value);
        Assert.Equal(skillTimer, Battle.currentFishAtkTime);
        Assert.Equal(cooldown, Battle.fish.skillInCooldown[0].currentCooldownTime);
        Assert.Equal(unscaled, Battle.unscaledTime);
        // Guards against a freeze that also stops the bars, which the equal values above would not
        // reveal.
        Assert.True(bars.Distinct().Count() > 10, "the bars keep swinging");

        // With the 120 frames above this makes 5 seconds, in which an unfrozen pull of 2 would
        // have taken 10 off the gauge.
        f.World.Frames(60 * 3);
        Assert.True(Battle.IsOpen(), "a frozen battle never ends");
        f.Global.freezeBattle = false;
        f.World.Frame();
        Assert.True(f.Gauge.value < gauge);
    }

    [Fact]
    public void A_won_battle_records_the_fish_and_an_exit_while_it_ends_does_not_discard_it()
    {
        f.Open();
        f.Gauge.addValue(100f);
        // The manager notices the full gauge in its next frame and only then is the battle ending;
        // the exit below has to come after that.
        f.World.Frame();
        Assert.True(Battle.ending);

        Battle.ForceExit();
        f.World.Frames(90);

        Assert.False(Battle.IsOpen());
        Assert.Equal("won", Battle.result);
        Assert.Equal(1, f.Sardine.quantity);
        Assert.True(f.Sardine.know);
    }

    [Fact]
    public void An_exit_gives_the_fish_up_and_a_bound_reached_after_it_plays_no_end()
    {
        f.Open();
        Battle.ForceExit();
        // The same push as in a win, but after the exit: the result stays exited and no fish is
        // credited.
        f.Gauge.addValue(100f);
        f.World.Frames(90);

        Assert.False(Battle.IsOpen());
        Assert.Equal("exited", Battle.result);
        Assert.Equal(0, f.Sardine.quantity);
        Assert.False(f.Global.lockGame);
    }

    [Theory]
    [InlineData(2, 1, 20)]
    [InlineData(9, 1, 20)] // beyond the two authored levels: the last is fought
    [InlineData(0, 0, 10)] // no forced level: the catalogue's pick
    public void The_forced_level_counts_from_1_and_is_clamped_to_the_fish_levels(int forced, int level, int resistance)
    {
        f.Global.forceFishLevel = forced;

        f.Battle.StartHunt(Types.FishingArea.RED);

        Assert.True(Battle.IsOpen());
        // Forced level 2 is index 1, whose 10 is added to the fish's own 10 for a resistance of
        // 20. Forced 9 is cut to the same index.
        Assert.Equal(level, Battle.currentFish.level);
        Assert.Equal(resistance, f.Gauge.getResistance());
    }

    [Fact]
    public void A_cast_without_an_equipped_rod_or_a_fish_opens_no_battle_and_leaves_the_world_free()
    {
        f.Rods.actual = 5;
        Battle.StartHunt(Types.FishingArea.RED);
        Assert.Contains(f.World.Log.Errors, e => e.Contains("no rod equipped"));

        // Restores the rod so that the second cast can fail only for want of a fish.
        f.Rods.actual = 0;
        f.Global.forceFish = "Nothing";
        Battle.StartHunt(Types.FishingArea.RED);

        Assert.False(Battle.IsOpen());
        Assert.False(f.Global.lockGame);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void The_fish_tries_a_skill_each_time_its_reaction_time_runs_out()
    {
        f.Sardine.fishValues.skills = [new FishSkill { effect = Types.Effect.FREEZE, chance = 1, cooldown = 0.5f, NewTimerEnd = 2 }];
        f.Open();
        Assert.Empty(Battle.fish!.skillInCooldown);

        // The cooldown of 0.5 seconds lasts 30 frames, so the skill has to be used late enough in
        // these 40 for its entry to be still listed.
        f.World.Frames(40);

        Assert.Single(Battle.fish.skillInCooldown);
        // The used skill's NewTimerEnd replaces the default reaction time of 1 as the wait before
        // the next try.
        Assert.Equal(2f, f.Sardine.fishValues.currentReactionTime);
    }

    [Fact]
    public void The_state_reports_the_battle_its_fish_level_gauge_and_result()
    {
        f.Open();
        var values = new Dictionary<string, object?>();

        Battle.Report(values);

        Assert.Equal(true, values["inBattle"]);
        Assert.Equal("Sardine", values["fish"]);
        // Reported as an index from 0, unlike the forced level, which counts from 1.
        Assert.Equal(0, values["level"]);
        Assert.Equal(f.Gauge.value, values["gauge"]);
        Assert.Equal("", values["result"]);
    }

    [Fact]
    public void The_state_reports_what_a_push_would_deal_now_and_nothing_while_a_push_is_refused()
    {
        f.Open();
        // Takes a new report on each call, so it reflects the bars as they stand now. The cast
        // fails if the value is missing or not an int.
        int Gain()
        {
            var values = new Dictionary<string, object?>();
            Battle.Report(values);
            return (int)values["pushGain"]!;
        }
        f.SetBars(6f, 3f);
        Assert.Equal(3, Gain());
        f.SetBars(2f, 5f);
        // A push with the lower bar costs the player ground, and the report shows that loss with
        // its sign instead of cutting it to 0.
        Assert.Equal(-3, Gain());

        Battle.PushFish();
        // These bars gave 3 above, so the 0 now comes from the running cooldown alone.
        f.SetBars(6f, 3f);
        Assert.Equal(0, Gain());
    }
}
