using System.Runtime.InteropServices;

namespace Tidehaven.Desktop.Diagnostics;

/// <summary>
/// CPU time used so far, in milliseconds: by the calling thread, and by the whole process (the graphics driver's
/// own threads included: a software renderer rasterises on them). Read from the kernel without allocating; NaN where
/// the system has no such clock.
/// </summary>
public static partial class CpuClock
{
    const int ProcessClock = 2, ThreadClock = 3; // CLOCK_PROCESS_CPUTIME_ID, CLOCK_THREAD_CPUTIME_ID

    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    public static double ThreadMs => Read(ThreadClock);
    public static double ProcessMs => Read(ProcessClock);

    static double Read(int clock)
    {
        if (!OperatingSystem.IsLinux()) return double.NaN;
        try { return ClockGetTime(clock, out var t) == 0 ? t.Seconds * 1000.0 + t.Nanoseconds / 1e6 : double.NaN; }
        catch (DllNotFoundException) { return double.NaN; }
    }
}
