/*
 * Checks one side of a fishing battle, a BattleEntity with its swinging BattleBar, without the
 * battle screen or its manager. The constructor wires the side by hand, hands it a fish with
 * forces from 10 to 20 and calls BuildEntity, which readies the bar. The tests then feed
 * UpdateCooldowns and Step their time by argument, so the deltas are exact. xUnit makes a new
 * instance for each test, so the shared fields start fresh each time and Dispose drops the world.
 */
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Fishing;
using Tidehaven.Game.Tests.Support;

namespace Tidehaven.Game.Tests.Fishing;

public class BattleEntityTests : IDisposable
{
    readonly GameWorld world = new();
    readonly Global global;
    readonly BattleEntity side;
    readonly BattleBar bar;
    readonly Fish fish;

    public BattleEntityTests()
    {
        global = world.AddGlobal();
        SpellCatalogueFixture.Add(world.Managers);
        side = new SceneObject("Fish").AddComponent<BattleEntity>();
        side.entity = Types.Entity.FISH;
        bar = side.myBar = new SceneObject("Bar", side.Owner).AddComponent<BattleBar>();
        fish = new SceneObject("Sardine").AddComponent<Fish>();
        fish.fishValues = new FishValues { minForce = 10, maxForce = 20, barSpeed = 1, defaultReactionTime = 3 };
        // Seeded before BuildEntity so that random draws from here on, such as the 2000 picks
        // further down, repeat from run to run.
        Rand.InitState(11);
        side.BuildEntity(fish, new FishLevel());
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Equal chances of 1 give the skills equal weight. A start and end of 0 mean no bar window, so
    /// the bar's place does not restrict the pick.
    /// </summary>
    static FishSkill Skill(Types.Effect effect, float cooldown = 2, float start = 0, float end = 0) =>
        new() { effect = effect, chance = 1, cooldown = cooldown, startSpell = start, endSpell = end };

    [Fact]
    public void A_fish_bar_starts_at_its_top_and_moves()
    {
        Assert.Equal(20f, bar.value);
        Assert.NotEqual(0f, bar.toSpeed);
        Assert.False(bar.stoped);
    }

    [Fact]
    public void A_skill_blocks_every_skill_of_its_effect_until_its_cooldown_is_over()
    {
        // Both skills share FREEZE, so using the first has to block the second as well. The list
        // is empty after 1.9 + 0.1 = 2 seconds, so the second skill's own 9 seconds play no part.
        fish.fishValues.skills = [Skill(Types.Effect.FREEZE, cooldown: 2), Skill(Types.Effect.FREEZE, cooldown: 9)];
        side.DoAction(fish.fishValues.skills[0]);

        side.UpdateCooldowns(1.9f);
        Assert.Null(side.GetSkill());

        side.UpdateCooldowns(0.1f);
        Assert.Empty(side.skillInCooldown);
        Assert.NotNull(side.GetSkill());
    }

    [Fact]
    public void Cooldowns_stand_still_while_the_battle_is_frozen()
    {
        side.DoAction(Skill(Types.Effect.INVERT));
        // Set after DoAction, so an entry is already waiting; 5 seconds would outlast its cooldown
        // of 2 if time counted.
        global.freezeBattle = true;

        side.UpdateCooldowns(5f);

        Assert.Single(side.skillInCooldown);
        Assert.Equal(0f, side.skillInCooldown[0].currentCooldownTime);
    }

    [Fact]
    public void The_pick_weighs_only_the_usable_skills()
    {
        var a = Skill(Types.Effect.FREEZE);
        var b = Skill(Types.Effect.INVERT);
        var c = Skill(Types.Effect.SILENCE);
        fish.fishValues.skills = [a, b, c];
        side.DoAction(a);
        // Leaves a as the sole skill in cooldown, whatever else DoAction entered, so b and c stay
        // usable.
        side.skillInCooldown.RemoveAll(s => s.skill != a);

        var picks = Enumerable.Range(0, 2000).Select(_ => side.GetSkill()).ToList();

        Assert.DoesNotContain(a, picks);
        // Two equal weights expect 0.5. Over 2000 picks the standard deviation is about 0.011, so
        // the band is over four deviations wide on either side.
        Assert.InRange(picks.Count(p => p == b) / 2000.0, 0.45, 0.55);
    }

    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(0.2f, false)]
    [InlineData(0.6f, false)]
    [InlineData(0.7f, false)]
    public void A_skill_window_holds_strictly_inside_its_share_of_the_bar(float normalized, bool usable)
    {
        // Turns the share into a bar value: in a range of 10 to 20, 0.3 gives 13. The shares 0.2
        // and 0.6 sit on the window's edges and must fail.
        bar.value = bar.minValue + (bar.maxValue - bar.minValue) * normalized;

        Assert.Equal(usable, side.BarSkillCondition(0.2f, 0.6f));
        Assert.True(side.BarSkillCondition(0, 0));
    }

    [Fact]
    public void A_silenced_fish_uses_nothing()
    {
        // This skill has chance 1, no window and no cooldown running, so a null pick can come only
        // from the silence.
        fish.fishValues.skills = [Skill(Types.Effect.FREEZE)];
        side.silenced = true;

        Assert.Null(side.GetSkill());
    }

    [Fact]
    public void A_bar_bounces_off_its_top_and_turbulence_speeds_it_up()
    {
        bar.minSpeed = bar.maxSpeed = 5;
        // At the top and still heading up: the step must drop the speed to 0 and turn the target
        // speed downward.
        bar.value = 20; bar.speed = 1; bar.toSpeed = 4; bar.speedTime = 10;
        bar.Step(0.001f);
        Assert.Equal(0f, bar.speed, 3);
        Assert.InRange(bar.toSpeed, -5f, -2f);

        // Turbulence of 1 doubles the speed of 2, so 0.001 seconds move the bar by 2 x 2 x 0.001 =
        // 0.004.
        bar.value = 15; bar.speed = 2; bar.toSpeed = 2; bar.turbulence = bar.toTurbulence = 1;
        bar.Step(0.001f);
        Assert.Equal(15.004f, bar.value, 4);
    }

    [Fact]
    public void A_frozen_bar_keeps_its_value_through_a_restart()
    {
        // Differs from the 20 at which BuildEntity left the bar, so a restart that ignored the
        // freeze would show.
        bar.value = 12;
        bar.freeze();

        side.ResetBar(false);

        Assert.Equal(12f, bar.value);
    }
}
