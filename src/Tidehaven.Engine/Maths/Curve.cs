/*
 * Evaluates a value over time from a list of keys. Evaluate holds the end values outside the keys,
 * finds the enclosing segment by a linear scan and blends its two keys by their values and
 * tangents. The scan and Duration need keys in ascending time; the params constructor sorts them,
 * but code that edits the public list must keep the order itself.
 */
namespace Tidehaven.Engine;

[Serializable]
public struct Keyframe
{
    public float time;
    public float value;
    public float inTangent;
    public float outTangent;

    public Keyframe(float time, float value, float inTangent = 0, float outTangent = 0)
    {
        this.time = time; this.value = value; this.inTangent = inTangent; this.outTangent = outTangent;
    }
}

/// <summary>A keyframed curve with Hermite segments; outside its keys it holds the end values.</summary>
[Serializable]
public sealed class Curve
{
    public List<Keyframe> keys = new();

    public Curve() { }
    public Curve(params Keyframe[] keys) => this.keys = keys.OrderBy(k => k.time).ToList();

    public static Curve Linear(float t0, float v0, float t1, float v1)
    {
        // The same slope on both inner tangents makes the segment straight: (0, 0) to (2, 4) gives
        // 2. Equal times would divide by zero, so they get 0.
        float slope = t1 == t0 ? 0 : (v1 - v0) / (t1 - t0);
        return new Curve(new Keyframe(t0, v0, 0, slope), new Keyframe(t1, v1, slope, 0));
    }

    public static Curve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    public static Curve Constant(float t0, float t1, float v) => new(new Keyframe(t0, v), new Keyframe(t1, v));

    public float Duration => keys.Count == 0 ? 0 : keys[^1].time - keys[0].time;

    public float Evaluate(float t)
    {
        int n = keys.Count;
        if (n == 0) return 0f;
        if (n == 1 || t <= keys[0].time) return keys[0].value;
        if (t >= keys[n - 1].time) return keys[n - 1].value;
        // Stops at the first key not before t: times 0, 1, 2 with t = 1.5 give i = 2.
        int i = 1;
        while (i < n - 1 && keys[i].time < t) i++;
        var a = keys[i - 1];
        var b = keys[i];
        float dt = b.time - a.time;
        if (dt <= 0) return b.value;
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent)) return a.value; // stepped
        float s = (t - a.time) / dt;
        float s2 = s * s, s3 = s2 * s;
        // Tangents are per unit of time while s runs 0 to 1, hence the dt factors below. At s =
        // 0.5 the weights are 0.5, 0.125, 0.5 and -0.125.
        float h00 = 2 * s3 - 3 * s2 + 1, h10 = s3 - 2 * s2 + s, h01 = -2 * s3 + 3 * s2, h11 = s3 - s2;
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }
}
