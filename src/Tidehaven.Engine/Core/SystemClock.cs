/*
 * Counts real seconds since construction with a monotonic Stopwatch, not the wall clock.
 */
using System.Diagnostics;

namespace Tidehaven.Engine;

public sealed class SystemClock : IClock
{
    readonly Stopwatch watch = Stopwatch.StartNew();
    public double Now => watch.Elapsed.TotalSeconds;
}
