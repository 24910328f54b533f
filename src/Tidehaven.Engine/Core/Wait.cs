using System.Runtime.CompilerServices;

namespace Tidehaven.Engine;

/// <summary>
/// The waits a routine yields: <c>yield return Wait.Seconds(0.5);</c>. A wait keeps no state of its own (the routine
/// does), so the same duration or condition gives back the same instance from a small cache rather than a new
/// one: a routine that waits in a loop allocates nothing.
/// </summary>
public static class Wait
{
    const int Slots = 64; // a power of two

    static readonly WaitSeconds?[] seconds = new WaitSeconds?[Slots];
    static readonly WaitRealSeconds?[] realSeconds = new WaitRealSeconds?[Slots];
    static readonly WaitFrames?[] frames = new WaitFrames?[Slots];
    static readonly WaitUntil?[] untils = new WaitUntil?[Slots];
    static readonly WaitWhile?[] whiles = new WaitWhile?[Slots];

    /// <summary>N seconds of scaled time: stalls while the time scale is 0; 0 seconds resumes next frame.</summary>
    public static RoutineWait Seconds(double s)
    {
        ref var slot = ref seconds[Slot(s)];
        var hit = slot;
        if (hit is not null && hit.Seconds.Equals(s)) return hit;
        return slot = new WaitSeconds(s);
    }

    /// <summary>N seconds of real time, whatever the time scale.</summary>
    public static RoutineWait RealSeconds(double s)
    {
        ref var slot = ref realSeconds[Slot(s)];
        var hit = slot;
        if (hit is not null && hit.Seconds.Equals(s)) return hit;
        return slot = new WaitRealSeconds(s);
    }

    /// <summary>N frames (at least one): the routine goes on N frames after the yield.</summary>
    public static RoutineWait Frames(int n)
    {
        ref var slot = ref frames[n & (Slots - 1)];
        var hit = slot;
        if (hit is not null && hit.Frames == Math.Max(1, n)) return hit;
        return slot = new WaitFrames(n);
    }

    /// <summary>Until the condition holds; tested at once, then once per frame.</summary>
    public static RoutineWait Until(Func<bool> condition)
    {
        ref var slot = ref untils[Slot(condition)];
        var hit = slot;
        if (hit is not null && ReferenceEquals(hit.Condition, condition)) return hit;
        return slot = new WaitUntil(condition);
    }

    /// <summary>While the condition holds; tested at once, then once per frame.</summary>
    public static RoutineWait While(Func<bool> condition)
    {
        ref var slot = ref whiles[Slot(condition)];
        var hit = slot;
        if (hit is not null && ReferenceEquals(hit.Condition, condition)) return hit;
        return slot = new WaitWhile(condition);
    }

    static int Slot(double s)
    {
        ulong bits = (ulong)BitConverter.DoubleToInt64Bits(s);
        return (int)((bits ^ (bits >> 29) ^ (bits >> 47)) & (Slots - 1));
    }

    // A condition that captures nothing is one delegate for good, so waiting on it again finds it here.
    static int Slot(Func<bool> condition) => RuntimeHelpers.GetHashCode(condition) & (Slots - 1);
}
