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

/// <summary>
/// Colour keys and alpha keys over [0, 1], evaluated separately and combined. The keys may be authored in any order:
/// they are sorted by time (keys of equal time keep their order) once, and again only after the lists change.
/// </summary>
[Serializable]
public sealed class Gradient
{
    public List<GradientColorKey> colorKeys = new() { new(Color.White, 0), new(Color.White, 1) };
    public List<GradientAlphaKey> alphaKeys = new() { new(1, 0), new(1, 1) };
    public GradientMode mode = GradientMode.Blend;

    // The keys as last seen (to notice a change made to the public lists) and the same keys sorted.
    [NonSerialized] GradientColorKey[] seenColors = [], sortedColors = [];
    [NonSerialized] GradientAlphaKey[] seenAlphas = [], sortedAlphas = [];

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
        return c with { A = EvaluateAlpha(t) };
    }

    Color EvaluateColor(float t)
    {
        if (colorKeys.Count == 0) return Color.White;
        var keys = SortedColors();
        if (t <= keys[0].time) return keys[0].color;
        for (int i = 1; i < keys.Length; i++)
        {
            if (t > keys[i].time) continue;
            if (mode == GradientMode.Fixed) return keys[i].color;
            var a = keys[i - 1]; var b = keys[i];
            float span = b.time - a.time;
            return span <= 0 ? b.color : Color.Lerp(a.color, b.color, (t - a.time) / span);
        }
        return keys[^1].color;
    }

    float EvaluateAlpha(float t)
    {
        if (alphaKeys.Count == 0) return 1f;
        var keys = SortedAlphas();
        if (t <= keys[0].time) return keys[0].alpha;
        for (int i = 1; i < keys.Length; i++)
        {
            if (t > keys[i].time) continue;
            if (mode == GradientMode.Fixed) return keys[i].alpha;
            var a = keys[i - 1]; var b = keys[i];
            float span = b.time - a.time;
            return span <= 0 ? b.alpha : Mathx.LerpUnclamped(a.alpha, b.alpha, (t - a.time) / span);
        }
        return keys[^1].alpha;
    }

    GradientColorKey[] SortedColors()
    {
        if (!Unchanged(colorKeys, seenColors, static (a, b) => a.time.Equals(b.time) && a.color == b.color))
        {
            seenColors = colorKeys.ToArray();
            sortedColors = seenColors.OrderBy(k => k.time).ToArray();
        }
        return sortedColors;
    }

    GradientAlphaKey[] SortedAlphas()
    {
        if (!Unchanged(alphaKeys, seenAlphas, static (a, b) => a.time.Equals(b.time) && a.alpha.Equals(b.alpha)))
        {
            seenAlphas = alphaKeys.ToArray();
            sortedAlphas = seenAlphas.OrderBy(k => k.time).ToArray();
        }
        return sortedAlphas;
    }

    // A handful of keys: comparing them costs less than any bookkeeping of the public lists would.
    static bool Unchanged<T>(List<T> keys, T[] seen, Func<T, T, bool> same)
    {
        if (keys.Count != seen.Length) return false;
        for (int i = 0; i < seen.Length; i++) if (!same(keys[i], seen[i])) return false;
        return true;
    }
}
