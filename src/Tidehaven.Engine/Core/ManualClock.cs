/*
 * Time starts at zero and moves only through Advance, which throws on negative steps.
 */
namespace Tidehaven.Engine;

public sealed class ManualClock : IClock
{
    public double Now { get; private set; }
    public void Advance(double seconds)
    {
        if (seconds < 0) throw new ArgumentOutOfRangeException(nameof(seconds));
        Now += seconds;
    }
}
