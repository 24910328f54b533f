namespace Tidehaven.Engine;

/// <summary>Something a routine can yield to wait on; made by the <see cref="Wait"/> factories. Null waits one frame.</summary>
public abstract class RoutineWait
{
    /// <summary>Called when the routine yields this; a fresh start each time, so instances can be reused.</summary>
    internal abstract void Begin();
    /// <summary>True while the routine must stay suspended; asked once per frame from the frame after the yield.</summary>
    internal abstract bool KeepWaiting { get; }
    /// <summary>Whether to test right away in the frame of the yield (conditions do; durations never do).</summary>
    internal virtual bool TestAtOnce => false;
}

/// <summary>Waits N seconds of scaled time: stalls while the time scale is 0; 0 seconds resumes next frame.</summary>
public sealed class WaitSeconds : RoutineWait
{
    readonly double seconds;
    double until;
    public WaitSeconds(double seconds) => this.seconds = seconds;
    internal override void Begin() => until = Time.SinceStart + seconds;
    internal override bool KeepWaiting => Time.SinceStart < until;
}

/// <summary>Waits N seconds of real time, whatever the time scale.</summary>
public sealed class WaitRealSeconds : RoutineWait
{
    readonly double seconds;
    double until;
    public WaitRealSeconds(double seconds) => this.seconds = seconds;
    internal override void Begin() => until = Time.RealtimeSinceStartup + seconds;
    internal override bool KeepWaiting => Time.RealtimeSinceStartup < until;
}

/// <summary>Waits N frames (at least one), whatever the time scale.</summary>
public sealed class WaitFrames : RoutineWait
{
    readonly int frames;
    int until;
    public WaitFrames(int frames) => this.frames = Math.Max(1, frames);
    internal override void Begin() => until = Time.FrameCount + frames;
    internal override bool KeepWaiting => Time.FrameCount < until;
}

/// <summary>Waits until the condition holds; tested at once, then once per frame.</summary>
public sealed class WaitUntil : RoutineWait
{
    readonly Func<bool> condition;
    public WaitUntil(Func<bool> condition) => this.condition = condition;
    internal override void Begin() { }
    internal override bool KeepWaiting => !condition();
    internal override bool TestAtOnce => true;
}

/// <summary>Waits while the condition holds; tested at once, then once per frame.</summary>
public sealed class WaitWhile : RoutineWait
{
    readonly Func<bool> condition;
    public WaitWhile(Func<bool> condition) => this.condition = condition;
    internal override void Begin() { }
    internal override bool KeepWaiting => condition();
    internal override bool TestAtOnce => true;
}
