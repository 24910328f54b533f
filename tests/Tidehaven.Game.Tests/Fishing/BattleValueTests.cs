/*
 * Pins down the arithmetic and the text of the battle gauge, whose value lies between minus and
 * plus the resistance. The constructor starts it with a resistance of 10 and a pull of 2 per
 * second, which leaves it at 0 and not yet pulling. Tests move it with addValue, which works at
 * once, or call play and then Step to let the pull run for a given time.
 */
using Tidehaven.Engine;
using Tidehaven.Game.Fishing;
using Tidehaven.Game.Tests.Support;

namespace Tidehaven.Game.Tests.Fishing;

public class BattleValueTests : IDisposable
{
    readonly GameWorld world = new();
    readonly BattleValue gauge;

    public BattleValueTests()
    {
        world.AddGlobal();
        gauge = new SceneObject("Gauge").AddComponent<BattleValue>();
        gauge.start(10, 2);
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// A win needs at least 10 - 0.01 = 9.99 and a loss at most -9.99, so 9.98 decides nothing on
    /// either side.
    /// </summary>
    [Theory]
    [InlineData(9.99f, true, false)]
    [InlineData(9.98f, false, false)]
    [InlineData(-9.99f, false, true)]
    [InlineData(-9.98f, false, false)]
    [InlineData(15f, true, false)] // past the bound: clamped to it
    public void The_gauge_wins_and_loses_within_a_hundredth_of_its_bounds(float pushed, bool win, bool lose)
    {
        gauge.addValue(pushed);

        Assert.Equal(win, gauge.win());
        Assert.Equal(lose, gauge.lose());
        Assert.InRange(gauge.value, -10f, 10f);
    }

    [Fact]
    public void A_push_of_12_at_3_stops_at_the_bound_and_wins()
    {
        gauge.addValue(3);
        // 3 + 12 = 15 is cut to 10, and the push itself marks the end without a Step.
        gauge.addValue(12);

        Assert.Equal(10f, gauge.value);
        Assert.True(gauge.win());
        Assert.True(gauge.end);
    }

    [Fact]
    public void Without_pushes_a_pull_of_2_loses_a_resistance_of_10_after_5_seconds()
    {
        gauge.play();
        // 499 steps pull 499 x 0.01 x 2 = 9.98, just short of the 9.99 that loses; one more step
        // reaches 10. The hundredth of tolerance also absorbs the rounding of so many float
        // additions.
        for (int i = 0; i < 499; i++) gauge.Step(0.01f);
        Assert.False(gauge.lose());

        gauge.Step(0.01f);
        Assert.True(gauge.lose());
    }

    [Fact]
    public void A_stopped_gauge_does_not_pull_yet_takes_pushes()
    {
        gauge.Step(1f);
        Assert.Equal(0f, gauge.value);

        gauge.addValue(-4);
        Assert.Equal(-4f, gauge.value);
        // The range from -10 to 10 maps to 0 to 1, so -4 gives (-4 + 10) / 20 = 0.3.
        Assert.Equal(0.3f, gauge.getNormalized(), 4);
    }

    [Fact]
    public void Exhaust_on_both_sides_scales_the_pull()
    {
        gauge.exaustOnFish = 0.25f;
        gauge.exaustOnPlayer = 0.5f;
        gauge.play();

        gauge.Step(1f);

        // Exhaust on the fish weakens the pull and exhaust on the player strengthens it, and the
        // two factors multiply: 2 x (1 - 0.25) x (1 + 0.5) = 2.25.
        Assert.Equal(-2.25f, gauge.value, 4);
    }

    [Theory]
    [InlineData(3f, "+3.0")]
    [InlineData(0f, "0.0")]
    [InlineData(-1.5f, "-1.5")]
    public void Only_a_value_above_0_shows_a_plus(float pushed, string shown)
    {
        // The expected strings use a decimal point, which the machine's own culture might not.
        using var culture = new InvariantCultureScope();
        var text = new SceneObject("Value").AddComponent<Text>();
        gauge.valueText = text;
        // Moves the gauge off 0 and back, so in the case of 0 the text has to be right after a
        // positive value was shown.
        gauge.addValue(0.04f);
        gauge.addValue(-0.04f);

        gauge.addValue(pushed);

        Assert.Equal(shown, text.text);
    }

    [Fact]
    public void The_value_is_written_in_the_language_chosen_during_the_session()
    {
        var text = new SceneObject("Value").AddComponent<Text>();
        gauge.valueText = text;
        var global = Tidehaven.Game.Core.Global.instance!;
        global.language = SystemLanguage.English;
        gauge.addValue(1.5f);
        Assert.Equal("+1.5", text.text);

        global.language = SystemLanguage.Portuguese;
        gauge.addValue(1f);
        Assert.Equal("+2,5", text.text);
        // A value shown before in English, now in Portuguese.
        gauge.addValue(-1f);
        Assert.Equal("+1,5", text.text);
    }

    sealed class InvariantCultureScope : IDisposable
    {
        /// <summary>
        /// Field initializers run before the constructor body, so this holds the culture from
        /// before the switch.
        /// </summary>
        readonly System.Globalization.CultureInfo before = System.Globalization.CultureInfo.CurrentCulture;
        public InvariantCultureScope() => System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.InvariantCulture;
        public void Dispose() => System.Globalization.CultureInfo.CurrentCulture = before;
    }
}
