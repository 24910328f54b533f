/*
 * Pins down the shared random generator: the bounds of its integer and float draws, and the exact
 * numbers a seed yields. Its state is static, so each test seeds it before drawing.
 */
using Tidehaven.Engine;

namespace Tidehaven.Engine.Tests.Core;

public class RandTests
{
    [Fact]
    public void Integer_range_excludes_its_upper_bound_and_reaches_every_other_value()
    {
        Rand.InitState(42);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++) seen.Add(Rand.Range(-2, 3));
        Assert.Equal(new[] { -2, -1, 0, 1, 2 }, seen.OrderBy(x => x));
        Assert.Equal(5, Rand.Range(5, 5));
        // An upper bound at or below the lower one gives back the lower one.
        Assert.Equal(5, Rand.Range(5, 1));
        // The width of this range is 4294967295, more than an int can hold.
        Assert.InRange(Rand.Range(int.MinValue, int.MaxValue), int.MinValue, int.MaxValue - 1);
    }

    [Fact]
    public void Float_range_and_value_stay_inside_both_bounds()
    {
        Rand.InitState(7);
        for (int i = 0; i < 5000; i++)
        {
            Assert.InRange(Rand.Value, 0f, 1f);
            Assert.InRange(Rand.Range(0.1f, 0.3f), 0.1f, 0.3f);
        }
        Assert.Equal(2f, Rand.Range(2f, 2f));
    }

    [Fact]
    public void A_seed_fixes_the_sequence_for_good()
    {
        // Saved data depends on these draws: this sequence must never change.
        Rand.InitState(12345);
        var draws = Enumerable.Range(0, 4).Select(_ => Rand.NextUInt()).ToArray();
        Rand.InitState(12345);
        Assert.Equal(draws, Enumerable.Range(0, 4).Select(_ => Rand.NextUInt()).ToArray());
        // Comparing two runs would not notice a changed algorithm; these literals do.
        Assert.Equal(new uint[] { 518667457u, 440444462u, 4232892992u, 3757857622u }, draws);
    }
}
