namespace Tidehaven.Engine;

/// <summary>The waits a routine yields: <c>yield return Wait.Seconds(0.5);</c></summary>
public static class Wait
{
    /// <summary>N seconds of scaled time: stalls while the time scale is 0; 0 seconds resumes next frame.</summary>
    public static RoutineWait Seconds(double seconds) => new WaitSeconds(seconds);
    /// <summary>N seconds of real time, whatever the time scale.</summary>
    public static RoutineWait RealSeconds(double seconds) => new WaitRealSeconds(seconds);
    /// <summary>N frames (at least one): the routine goes on N frames after the yield.</summary>
    public static RoutineWait Frames(int frames) => new WaitFrames(frames);
    /// <summary>Until the condition holds; tested at once, then once per frame.</summary>
    public static RoutineWait Until(Func<bool> condition) => new WaitUntil(condition);
    /// <summary>While the condition holds; tested at once, then once per frame.</summary>
    public static RoutineWait While(Func<bool> condition) => new WaitWhile(condition);
}
