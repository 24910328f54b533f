/*
 * Runs battles on the boot scene's content and checks that events in the animation clips, rather
 * than timers, carry a battle from its opening to its end. Open boots the content, forces a fish
 * and level and starts a hunt; the tests then step frames and finish the fight through the gauge,
 * ForceExit or EndHunt. The opening has to run out before a test fills the gauge or pushes,
 * because the gauge is stopped until then. Two tests take an animator away to check the timers
 * that stand in for it.
 */
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Fishing;
using Tidehaven.Game.Tests.Support;
using Tidehaven.Game.UI;

namespace Tidehaven.Game.Tests.Fishing;

/// <summary>The battle's authored animations, as the boot scene places them: their events run the battle's steps.</summary>
public sealed class BattleAnimationTests : IDisposable
{
    readonly GameWorld world = new(withGateManagers: false);

    public void Dispose()
    {
        // A battle holds the static TimeScale at 0 while it opens and ends, so a test failing
        // there would leave time stopped for the next.
        Time.TimeScale = 1f;
        world.Dispose();
    }

    FishCatchManager Open(int forcedLevel = 1)
    {
        world.BootRepositoryContent();
        var battle = FishCatchManager.instance!;
        // Far longer than any clip: only the clips' events can move the battle on in time.
        battle.openingTime = battle.endingTime = 100f;
        // Three levels or more, so that each forced level from 1 to 3 exists on the fish.
        var fish = Fishs.instance!.fishs.First(f => f.fishLevels.Length >= 3);
        Global.instance!.forceFish = fish.name;
        Global.instance.forceFishLevel = forcedLevel;
        battle.StartHunt(Types.FishingArea.RED);
        return battle;
    }

    /// <summary>
    /// Turns seconds into frames at 60 a second, rounded up so that a wait is never short: 0.5
    /// becomes 30.
    /// </summary>
    static int Frames(float seconds) => (int)MathF.Ceiling(seconds * 60f);

    [BootContentTheory]
    [InlineData("win", "Win", 1.4f, "won")]
    [InlineData("lose", "Lose", 1.2f, "lost")]
    [InlineData("exit", "Exit", 0.5f, "exited")]
    public void The_opening_and_each_end_run_by_their_clips_events_with_time_stopped(string end, string step, float length, string result)
    {
        var battle = Open();
        var gauge = battle.battleValue!;
        Assert.Equal("CallBattleAnim", battle.PlayingStep);
        Assert.True(battle.thisAnimator!.Enabled);

        // The opening's event falls between 0.5 and 0.65 seconds: after 30 frames the step is
        // still playing, after 9 more it is over. The clip advances although TimeScale is 0.
        world.Frames(Frames(0.5f));
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal("CallBattleAnim", battle.PlayingStep);
        Assert.True(gauge.stoped);
        // The caught label of an earlier win is not over the fish while the battle opens.
        Assert.False(battle.winEffect!.ActiveSelf);

        world.Frames(Frames(0.15f));
        Assert.Equal("", battle.PlayingStep);
        Assert.False(gauge.stoped);
        Assert.False(battle.thisAnimator.Enabled);

        // 1000 either way is enough to run the gauge to its end and decide the fight.
        if (end == "win") gauge.addValue(1000);
        else if (end == "lose") gauge.addValue(-1000);
        else battle.ForceExit();
        world.Frames(2);
        Assert.Equal(step, battle.PlayingStep);
        Assert.True(battle.IsOpen());

        // For the win, 2 + 84 - 6 = 80 frames leave the battle open just short of the clip's 84,
        // and the 8 after that carry it past the event. A timer of 100 seconds could not have
        // closed it.
        world.Frames(Frames(length) - 6);
        Assert.True(battle.IsOpen());
        Assert.Equal(0f, Time.TimeScale);
        world.Frames(8);
        Assert.False(battle.IsOpen());
        Assert.Equal(result, battle.result);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(Global.instance!.lockGame);
        // This line in the log would mean that a clip ran out without its event and something else
        // ended the step.
        Assert.DoesNotContain(world.Log.Lines, l => l.Text.Contains("ended without calling"));
    }

    [BootContentFact]
    public void Without_its_animations_the_battle_still_opens_and_ends_on_timers_and_says_so()
    {
        var battle = Open();
        // The battle that Open started is dropped, so that the next StartHunt is the first to run
        // without an animator.
        battle.EndHunt();
        battle.thisAnimator = null;
        battle.openingTime = 0.6f;
        battle.endingTime = 1f;
        battle.StartHunt(Types.FishingArea.RED);

        // Each wait is 0.1 seconds longer than the timer it covers, 0.6 for the opening and 1 for
        // the end.
        world.Frames(Frames(0.7f));
        Assert.False(battle.battleValue!.stoped);
        battle.battleValue.addValue(1000);
        world.Frames(Frames(1.1f));

        Assert.False(battle.IsOpen());
        Assert.Equal("won", battle.result);
        Assert.Single(world.Log.Lines, l => l.Text.Contains("no animation 'CallBattleAnim'"));
        Assert.Single(world.Log.Lines, l => l.Text.Contains("no animation 'Win'"));
    }

    [BootContentTheory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void Only_a_third_level_fish_shows_the_snapshot(int forcedLevel, bool shown)
    {
        var battle = Open(forcedLevel);
        var effect = PostEffectController.instance!;
        // The forced level counts from 1, the fish's own level from 0, so forcing 3 gives level 2.
        Assert.Equal(forcedLevel - 1, battle.currentFish.level);
        Assert.Equal(shown, effect.Shown);
        Assert.Equal(shown ? 1 : 0, effect.shownCount);
        if (!shown) return;

        Assert.NotNull(effect.renderTexture);
        // The snapshot is taken at half the screen's width and rendered once, not in each frame.
        Assert.Equal(Screen.Width / 2, effect.renderTexture!.Width);
        Assert.Equal(effect.renderTexture, effect.postEffectCamera!.targetTexture);
        Assert.Equal(1, effect.postEffectCamera.RenderRequests);
        // Its fade ends it: at alpha 0 the effect switches itself off.
        world.Frames(Frames(1.6f));
        Assert.False(effect.Owner.ActiveSelf);

        // The next battle with a lower fish takes the picture away.
        battle.EndHunt();
        // The effect has already switched itself off, so it is shown again by hand; otherwise the
        // check below would pass without StartHunt doing anything.
        effect.Show();
        Global.instance!.forceFishLevel = 1;
        battle.StartHunt(Types.FishingArea.RED);
        Assert.False(effect.Shown);
    }

    [BootContentFact]
    public void The_new_fish_card_opens_by_its_animation_and_closes_only_after_it()
    {
        var battle = Open();
        var fish = battle.currentFish.fish!;
        Assert.False(fish.know);
        world.Frames(Frames(0.7f));
        battle.battleValue!.addValue(1000);
        // Long enough for the win clip of 1.4 seconds, and short enough to catch the card while
        // its own animation still runs.
        world.Frames(Frames(1.5f));

        var card = FishDiscoverManager.instance!;
        Assert.True(card.IsOpen());
        Assert.True(card.OpensByAnimation);
        Assert.False(card.canHide);
        world.Frames(Frames(0.8f));
        Assert.True(card.canHide);
    }
    // The player's body in the battle, for each genre: it wears the player's outfit and holds the rod waiting; a push
    // plays the rod's pull and the fish's jerk, whose clip's event lets both go back to waiting.
    [BootContentTheory]
    [InlineData(Types.Genre.MALE)]
    [InlineData(Types.Genre.FEMALE)]
    public void A_push_pulls_the_players_rod_and_jerks_the_fish_until_the_fishs_clip_lets_go(Types.Genre genre)
    {
        world.BootToIsland();
        var player = Tidehaven.Game.World.Players.Player.instance!;
        // Set before the battle opens, since the battle picks the male or female body to match the
        // player.
        player.ChangeSex(genre);
        var battle = Open();
        // The rod's clips are named by its animationName in lower case followed by "rod_waiting"
        // or "rod_bait".
        string rod = Rods.GetRod()!.animationName.ToLowerInvariant();
        var shown = genre == Types.Genre.MALE ? battle.maleSkeletonGraphic! : battle.femaleSkeletonGraphic!;
        var other = genre == Types.Genre.MALE ? battle.femaleSkeletonGraphic! : battle.maleSkeletonGraphic!;
        Assert.True(shown.Owner.ActiveInHierarchy);
        Assert.False(other.Owner.ActiveSelf);
        Assert.Equal(player.renderer!.Skin, shown.Skin);
        Assert.Equal(rod + "rod_waiting", shown.GetAnimationName());
        // Makes sure the pull exists for this body, so a missing clip is told apart from a push
        // that fails to play it.
        Assert.NotNull(shown.data!.FindAnimation(rod + "rod_bait"));

        world.Frames(Frames(0.7f));
        battle.PushFish();
        var fish = battle.fishAnimator!;
        // One frame lets the animator act on the Push flag and enter the state.
        world.Frame();
        Assert.Equal(rod + "rod_bait", shown.GetAnimationName());
        Assert.True(fish.GetBool("Push"));
        Assert.True(fish.IsInState("Push"));

        // Half a second outlasts the jerk; its event clears Push, and the rod goes back to waiting
        // with it.
        world.Frames(Frames(0.5f));
        Assert.False(fish.GetBool("Push"));
        Assert.True(fish.IsInState("Idle"));
        Assert.Equal(rod + "rod_waiting", shown.GetAnimationName());
        Assert.DoesNotContain(world.Log.Lines, l => l.Text.Contains("without letting go") || l.Text.Contains("no animation 'Push'"));
    }

    [BootContentFact]
    public void A_fish_without_its_push_animation_lets_go_on_a_timer_and_says_so_once()
    {
        var battle = Open();
        battle.fishAnimator = null;
        world.Frames(Frames(0.7f));
        // Two pushes without an animation must leave a single line in the log.
        for (int push = 0; push < 2; push++)
        {
            battle.PushFish();
            Assert.True(battle.Waiting());
            world.Frames(Frames(battle.pushTime + 0.1f));
            // The rod is checked on the male body only when that is the one shown.
            if (battle.maleSkeletonGraphic!.Owner.ActiveSelf)
                Assert.EndsWith("rod_waiting", battle.maleSkeletonGraphic.GetAnimationName());
            // Waits out the cooldown, so that the second push is accepted.
            world.Frames(Frames(battle.pushCooldown));
        }
        Assert.Single(world.Log.Lines, l => l.Text.Contains("no animation 'Push'"));
    }
}
