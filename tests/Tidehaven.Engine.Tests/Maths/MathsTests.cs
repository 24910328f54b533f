/*
 * Checks the engine's maths helpers against worked values, from rounding and rotations to curves,
 * decibels and bounds. The tests share no state. Results that carry float error are compared to a
 * number of decimal places or within a small distance.
 */
using System.Numerics;
using Tidehaven.Engine;

namespace Tidehaven.Engine.Tests.Maths;

public class MathsTests
{
    /// <summary>
    /// A tie goes to the even neighbour: 1.5 and 2.5 both give 2, while 2.4999 is no tie and rounds
    /// down.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(-0.5f, 0)]
    [InlineData(-1.5f, -2)]
    [InlineData(2.4999f, 2)]
    public void Rounding_goes_half_to_even(float value, int expected) => Assert.Equal(expected, Mathx.RoundToInt(value));

    [Fact]
    public void Euler_angles_round_trip_and_follow_the_map_convention()
    {
        var q = Rotations.Euler(30, 45, 60);
        var e = Rotations.ToEuler(q);
        Assert.Equal(30, e.X, 3);
        Assert.Equal(45, e.Y, 3);
        Assert.Equal(60, e.Z, 3);

        // A positive turn of 90 degrees about Y takes +Z to +X, which fixes the sense of rotation.
        var turned = Vector3.Transform(Vector3.UnitZ, Rotations.AngleAxis(90, Vector3.UnitY));
        Assert.True(Vector3.Distance(Vector3.UnitX, turned) < 1e-5f);
    }

    [Fact]
    public void Look_rotation_points_forward_with_up_kept()
    {
        // Halfway between +Z and +X, so the turn from identity is 45 degrees; as the direction is
        // level, up stays as it was.
        var dir = Vector3.Normalize(new Vector3(1, 0, 1));
        var q = Rotations.LookRotation(dir);
        Assert.True(Vector3.Distance(dir, Vector3.Transform(Vector3.UnitZ, q)) < 1e-5f);
        Assert.True(Vector3.Distance(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, q)) < 1e-5f);
        // A zero vector has no direction and gives identity.
        Assert.Equal(Quaternion.Identity, Rotations.LookRotation(Vector3.Zero));
        Assert.Equal(45f, Rotations.Angle(Quaternion.Identity, q), 3);
    }

    [Fact]
    public void Gradient_blends_colour_and_alpha_keys_and_holds_at_the_ends()
    {
        var g = new Gradient(
            new[] { new GradientColorKey(Color.Black, 0.25f), new GradientColorKey(Color.White, 0.75f) },
            new[] { new GradientAlphaKey(0, 0), new GradientAlphaKey(1, 1) });
        // Colour holds black before its first key at 0.25, while alpha has a key of its own at 0.
        Assert.Equal(Color.Black with { A = 0 }, g.Evaluate(0));
        // The colour keys span 0.25 to 0.75, so the blend is (0.5 - 0.25) / 0.5 = 0.5.
        Assert.Equal(0.5f, g.Evaluate(0.5f).R, 4);
        Assert.Equal(0.5f, g.Evaluate(0.5f).A, 4);
        Assert.Equal(Color.White, g.Evaluate(2));
        // Fixed does not blend: at 0.5 it takes the next key, white at 0.75.
        g.mode = GradientMode.Fixed;
        Assert.Equal(1f, g.Evaluate(0.5f).R);
    }

    [Fact]
    public void Curves_hit_their_keys_and_clamp_outside()
    {
        var linear = Curve.Linear(0, 0, 2, 10);
        Assert.Equal(5f, linear.Evaluate(1), 4);
        Assert.Equal(10f, linear.Evaluate(2));
        Assert.Equal(0f, linear.Evaluate(-1));
        Assert.Equal(10f, linear.Evaluate(9));
        var ease = Curve.EaseInOut(0, 0, 1, 1);
        Assert.Equal(0.5f, ease.Evaluate(0.5f), 4);
        // The eased curve starts more slowly than the straight line, so it lies below it here.
        Assert.True(ease.Evaluate(0.1f) < 0.1f);
        Assert.Equal(0f, new Curve().Evaluate(3));
    }

    /// <summary>
    /// Gain is 10^(dB / 20), so -20 gives 0.1. For -80 that is 0.0001, which equals 0 at the three
    /// decimals compared.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-80f, 0f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-6.0206f, 0.5f)]
    public void Decibels_map_to_gain(float db, float gain) => Assert.Equal(gain, Mathx.DecibelsToGain(db), 3);

    [Fact]
    public void Bounds_and_rects_contain_and_overlap()
    {
        var b = Bounds.FromMinMax(Vector3.Zero, Vector3.One);
        // Grows the box along X only, from 1 to 2, which brings the point at 1.5 inside.
        b.Encapsulate(new Vector3(2, 0, 0));
        Assert.True(b.Contains(new Vector3(1.5f, 0.5f, 0.5f)));
        Assert.Equal(new Vector3(2, 1, 1), b.Size);
        Assert.Equal(new Vector3(2, 0.5f, 0.5f), b.ClosestPoint(new Vector3(5, 0.5f, 0.5f)));
        var r = new Rect(0, 0, 10, 5);
        // The far corner counts as inside, yet rectangles that only share the edge at x = 10 do
        // not overlap.
        Assert.True(r.Contains(new Vector2(10, 5)));
        Assert.False(r.Overlaps(new Rect(10, 0, 1, 1)));
        Assert.Equal(Color.Hex("#FF000080"), new Color(1, 0, 0, 128 / 255f));
    }
}
