/*
 * Compares Gradient.Evaluate with a slow reference that sorts the keys anew on each call. The test
 * edits the key lists between rounds; AssertAsBefore runs a round over Times, and SortingEachCall
 * works out the expected colour. The reference thereby sets the rules for ties, ends and empty
 * lists, and a change to it changes what the gradient is held to.
 */
using Tidehaven.Engine;

namespace Tidehaven.Engine.Tests.Maths;

public class GradientTests
{
    // Keys out of order, two at the same time, alpha keys reversed.
    static Gradient Unsorted() => new(
        new[] { new GradientColorKey(Color.White, 0.8f), new GradientColorKey(Color.Red, 0.2f), new GradientColorKey(Color.Blue, 0.5f), new GradientColorKey(Color.Green, 0.5f) },
        new[] { new GradientAlphaKey(0.25f, 0.9f), new GradientAlphaKey(1f, 0.1f), new GradientAlphaKey(0.5f, 0.4f) });

    /// <summary>
    /// Mixes values outside 0 to 1, exact key times and points between keys, since these take
    /// different branches.
    /// </summary>
    static readonly float[] Times = { -1f, 0f, 0.1f, 0.15f, 0.2f, 0.3f, 0.4f, 0.45f, 0.5f, 0.6f, 0.8f, 0.85f, 0.9f, 1f, 2f };

    [Theory]
    [InlineData(GradientMode.Blend)]
    [InlineData(GradientMode.Fixed)]
    public void Unsorted_keys_evaluate_as_the_sort_on_every_call_did_also_after_the_lists_change(GradientMode mode)
    {
        var g = Unsorted();
        g.mode = mode;
        AssertAsBefore(g);

        // Writes into the list and not to the gradient's property, so only the list's content
        // tells of the change.
        g.colorKeys[1] = new GradientColorKey(Color.Black, 0.95f); // changed in place: the red key moves to the end
        g.alphaKeys.Add(new GradientAlphaKey(0f, 0f));
        AssertAsBefore(g);

        // Here the colour list is replaced whole and the alpha list emptied, which must give alpha
        // 1.
        g.colorKeys = new() { new GradientColorKey(Color.Red, 0.6f) };
        g.alphaKeys.Clear();
        AssertAsBefore(g);
    }

    static void AssertAsBefore(Gradient g)
    {
        foreach (float t in Times) Assert.Equal(SortingEachCall(g, t), g.Evaluate(t));
    }

    // How the gradient evaluated while it sorted a copy of the keys on every call.
    static Color SortingEachCall(Gradient g, float t)
    {
        t = Mathx.Clamp01(t);
        Color c;
        if (g.colorKeys.Count == 0) c = Color.White;
        else
        {
            // OrderBy is stable, so keys at the same time keep their list order. With blue listed
            // before green at 0.5, t = 0.5 stops at blue, while t = 0.6 blends from green towards
            // white by 0.1 / 0.3.
            var keys = g.colorKeys.OrderBy(k => k.time).ToList();
            c = keys[^1].color;
            if (t <= keys[0].time) c = keys[0].color;
            else
                for (int i = 1; i < keys.Count; i++)
                {
                    if (t > keys[i].time) continue;
                    var a = keys[i - 1]; var b = keys[i];
                    float span = b.time - a.time;
                    // Fixed takes the key ahead of t, not the one behind: between red at 0.2 and
                    // blue at 0.5, t = 0.3 gives blue.
                    c = g.mode == GradientMode.Fixed ? b.color : span <= 0 ? b.color : Color.Lerp(a.color, b.color, (t - a.time) / span);
                    break;
                }
        }
        float alpha;
        if (g.alphaKeys.Count == 0) alpha = 1f;
        else
        {
            var keys = g.alphaKeys.OrderBy(k => k.time).ToList();
            alpha = keys[^1].alpha;
            if (t <= keys[0].time) alpha = keys[0].alpha;
            else
                for (int i = 1; i < keys.Count; i++)
                {
                    if (t > keys[i].time) continue;
                    var a = keys[i - 1]; var b = keys[i];
                    float span = b.time - a.time;
                    alpha = g.mode == GradientMode.Fixed ? b.alpha : span <= 0 ? b.alpha : Mathx.LerpUnclamped(a.alpha, b.alpha, (t - a.time) / span);
                    break;
                }
        }
        return c with { A = alpha };
    }
}
