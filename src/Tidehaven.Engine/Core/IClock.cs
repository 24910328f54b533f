
namespace Tidehaven.Engine;

/// <summary>The source of real time. The desktop runs on the system clock; tests step a manual one.</summary>
public interface IClock
{
    /// <summary>Seconds since the clock began; never decreases.</summary>
    double Now { get; }
}
