using System.Diagnostics;

namespace Tidehaven.Engine;

/// <summary>The source of real time. The desktop runs on the system clock; tests step a manual one.</summary>
public interface IClock
{
    /// <summary>Seconds since the clock began; never decreases.</summary>
    double Now { get; }
}

public sealed class SystemClock : IClock
{
    readonly Stopwatch watch = Stopwatch.StartNew();
    public double Now => watch.Elapsed.TotalSeconds;
}

public sealed class ManualClock : IClock
{
    public double Now { get; private set; }
    public void Advance(double seconds)
    {
        if (seconds < 0) throw new ArgumentOutOfRangeException(nameof(seconds));
        Now += seconds;
    }
}
