using System.Collections;

namespace Tidehaven.Engine;

/// <summary>Something a routine can yield to wait on. Null waits one frame.</summary>
public abstract class Wait
{
    /// <summary>Called when the routine yields this; a fresh start each time, so instances can be reused.</summary>
    internal abstract void Begin();
    /// <summary>True while the routine must stay suspended; asked once per frame from the frame after the yield.</summary>
    internal abstract bool KeepWaiting { get; }
    /// <summary>Whether to test right away in the frame of the yield (conditions do; durations never do).</summary>
    internal virtual bool TestAtOnce => false;
}

/// <summary>Waits N seconds of scaled time: stalls while the time scale is 0; 0 seconds resumes next frame.</summary>
public sealed class WaitSeconds : Wait
{
    readonly double seconds;
    double until;
    public WaitSeconds(double seconds) => this.seconds = seconds;
    internal override void Begin() => until = Time.SinceStart + seconds;
    internal override bool KeepWaiting => Time.SinceStart < until;
}

/// <summary>Waits N seconds of real time, whatever the time scale.</summary>
public sealed class WaitRealSeconds : Wait
{
    readonly double seconds;
    double until;
    public WaitRealSeconds(double seconds) => this.seconds = seconds;
    internal override void Begin() => until = Time.RealtimeSinceStartup + seconds;
    internal override bool KeepWaiting => Time.RealtimeSinceStartup < until;
}

/// <summary>Waits until the condition holds; tested at once, then once per frame.</summary>
public sealed class WaitUntil : Wait
{
    readonly Func<bool> condition;
    public WaitUntil(Func<bool> condition) => this.condition = condition;
    internal override void Begin() { }
    internal override bool KeepWaiting => !condition();
    internal override bool TestAtOnce => true;
}

/// <summary>Waits while the condition holds; tested at once, then once per frame.</summary>
public sealed class WaitWhile : Wait
{
    readonly Func<bool> condition;
    public WaitWhile(Func<bool> condition) => this.condition = condition;
    internal override void Begin() { }
    internal override bool KeepWaiting => condition();
    internal override bool TestAtOnce => true;
}

/// <summary>
/// A running iterator hosted by a component. Yield null for a frame, a <see cref="Wait"/>, another routine to wait
/// for it, or an iterator to run it nested. It ends with its host's destruction or its object's deactivation.
/// </summary>
public sealed class Routine
{
    readonly Stack<IEnumerator> stack = new();
    Wait? wait;
    Routine? waitingOn;
    internal int lastStepFrame = -1;

    internal Routine(Component host, IEnumerator body)
    {
        Host = host;
        stack.Push(body);
    }

    public Component Host { get; }
    public bool IsRunning { get; private set; } = true;

    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        stack.Clear();
        wait = null;
        waitingOn = null;
    }

    /// <summary>Advances until the next wait. Returns false when the routine has ended.</summary>
    internal bool Step()
    {
        if (!IsRunning) return false;
        lastStepFrame = Time.FrameCount;
        if (waitingOn is not null)
        {
            if (waitingOn.IsRunning) return true;
            waitingOn = null;
        }
        if (wait is not null)
        {
            if (wait.KeepWaiting) return true;
            wait = null;
        }
        while (IsRunning)
        {
            var top = stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception ex)
            {
                Log.Exception(ex, $"Exception in routine of '{Host.Owner?.Name}' ({Host.GetType().Name})");
                Stop();
                return false;
            }
            if (!IsRunning) return false; // stopped from inside its own body
            if (!moved)
            {
                stack.Pop();
                if (stack.Count == 0) { IsRunning = false; return false; }
                continue;
            }
            switch (top.Current)
            {
                case null:
                    return true;
                case Wait w:
                    w.Begin();
                    if (w.TestAtOnce && !w.KeepWaiting) continue;
                    wait = w;
                    return true;
                case Routine r:
                    if (!r.IsRunning) continue;
                    waitingOn = r;
                    return true;
                case IEnumerator nested:
                    stack.Push(nested);
                    continue;
                default:
                    return true;
            }
        }
        return false;
    }
}

internal sealed class RoutineRunner
{
    readonly List<Routine> running = new();

    public int Count => running.Count;

    public Routine Start(Component host, IEnumerator body)
    {
        var r = new Routine(host, body);
        if (!host.Exists() || !host.Owner.ActiveInHierarchy)
        {
            Log.Error($"Routine not started: '{host.Owner?.Name}' is inactive or destroyed");
            r.Stop();
            return r;
        }
        running.Add(r);
        r.Step();
        return r;
    }

    public void Step()
    {
        int count = running.Count;
        for (int i = 0; i < count && i < running.Count; i++)
        {
            var r = running[i];
            if (!r.IsRunning || r.lastStepFrame == Time.FrameCount) continue;
            if (!r.Host.Exists() || !r.Host.Owner.ActiveInHierarchy) { r.Stop(); continue; }
            r.Step();
        }
        running.RemoveAll(static r => !r.IsRunning);
    }

    public void StopAll(Component host)
    {
        foreach (var r in running) if (r.Host == host) r.Stop();
    }

    public void StopAllOnObject(SceneObject o)
    {
        foreach (var r in running) if (r.Host.owner == o) r.Stop();
    }
}

/// <summary>Calls waiting for a delay of scaled or real time, each tied to the component that asked for it.</summary>
internal sealed class DelayedCalls
{
    sealed class Entry
    {
        public required Component Host;
        public string? Name;
        public required Action Call;
        public double At;
        public bool Real;
        public int FromFrame;
        public bool Done;
    }

    readonly List<Entry> entries = new();

    public void Add(Component host, string? name, Action call, float delay, bool real) =>
        entries.Add(new Entry
        {
            Host = host, Name = name, Call = call, Real = real, FromFrame = Time.FrameCount,
            At = (real ? Time.RealtimeSinceStartup : Time.SinceStart) + Math.Max(0, delay),
        });

    public void Cancel(Component host, string? name)
    {
        foreach (var e in entries) if (e.Host == host && (name is null || e.Name == name)) e.Done = true;
    }

    public bool IsPending(Component host, string? name) =>
        entries.Any(e => !e.Done && e.Host == host && (name is null || e.Name == name));

    public void Run()
    {
        if (entries.Count == 0) return;
        int count = entries.Count;
        for (int i = 0; i < count; i++)
        {
            var e = entries[i];
            if (e.Done || e.FromFrame == Time.FrameCount) continue;
            if (!e.Host.Exists()) { e.Done = true; continue; }
            double now = e.Real ? Time.RealtimeSinceStartup : Time.SinceStart;
            if (now < e.At) continue;
            e.Done = true;
            Runtime.Current.Guard(e.Host, e.Name is null ? "delayed call" : $"Invoke {e.Name}", _ => e.Call());
        }
        entries.RemoveAll(static e => e.Done);
    }
}
