/*
 * Covers the views around a battle: the rank stars, the rod panel, the flying damage numbers and
 * the player's pose. The first two are built alone and read back after Build. Damage numbers are
 * tested twice, once stepped by hand against the fixture's gauge and once launched by a real push
 * through the battle manager. The point to keep in mind is that a push with a number template set
 * changes the gauge only when the number lands, not when the push is made.
 */
using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Fishing;
using Tidehaven.Game.World.Players;

namespace Tidehaven.Game.Tests.Fishing;

public class BattleViewsTests : IDisposable
{
    readonly BattleFixture f = new();

    public void Dispose() => f.Dispose();

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 3)]
    public void The_rank_shows_one_star_more_than_the_level_index(int rank, int shown)
    {
        var view = new SceneObject("Rank").AddComponent<FishRankView>();
        view.rankBase = [new SceneObject("A", view.Owner), new SceneObject("B", view.Owner), new SceneObject("C", view.Owner)];

        view.Build(rank);

        Assert.Equal(shown, view.rankBase.Count(s => s.ActiveSelf));
        // The count alone would accept any stars; this requires the lit ones to be the first in
        // the row.
        Assert.True(view.rankBase.Take(shown).All(s => s.ActiveSelf));
    }

    [Theory]
    [InlineData(12, "2-5", false)]
    [InlineData(22, "4-9", true)]
    public void The_rod_view_shows_the_damage_range_and_icon_of_the_time_of_day(float hour, string range, bool night)
    {
        TimeSystem.instance!.time = hour;
        // The fixture's rod has equal day and night ranges, so they are made to differ here and a
        // mix-up would show.
        f.Rod.damage = new DamageBase { minDay = 2, maxDay = 5, minNight = 4, maxNight = 9 };
        var view = new SceneObject("Rod").AddComponent<FishingRodBattleView>();
        view.fishingRodText = new SceneObject("Text", view.Owner).AddComponent<Text>();
        view.dayIcon = new SceneObject("Day", view.Owner).AddComponent<Image>();
        view.nightIcon = new SceneObject("Night", view.Owner).AddComponent<Image>();

        view.Build(f.Rod);

        Assert.Equal(range, view.fishingRodText.text);
        // Compares both icons at once, so showing both or neither fails too.
        Assert.Equal((!night, night), (view.dayIcon.Owner.ActiveSelf, view.nightIcon.Owner.ActiveSelf));
    }

    /// <summary>
    /// Build hands over the damage and the target, and StartEffect begins the flight, so the
    /// caller's first Step counts from time 0. A null target is allowed and leaves the number where
    /// it is.
    /// </summary>
    ResultView Number(Vector3 from, SceneObject? to, int damage)
    {
        var number = new SceneObject("Number").AddComponent<ResultView>();
        number.Owner.Position = from;
        number.appearTime = -1f; // started by hand below
        number.gauge = f.Gauge;
        number.Build(damage, to, Color.White);
        number.StartEffect();
        return number;
    }

    [Fact]
    public void A_damage_number_barely_moves_at_first_then_lands_its_damage_on_the_gauge_after_half_a_second()
    {
        f.Open();
        var target = new SceneObject("Pointer") { Position = new Vector3(640, 0, 0) };
        // Read after Open because the fish has already pulled a little by then and the gauge is no
        // longer at 0.
        float before = f.Gauge.value;
        var number = Number(Vector3.Zero, target, 3);

        number.Step(0.25f);
        // A quarter second is half of the flight, and the ease raises that half to the sixth
        // power: 1/64 of 640 is 10.
        Assert.Equal(640f / 64f, number.Owner.Position.X, 3);
        Assert.Equal(before, f.Gauge.value);

        number.Step(0.25f);
        Assert.Equal(before + 3, f.Gauge.value);
        // The number removes itself on landing, so its damage cannot be added twice.
        Assert.False(number.Exists());
    }

    [Fact]
    public void A_number_without_its_target_or_its_start_stays_and_adds_nothing_while_a_zero_still_lands()
    {
        f.Open();
        float before = f.Gauge.value;
        // A whole second is twice the flight time, so a number with a target would have landed by
        // now.
        var lost = Number(Vector3.Zero, null, 5);
        lost.Step(1f);
        Assert.Equal((Vector3.Zero, before), (lost.Owner.Position, f.Gauge.value));

        var target = new SceneObject("Pointer") { Position = new Vector3(100, 0, 0) };
        var waiting = new SceneObject("Waiting").AddComponent<ResultView>();
        waiting.appearTime = -1f;
        waiting.gauge = f.Gauge;
        // StartEffect is left out on purpose: with damage and target set, only the missing start
        // can hold this number back.
        waiting.Build(5, target, Color.White);
        waiting.Step(1f);
        Assert.Equal((Vector3.Zero, before), (waiting.Owner.Position, f.Gauge.value));

        // Adds nothing either, so its removal is what tells a landed zero from the two stuck
        // numbers above.
        var zero = Number(Vector3.Zero, target, 0);
        zero.Step(0.5f);
        Assert.False(zero.Exists());
        Assert.Equal(before, f.Gauge.value);
    }

    [Fact]
    public void With_the_damage_number_a_push_moves_the_gauge_only_when_its_number_arrives()
    {
        var template = new SceneObject("Result", f.Battle.screen, active: false);
        template.AddComponent<ResultView>().dmgText = new SceneObject("Text", template).AddComponent<Text>();
        // Having a template is what turns the push from an immediate change of the gauge into a
        // flying number.
        f.Battle.resultTemplate = template;
        f.Battle.pointerRect = new SceneObject("Pointer", f.Battle.screen) { Position = new Vector3(50, 0, 0) };
        f.Open();
        // The bars differ by 9 - 4 = 5. The fish's 4 is too far above its minimum of 2 for a
        // critical, so exactly 5 should land.
        f.SetBars(9f, 4f);
        float before = f.Gauge.value;

        f.Battle.PushFish();
        Assert.Equal(before, f.Gauge.value, 3);

        // Within the push cooldown the fish does not pull, so only the number moves the gauge.
        f.World.Frames(55);
        // 55 frames are about 0.92 seconds: inside the cooldown of one second, yet long enough for
        // the number to appear and fly its half second.
        Assert.True(f.Battle.atkCooldown);
        Assert.Equal(before + 5, f.Gauge.value, 3);
    }

    /// <summary>
    /// Holds the two animations the battle asks for by name, each with a single blank frame, which
    /// is enough for GetAnimationName to report them.
    /// </summary>
    static CharacterData Poses() => new()
    {
        Id = "player",
        animations = { new() { name = "rod_waiting", frames = { new() } }, new() { name = "rod_bait", frames = { new() } } },
    };

    [Theory]
    [InlineData(Types.Genre.MALE)]
    [InlineData(Types.Genre.FEMALE)]
    public void After_a_push_the_shown_pose_returns_to_waiting(Types.Genre genre)
    {
        var player = new SceneObject("Player").AddComponent<Player>();
        f.World.Frame(); // the saved genre is read at start
        player.genre = genre;
        var male = new SceneObject("Male", f.Battle.screen).AddComponent<Character>();
        var female = new SceneObject("Female", f.Battle.screen).AddComponent<Character>();
        male.data = Poses();
        female.data = Poses();
        f.Battle.maleSkeletonGraphic = male;
        f.Battle.femaleSkeletonGraphic = female;
        // The battle poses the character of the player's genre, so the check has to follow that
        // one.
        var shown = genre == Types.Genre.MALE ? male : female;
        f.Open();
        f.SetBars(6f, 5f);

        f.Battle.PushFish();
        Assert.Equal("rod_bait", shown.GetAnimationName());

        // Runs pushTime at 60 frames a second, with 2 frames to spare for the fraction cut off and
        // the switch back.
        f.World.Frames((int)(f.Battle.pushTime * 60) + 2);
        Assert.Equal("rod_waiting", shown.GetAnimationName());
    }
}
