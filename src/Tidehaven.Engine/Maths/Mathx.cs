/*
 * Collects stateless scalar functions for rounding, clamping, interpolation, wrapping and decibel
 * conversion. Several build on each other: the clamped interpolations go through Clamp01, and
 * PingPong and DeltaAngle fold their input with Repeat first.
 */
namespace Tidehaven.Engine;

/// <summary>Scalar helpers the game code leans on. Rounding is half to even throughout, in double precision.</summary>
public static class Mathx
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;
    public const float Epsilon = 1e-6f;

    /// <summary>
    /// Halves go to the even neighbour: 0.5 gives 0, 1.5 and 2.5 both give 2.
    /// </summary>
    public static int RoundToInt(float v) => (int)Math.Round((double)v, MidpointRounding.ToEven);
    public static int RoundToInt(double v) => (int)Math.Round(v, MidpointRounding.ToEven);
    public static float Round(float v) => (float)Math.Round((double)v, MidpointRounding.ToEven);
    public static int FloorToInt(float v) => (int)MathF.Floor(v);
    public static int CeilToInt(float v) => (int)MathF.Ceiling(v);

    /// <summary>
    /// NaN fails both comparisons and comes back unchanged.
    /// </summary>
    public static float Clamp(float v, float min, float max) => v < min ? min : v > max ? max : v;
    public static int Clamp(int v, int min, int max) => v < min ? min : v > max ? max : v;
    public static float Clamp01(float v) => Clamp(v, 0f, 1f);

    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;
    public static float InverseLerp(float a, float b, float v) => a == b ? 0f : Clamp01((v - a) / (b - a));

    /// <summary>
    /// Lands exactly on the target once within maxDelta: from 0 to 1 by 0.4 goes 0.4, 0.8, 1. A NaN
    /// difference makes MathF.Sign throw.
    /// </summary>
    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    public static float SmoothStep(float from, float to, float t)
    {
        t = Clamp01(t);
        t = t * t * (3f - 2f * t);
        return from + (to - from) * t;
    }

    /// <summary>
    /// Floor, unlike %, keeps negative input in range: Repeat(-1, 5) is 4. The clamp catches
    /// rounding spill; length must not be zero.
    /// </summary>
    public static float Repeat(float t, float length) => Clamp(t - MathF.Floor(t / length) * length, 0f, length);
    public static float PingPong(float t, float length)
    {
        t = Repeat(t, length * 2f);
        // Folds the second half back: length 3 and t = 4 give 2.
        return length - MathF.Abs(t - length);
    }

    /// <summary>Shortest signed difference between two angles in degrees.</summary>
    public static float DeltaAngle(float current, float target)
    {
        float d = Repeat(target - current, 360f);
        // From 350 to 10 gives 20, from 10 to 350 gives -20; exactly half a turn stays +180.
        return d > 180f ? d - 360f : d;
    }

    /// <summary>
    /// The tolerance grows with the larger magnitude, about 0.001 at 1000, with a tiny floor so
    /// that two zeros still match.
    /// </summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8);

    /// <summary>1 for zero and positive values, -1 for negative ones.</summary>
    public static float Sign(float v) => v >= 0f ? 1f : -1f;

    /// <summary>Decibels to linear gain: 0 dB is 1, -80 dB and below is silence.</summary>
    public static float DecibelsToGain(float db) => db <= -80f ? 0f : MathF.Pow(10f, db / 20f);
    /// <summary>
    /// The cut-off equals -80 dB and keeps zero or negative gain away from the logarithm.
    /// </summary>
    public static float GainToDecibels(float gain) => gain <= 0.0001f ? -80f : 20f * MathF.Log10(gain);
}
