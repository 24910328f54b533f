/*
 * Turns a position into a colour through two independent lookups, one over the colour keys and one
 * over the alpha keys, which may differ in number and times. Evaluate clamps the position once,
 * then each lookup gets its keys in time order, holds the end keys outside their range and picks
 * or blends within a segment according to the shared mode.
 */
namespace Tidehaven.Engine;

[Serializable]
public struct GradientColorKey
{
    public Color color;
    public float time;
    public GradientColorKey(Color color, float time) { this.color = color; this.time = time; }
}

[Serializable]
public struct GradientAlphaKey
{
    public float alpha;
    public float time;
    public GradientAlphaKey(float alpha, float time) { this.alpha = alpha; this.time = time; }
}

public enum GradientMode { Blend, Fixed }

/// <summary>Colour keys and alpha keys over [0, 1], evaluated separately and combined.</summary>
[Serializable]
public sealed class Gradient
{
    /// <summary>
    /// These defaults give opaque white; a constructor call without alphas keeps the alpha keys, so
    /// the gradient stays opaque.
    /// </summary>
    public List<GradientColorKey> colorKeys = new() { new(Color.White, 0), new(Color.White, 1) };
    public List<GradientAlphaKey> alphaKeys = new() { new(1, 0), new(1, 1) };
    public GradientMode mode = GradientMode.Blend;

    public Gradient() { }
    public Gradient(IEnumerable<GradientColorKey> colors, IEnumerable<GradientAlphaKey>? alphas = null)
    {
        colorKeys = colors.ToList();
        if (alphas is not null) alphaKeys = alphas.ToList();
    }

    public Color Evaluate(float t)
    {
        t = Mathx.Clamp01(t);
        var c = EvaluateColor(t);
        // The alpha lookup replaces A, so alpha stored in a colour key has no effect.
        return c with { A = EvaluateAlpha(t) };
    }

    Color EvaluateColor(float t)
    {
        if (colorKeys.Count == 0) return Color.White;
        var keys = InOrder(colorKeys, static k => k.time);
        if (t <= keys[0].time) return keys[0].color;
        for (int i = 1; i < keys.Count; i++)
        {
            if (t > keys[i].time) continue;
            // Fixed takes the key that ends the segment: with keys at 0 and 0.5, t = 0.2 gives the
            // one at 0.5.
            if (mode == GradientMode.Fixed) return keys[i].color;
            var a = keys[i - 1]; var b = keys[i];
            float span = b.time - a.time;
            return span <= 0 ? b.color : Color.Lerp(a.color, b.color, (t - a.time) / span);
        }
        return keys[^1].color;
    }

    // Keys are nearly always authored in order; only a list out of order is copied and sorted (stably).
    static List<T> InOrder<T>(List<T> keys, Func<T, float> time)
    {
        // Ordered keys come back as the caller's own list, so treat the result as read-only. A
        // sorted copy isn't stored back, so an unordered list is sorted again on each lookup.
        for (int i = 1; i < keys.Count; i++)
            if (time(keys[i]) < time(keys[i - 1])) return keys.OrderBy(time).ToList();
        return keys;
    }

    float EvaluateAlpha(float t)
    {
        if (alphaKeys.Count == 0) return 1f;
        var keys = InOrder(alphaKeys, static k => k.time);
        if (t <= keys[0].time) return keys[0].alpha;
        for (int i = 1; i < keys.Count; i++)
        {
            if (t > keys[i].time) continue;
            if (mode == GradientMode.Fixed) return keys[i].alpha;
            var a = keys[i - 1]; var b = keys[i];
            float span = b.time - a.time;
            // Earlier keys were skipped because t lies past them, so the fraction already falls
            // within 0 to 1 and needs no clamp.
            return span <= 0 ? b.alpha : Mathx.LerpUnclamped(a.alpha, b.alpha, (t - a.time) / span);
        }
        return keys[^1].alpha;
    }
}
