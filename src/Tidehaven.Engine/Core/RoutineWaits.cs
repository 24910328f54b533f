namespace Tidehaven.Engine;

/// <summary>
/// Something a routine can yield to wait on; made by the <see cref="Wait"/> factories. Null waits one frame. A wait
/// holds only what it waits for: when it ends is kept by the routine that yielded it, so one instance can be
/// yielded again, kept in a field, or shared by many routines at once, and the factories hand out the same
/// instance for the same duration.
/// </summary>
public abstract class RoutineWait
{
    /// <summary>Called when the routine yields this: notes in the routine's own state when the wait ends.</summary>
    internal abstract void Begin(ref WaitState state);
    /// <summary>True while the routine must stay suspended; asked once per frame from the frame after the yield.</summary>
    internal abstract bool KeepWaiting(in WaitState state);
    /// <summary>Whether to test right away in the frame of the yield (conditions do; durations never do).</summary>
    internal virtual bool TestAtOnce => false;
}

/// <summary>Where a routine keeps the end of its current wait.</summary>
internal struct WaitState
{
    public double Until;
    public int UntilFrame;
}

/// <summary>Waits N seconds of scaled time: stalls while the time scale is 0; 0 seconds resumes next frame.</summary>
public sealed class WaitSeconds : RoutineWait
{
    public WaitSeconds(double seconds) => Seconds = seconds;
    public double Seconds { get; }
    internal override void Begin(ref WaitState state) => state.Until = Time.SinceStart + Seconds;
    internal override bool KeepWaiting(in WaitState state) => Time.SinceStart < state.Until;
}

/// <summary>Waits N seconds of real time, whatever the time scale.</summary>
public sealed class WaitRealSeconds : RoutineWait
{
    public WaitRealSeconds(double seconds) => Seconds = seconds;
    public double Seconds { get; }
    internal override void Begin(ref WaitState state) => state.Until = Time.RealtimeSinceStartup + Seconds;
    internal override bool KeepWaiting(in WaitState state) => Time.RealtimeSinceStartup < state.Until;
}

/// <summary>Waits N frames (at least one), whatever the time scale.</summary>
public sealed class WaitFrames : RoutineWait
{
    public WaitFrames(int frames) => Frames = Math.Max(1, frames);
    public int Frames { get; }
    internal override void Begin(ref WaitState state) => state.UntilFrame = Time.FrameCount + Frames;
    internal override bool KeepWaiting(in WaitState state) => Time.FrameCount < state.UntilFrame;
}

/// <summary>Waits until the condition holds; tested at once, then once per frame.</summary>
public sealed class WaitUntil : RoutineWait
{
    readonly Func<bool> condition;
    public WaitUntil(Func<bool> condition) => this.condition = condition;
    internal Func<bool> Condition => condition;
    internal override void Begin(ref WaitState state) { }
    internal override bool KeepWaiting(in WaitState state) => !condition();
    internal override bool TestAtOnce => true;
}

/// <summary>Waits while the condition holds; tested at once, then once per frame.</summary>
public sealed class WaitWhile : RoutineWait
{
    readonly Func<bool> condition;
    public WaitWhile(Func<bool> condition) => this.condition = condition;
    internal Func<bool> Condition => condition;
    internal override void Begin(ref WaitState state) { }
    internal override bool KeepWaiting(in WaitState state) => condition();
    internal override bool TestAtOnce => true;
}
