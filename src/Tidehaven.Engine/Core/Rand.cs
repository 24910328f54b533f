namespace Tidehaven.Engine;

/// <summary>
/// The one global random generator. The algorithm (xoshiro128** seeded through splitmix32) is fixed for good:
/// stored keys are derived from its draws, so changing it would orphan every save.
/// </summary>
public static class Rand
{
    public struct State : IEquatable<State>
    {
        public uint S0, S1, S2, S3;
        public readonly bool Equals(State o) => S0 == o.S0 && S1 == o.S1 && S2 == o.S2 && S3 == o.S3;
        public override readonly bool Equals(object? obj) => obj is State s && Equals(s);
        public override readonly int GetHashCode() => HashCode.Combine(S0, S1, S2, S3);
    }

    static State state;

    static Rand() => InitState(Environment.TickCount);

    public static State CurrentState { get => state; set => state = value; }

    public static void InitState(int seed)
    {
        uint x = unchecked((uint)seed);
        state.S0 = SplitMix(ref x);
        state.S1 = SplitMix(ref x);
        state.S2 = SplitMix(ref x);
        state.S3 = SplitMix(ref x);
        if ((state.S0 | state.S1 | state.S2 | state.S3) == 0) state.S0 = 1;
    }

    static uint SplitMix(ref uint x)
    {
        unchecked
        {
            uint z = x += 0x9E3779B9u;
            z = (z ^ (z >> 16)) * 0x85EBCA6Bu;
            z = (z ^ (z >> 13)) * 0xC2B2AE35u;
            return z ^ (z >> 16);
        }
    }

    public static uint NextUInt()
    {
        unchecked
        {
            uint result = RotL(state.S1 * 5, 7) * 9;
            uint t = state.S1 << 9;
            state.S2 ^= state.S0;
            state.S3 ^= state.S1;
            state.S1 ^= state.S2;
            state.S0 ^= state.S3;
            state.S2 ^= t;
            state.S3 = RotL(state.S3, 11);
            return result;
        }
    }

    static uint RotL(uint x, int k) => (x << k) | (x >> (32 - k));

    /// <summary>A value in [0, 1], both ends included.</summary>
    public static float Value => (NextUInt() >> 8) * (1f / 16777215f);

    /// <summary>An integer in [min, max): the upper bound is excluded; an empty range gives min.</summary>
    public static int Range(int min, int max)
    {
        if (max <= min) return min;
        uint span = (uint)((long)max - min);
        ulong m = (ulong)NextUInt() * span;
        uint low = (uint)m;
        if (low < span)
        {
            uint threshold = unchecked(0u - span) % span;
            while (low < threshold)
            {
                m = (ulong)NextUInt() * span;
                low = (uint)m;
            }
        }
        return (int)(min + (long)(m >> 32));
    }

    /// <summary>A float in [min, max], both bounds included.</summary>
    public static float Range(float min, float max)
    {
        float v = min + (max - min) * Value;
        return min <= max ? Math.Clamp(v, min, max) : Math.Clamp(v, max, min);
    }

    public static bool Chance(float probability) => Value < probability;

    /// <summary>Fisher-Yates over the list, drawing from the global generator.</summary>
    public static void Shuffle<T>(IList<T> list)
    {
        for (int i = list.Count - 1; i > 0; i--)
        {
            int j = Range(0, i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }
}
