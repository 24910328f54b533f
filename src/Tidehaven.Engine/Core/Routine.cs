using System.Collections;
using System.Runtime.InteropServices;

namespace Tidehaven.Engine;

/// <summary>
/// A running iterator hosted by a component. Yield null for a frame, a <see cref="RoutineWait"/> (see
/// <see cref="Wait"/>), another routine to wait for it, or an iterator to run it nested. It ends with its host's
/// destruction or its object's deactivation. A handle is never reused for another routine, so stopping an old one
/// is harmless.
/// </summary>
public sealed class Routine
{
    // The innermost iterator running, and the ones it was started from (most routines never nest).
    IEnumerator? top;
    Stack<IEnumerator>? outer;
    RoutineWait? wait;
    WaitState waitState;
    Routine? waitingOn;
    bool reportedUnknown;
    internal int lastStepFrame = -1;

    internal Routine(Component host, IEnumerator body)
    {
        Host = host;
        top = body;
    }

    /// <summary>Bumped whenever a routine ends, so the runner tidies its list only after one did.</summary>
    internal static int Ended;

    public Component Host { get; }
    public bool IsRunning { get; private set; } = true;

    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        Ended++;
        top = null;
        outer?.Clear();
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
            if (wait.KeepWaiting(in waitState)) return true;
            wait = null;
        }
        while (IsRunning)
        {
            var current = top!;
            bool moved;
            try { moved = current.MoveNext(); }
            catch (Exception ex)
            {
                Log.Exception(ex, $"Exception in routine of '{Host.Owner?.Name}' ({Host.GetType().Name})");
                Stop();
                return false;
            }
            if (!IsRunning) return false; // stopped from inside its own body
            if (!moved)
            {
                if (outer is { Count: > 0 }) { top = outer.Pop(); continue; }
                top = null;
                IsRunning = false;
                Ended++;
                return false;
            }
            switch (current.Current)
            {
                case null:
                    return true;
                case RoutineWait w:
                    w.Begin(ref waitState);
                    if (w.TestAtOnce && !w.KeepWaiting(in waitState)) continue;
                    wait = w;
                    return true;
                case Routine r:
                    if (!r.IsRunning) continue;
                    waitingOn = r;
                    return true;
                case IEnumerator nested:
                    (outer ??= new Stack<IEnumerator>()).Push(current);
                    top = nested;
                    continue;
                default:
                    // Most likely a number meant as seconds; it waits a frame, as null does, and says so once.
                    if (!reportedUnknown)
                    {
                        reportedUnknown = true;
                        Log.Error($"Routine of '{Host.Owner?.Name}' ({Host.GetType().Name}) yielded {current.Current.GetType().Name} '{current.Current}', which is no wait; it waits one frame");
                    }
                    return true;
            }
        }
        return false;
    }
}

/// <summary>
/// Steps the running routines once per frame in the order they started. Each host keeps its own list, so stopping
/// a component's routines costs only what it runs, and a scene teardown stays linear in its size.
/// </summary>
internal sealed class RoutineRunner
{
    readonly List<Routine> running = new();
    int endedSeen = -1;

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
        (host.routines ??= new List<Routine>()).Add(r);
        r.Step();
        return r;
    }

    public void Step()
    {
        int frame = Time.FrameCount;
        // The routines there when the step began: one started meanwhile goes at the end, and nothing leaves the list
        // before Compact, so a view of its first entries stays right even if adding moved it.
        var now = CollectionsMarshal.AsSpan(running);
        for (int i = 0; i < now.Length; i++)
        {
            var r = now[i];
            if (!r.IsRunning || r.lastStepFrame == frame) continue;
            // An object switched off stops its routines there and then; a host destroyed this frame stops here.
            if (r.Host.destroyed) { r.Stop(); continue; }
            r.Step();
        }
        Compact();
    }

    /// <summary>Drops ended routines from the frame list and from their hosts' lists, once some routine has ended.</summary>
    void Compact()
    {
        if (endedSeen == Routine.Ended) return;
        endedSeen = Routine.Ended;
        int kept = 0;
        for (int i = 0; i < running.Count; i++)
        {
            var r = running[i];
            if (r.IsRunning) { running[kept++] = r; continue; }
            r.Host.routines?.Remove(r);
        }
        running.RemoveRange(kept, running.Count - kept);
    }

    public void StopAll(Component host)
    {
        if (host.routines is not { } list) return;
        // Stop only marks a routine ended; the lists shrink at the next step.
        foreach (var r in list) r.Stop();
    }

    public void StopAllOnObject(SceneObject o)
    {
        foreach (var c in o.components) StopAll(c);
    }
}

/// <summary>Calls waiting for a delay of scaled or real time, each tied to the component that asked for it.</summary>
internal sealed class DelayedCalls
{
    sealed class Entry
    {
        public Component Host = null!;
        public string? Name;
        public Action Call = null!;
        public double At;
        public bool Real;
        public int FromFrame;
        public bool Done;
    }

    readonly List<Entry> entries = new();
    // Finished entries, kept for the next calls: a sound or an effect asks for one every few frames.
    readonly Stack<Entry> spare = new();

    public void Add(Component host, string? name, Action call, float delay, bool real)
    {
        var e = spare.Count > 0 ? spare.Pop() : new Entry();
        e.Host = host;
        e.Name = name;
        e.Call = call;
        e.Real = real;
        e.FromFrame = Time.FrameCount;
        e.At = (real ? Time.RealtimeSinceStartup : Time.SinceStart) + Math.Max(0, delay);
        e.Done = false;
        entries.Add(e);
        host.pendingDelays++;
    }

    // Entries finished or cancelled since the list was last tidied.
    int done;

    void Finish(Entry e)
    {
        if (e.Done) return;
        e.Done = true;
        e.Host.pendingDelays--;
        done++;
    }

    public void Cancel(Component host, string? name)
    {
        // Teardown cancels for every component; most have nothing pending.
        if (host.pendingDelays == 0) return;
        foreach (var e in entries) if (e.Host == host && (name is null || e.Name == name)) Finish(e);
    }

    public bool IsPending(Component host, string? name)
    {
        if (host.pendingDelays == 0) return false;
        foreach (var e in entries)
            if (!e.Done && e.Host == host && (name is null || e.Name == name)) return true;
        return false;
    }

    public void Run()
    {
        if (entries.Count == 0) return;
        int count = entries.Count;
        for (int i = 0; i < count; i++)
        {
            var e = entries[i];
            if (e.Done || e.FromFrame == Time.FrameCount) continue;
            if (!e.Host.Exists()) { Finish(e); continue; }
            double now = e.Real ? Time.RealtimeSinceStartup : Time.SinceStart;
            if (now < e.At) continue;
            Finish(e);
            var host = e.Host;
            try { e.Call(); }
            catch (Exception ex) { Runtime.ReportCallbackException(host, e.Name is null ? "delayed call" : "Invoke " + e.Name, ex); }
        }
        if (done > 0) Tidy();
    }

    void Tidy()
    {
        done = 0;
        int kept = 0;
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (!e.Done) { entries[kept++] = e; continue; }
            // Let go of what the call held, so a kept entry does not keep its host or closure alive.
            e.Host = null!;
            e.Call = null!;
            e.Name = null;
            spare.Push(e);
        }
        entries.RemoveRange(kept, entries.Count - kept);
    }
}
