namespace Tidehaven.Engine;

/// <summary>
/// A random stream of its own (xorshift32) for what is only seen: sparkles, rain, flashes. Drawing from it never
/// moves <see cref="Rand"/>, so whether something is drawn, hidden or culled cannot change what the game deals out.
/// </summary>
public struct LookRandom
{
    uint state;

    public LookRandom(int seed) => Seed(seed);

    public readonly bool Seeded => state != 0;

    public void Seed(int seed) => state = unchecked((uint)seed * 2654435761u) | 1u;

    /// <summary>A value in [0, 1).</summary>
    public float Next()
    {
        if (state == 0) state = 1;
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) * (1f / 16777216f);
    }

    /// <summary>A float in [min, max).</summary>
    public float Range(float min, float max) => min + (max - min) * Next();
}
