/*
 * Drives routines through a TestWorld frame by frame and checks when each step runs and what ends
 * it. A test creates the world, adds a Host component to a new scene object, starts local iterator
 * methods on it and calls Frame or Frames to let time pass. The iterators report through captured
 * variables or the host's own fields. StartRoutine runs a body up to its first yield at once, so
 * expected counts include one step before any frame.
 */
using System.Collections;
using Tidehaven.Engine;

namespace Tidehaven.Engine.Tests.Core;

public class RoutineTests
{
    sealed class Host : Component
    {
        public readonly List<string> steps = new();
        public int calls;
        /// <summary>
        /// Reached by its name as a string through Invoke, so a rename must keep the nameof uses
        /// below in step.
        /// </summary>
        public void Ping() => calls++;
    }

    /// <summary>
    /// Each call makes a separate scene object; two hosts share an owner only where a test adds the
    /// second one itself.
    /// </summary>
    static Host NewHost() => new SceneObject("host").AddComponent<Host>();

    [Fact]
    public void The_first_segment_runs_inside_the_start_call_and_null_waits_one_frame()
    {
        using var w = new TestWorld();
        var h = NewHost();
        IEnumerator Body() { h.steps.Add("a"); yield return null; h.steps.Add("b"); yield return null; h.steps.Add("c"); }

        var r = h.StartRoutine(Body());
        Assert.Equal(new[] { "a" }, h.steps);
        w.Frame();
        Assert.Equal(new[] { "a", "b" }, h.steps);
        // One segment is still to run. The handle reads as ended in the same frame in which the
        // body runs off its end.
        Assert.True(r.IsRunning);
        w.Frame();
        Assert.Equal(new[] { "a", "b", "c" }, h.steps);
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void Scaled_waits_stall_at_time_scale_zero_while_real_waits_continue()
    {
        using var w = new TestWorld();
        var h = NewHost();
        bool scaledDone = false, realDone = false;
        IEnumerator Scaled() { yield return Wait.Seconds(0.5); scaledDone = true; }
        IEnumerator Real() { yield return Wait.RealSeconds(0.5); realDone = true; }
        h.StartRoutine(Scaled());
        h.StartRoutine(Real());

        Time.TimeScale = 0;
        // 60 frames of 0.1 s give about 6 s of real time but no scaled time, so only the real wait
        // can end.
        w.Frames(60, 0.1f);
        Assert.False(scaledDone);
        Assert.True(realDone);

        Time.TimeScale = 1;
        // Four frames add 0.4 s of scaled time, short of 0.5, and the fifth completes it. The
        // frames at scale zero have counted for nothing.
        w.Frames(4, 0.1f);
        Assert.False(scaledDone);
        w.Frame(0.1f);
        Assert.True(scaledDone);
    }

    [Fact]
    public void One_wait_shared_by_routines_started_apart_times_each_from_its_own_yield_and_waiting_allocates_nothing()
    {
        using var w = new TestWorld();
        var h = NewHost();
        // The run records 23 entries, so with room for 64 the list does not grow and adds no
        // allocation to the measured part.
        var ends = new List<(string who, int frame)>(64);
        var kept = new WaitSeconds(0.5);
        IEnumerator Loop(string who, RoutineWait wait)
        {
            while (true)
            {
                yield return wait;
                ends.Add((who, Time.FrameCount));
            }
        }
        // The factory gives back the instance it gave before: the same duration is one wait for everybody.
        Assert.Same(Wait.Seconds(0.5), Wait.Seconds(0.5));
        Assert.Same(Wait.Frames(3), Wait.Frames(3));
        Func<bool> never = static () => false;
        Assert.Same(Wait.Until(never), Wait.Until(never));

        // One wait object serves both a and b, started ten frames apart, so the time waited has to
        // be kept for each routine and not in the wait.
        h.StartRoutine(Loop("a", kept));
        w.Frames(10, 0.1f);
        h.StartRoutine(Loop("b", kept));
        h.StartRoutine(Loop("c", Wait.Seconds(0.5)));
        w.Frames(5, 0.1f);
        // From frame 0, a needs five frames of 0.1 s and resumes at 5 and 10; b and c start at
        // frame 10 and resume at 15.
        Assert.Equal(new[] { ("a", 5), ("a", 10) }, ends.Where(e => e.who == "a").Take(2));
        Assert.Equal(("b", 15), ends.Single(e => e.who == "b"));
        Assert.Equal(("c", 15), ends.Single(e => e.who == "c"));

        // By now each loop has resumed at least once, so first-run costs fall outside the
        // measurement, which counts this thread only.
        long before = GC.GetAllocatedBytesForCurrentThread();
        w.Frames(30, 0.1f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Frames 16 to 45 hold six resumes of each routine: at 20, 25, 30, 35, 40 and 45.
        Assert.Equal(3 * 6, ends.Count(e => e.frame > 15));
    }

    [Fact]
    public void Zero_second_wait_resumes_next_frame()
    {
        using var w = new TestWorld();
        var h = NewHost();
        int n = 0;
        IEnumerator Body() { n++; yield return new WaitSeconds(0); n++; }
        h.StartRoutine(Body());
        Assert.Equal(1, n);
        w.Frame();
        Assert.Equal(2, n);
    }

    [Theory]
    [InlineData(3, 1f, 3)]
    [InlineData(3, 0f, 3)]   // frames pass at time scale 0 too
    [InlineData(0, 1f, 1)]   // never less than the next frame
    public void A_frame_wait_resumes_after_that_many_frames(int frames, float scale, int expected)
    {
        using var w = new TestWorld();
        var h = NewHost();
        int resumedAt = -1;
        int from = Time.FrameCount;
        IEnumerator Body() { yield return Wait.Frames(frames); resumedAt = Time.FrameCount - from; }
        Time.TimeScale = scale;
        h.StartRoutine(Body());

        // Stops one frame short to catch an early resume; for an expected 1 that is zero frames.
        // The five frames that follow let a late resume show up as a wrong number.
        w.Frames(expected - 1);
        Assert.Equal(-1, resumedAt);
        w.Frames(5);
        Assert.Equal(expected, resumedAt);
    }

    [Fact]
    public void A_yield_of_something_that_is_no_wait_waits_a_frame_and_is_reported_once()
    {
        using var w = new TestWorld();
        var h = NewHost();
        int n = 0;
        IEnumerator Body() { while (true) { n++; yield return 0.5f; } }
        h.StartRoutine(Body());
        h.StartRoutine(Body());

        // Each routine runs once at its start and once in each of three frames, which makes 2 x 4
        // = 8 yields but only two messages.
        w.Frames(3);
        Assert.Equal(8, n);
        Assert.Equal(2, w.Log.Errors.Count(e => e.StartsWith("Routine of 'host' (Host) yielded Single '0.5', which is no wait")));
    }

    [Fact]
    public void Conditions_nested_routines_and_waiting_on_another_routine()
    {
        using var w = new TestWorld();
        var h = NewHost();
        bool gate = false;
        IEnumerator Inner() { h.steps.Add("inner1"); yield return null; h.steps.Add("inner2"); }
        IEnumerator Other() { yield return Wait.Until(() => gate); h.steps.Add("other"); }
        IEnumerator Outer(Routine other)
        {
            // The nested iterator starts inside the start call, and the outer body goes on in the
            // same frame in which the inner one ends.
            yield return Inner();
            h.steps.Add("after-inner");
            yield return other;
            h.steps.Add("after-other");
            yield return Wait.While(() => false); // already false: no frame lost
            h.steps.Add("end");
        }

        var other = h.StartRoutine(Other());
        h.StartRoutine(Outer(other));
        Assert.Equal(new[] { "inner1" }, h.steps);
        w.Frame();
        Assert.Equal(new[] { "inner1", "inner2", "after-inner" }, h.steps);
        w.Frames(3);
        Assert.Equal(3, h.steps.Count);
        gate = true;
        // Two frames are allowed, so the test does not fix whether Outer goes on in the frame in
        // which Other ends or in the one after.
        w.Frame();
        w.Frame();
        Assert.Equal(new[] { "inner1", "inner2", "after-inner", "other", "after-other", "end" }, h.steps);
    }

    [Fact]
    public void Routines_end_with_deactivation_destruction_or_stop()
    {
        using var w = new TestWorld();
        var h = NewHost();
        IEnumerator Forever() { while (true) yield return null; }
        var a = h.StartRoutine(Forever());
        var b = h.StartRoutine(Forever());
        h.StopRoutine(a);
        Assert.False(a.IsRunning);
        Assert.True(b.IsRunning);

        // Deactivation ends the routine at once, with no frame in between, while destruction below
        // is checked only after a frame.
        h.Owner.SetActive(false);
        Assert.False(b.IsRunning);

        h.Owner.SetActive(true);
        var c = h.StartRoutine(Forever());
        EngineObject.Destroy(h.Owner);
        w.Frame();
        Assert.False(c.IsRunning);
    }

    [Fact]
    public void Stopping_one_components_routines_leaves_the_others_and_an_old_handle_stops_nothing_new()
    {
        using var w = new TestWorld();
        var a = NewHost();
        // Sits on the same scene object as a, so stopping the routines of a must go by component
        // and not by owner.
        var b = a.Owner.AddComponent<Host>();
        var other = NewHost();
        IEnumerator Forever() { while (true) yield return null; }
        IEnumerator Once() { yield return null; }
        var done = a.StartRoutine(Once());
        w.Frames(2);
        Assert.False(done.IsRunning);

        var ra = a.StartRoutine(Forever());
        var rb = b.StartRoutine(Forever());
        var ro = other.StartRoutine(Forever());
        // This handle's routine has already run to its end. Stopping it again, by either way, must
        // not touch ra, which started later.
        done.Stop();
        a.StopRoutine(done);
        Assert.True(ra.IsRunning);

        a.StopAllRoutines();
        w.Frame();
        Assert.Equal((false, true, true), (ra.IsRunning, rb.IsRunning, ro.IsRunning));

        w.Runtime.UnloadScene(w.Runtime.ActiveScene);
        Assert.Equal((false, false), (rb.IsRunning, ro.IsRunning));
    }

    [Fact]
    public void An_exception_inside_a_routine_stops_that_routine_only()
    {
        using var w = new TestWorld();
        var h = NewHost();
        int ticks = 0;
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("bad step"); }
        IEnumerator Good() { while (true) { ticks++; yield return null; } }
        var bad = h.StartRoutine(Bad());
        h.StartRoutine(Good());
        // Bad throws in the first of these frames. Good still gets that frame and the next two, so
        // its ticks are 1 + 3 = 4.
        w.Frames(3);
        Assert.False(bad.IsRunning);
        Assert.Equal(4, ticks);
        Assert.Contains(w.Log.Errors, e => e.StartsWith("Exception in routine of 'host' (Host): InvalidOperationException: bad step"));
    }

    [Fact]
    public void Delayed_calls_by_name_honour_scaled_and_real_time_and_die_with_their_host()
    {
        using var w = new TestWorld();
        var h = NewHost();
        // Even a delay of zero leaves the call pending until the next frame.
        h.Invoke(nameof(Host.Ping), 0);
        Assert.True(h.IsInvoking(nameof(Host.Ping)));
        w.Frame();
        Assert.Equal(1, h.calls);

        Time.TimeScale = 0;
        h.Invoke(nameof(Host.Ping), 0.1f);
        h.Invoke(nameof(Host.Ping), 0.1f, realTime: true);
        // Only the real-time call comes due at scale zero and takes calls from 1 to 2; the scaled
        // one stays pending.
        w.Frames(10);
        Assert.Equal(2, h.calls);

        // Drops the pending scaled call, which would raise calls to 3 once time moves again.
        h.CancelInvoke();
        Time.TimeScale = 1;
        w.Frames(10);
        Assert.Equal(2, h.calls);

        // An unknown name is reported inside the Invoke call itself, without a frame and without
        // an exception.
        h.Invoke("NoSuchThing", 0);
        Assert.Contains("Invoke: 'Host' on 'host' has no operation 'NoSuchThing'", w.Log.Errors);

        // The host is destroyed before this comes due. A step of 100 would stand out from those of
        // Ping if it still ran.
        h.After(0.05f, () => h.calls += 100);
        EngineObject.Destroy(h.Owner);
        w.Frames(10);
        Assert.Equal(2, h.calls);
    }
}
