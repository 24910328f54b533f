using System.Diagnostics;

namespace Tidehaven.Desktop.Platform;

/// <summary>
/// Holds the window to its frame rate without a display's vertical sync (a virtual display has none): after each
/// present it waits for the next frame's turn, on a clock of its own, sleeping for most of the wait and spinning the
/// last <see cref="SpinMs"/> milliseconds. The library's own wait sleeps all but a twentieth of it, and on a busy
/// machine a sleep wakes several milliseconds late, which shows as judder. Turns are counted from the first frame, so
/// a frame that comes late does not push the ones after it; one more than a frame late starts the count again.
/// </summary>
public sealed class FramePacer
{
    /// <summary>The end of a wait that is spun rather than slept.</summary>
    public const double SpinMs = 2.0;

    readonly Stopwatch clock = Stopwatch.StartNew();
    double next = double.NaN;
    int rate;

    /// <summary>Frames per second to hold; 0 or less waits for nothing.</summary>
    public int Rate
    {
        get => rate;
        set
        {
            if (value == rate) return;
            rate = value;
            next = double.NaN;
        }
    }

    /// <summary>Call right after each present.</summary>
    public void Wait()
    {
        if (rate <= 0) return;
        double period = 1000.0 / rate;
        double now = Now;
        if (double.IsNaN(next) || now > next + period) next = now + period;
        else next += period;
        double sleep = next - now - SpinMs;
        if (sleep >= 1) Thread.Sleep((int)sleep);
        while (Now < next) Thread.SpinWait(20);
    }

    double Now => clock.Elapsed.TotalMilliseconds;
}
