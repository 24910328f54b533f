using Tidehaven.Engine;
using Tidehaven.Game.Core;

namespace Tidehaven.Game.Services;

/// <summary>
/// Analytics. The desktop sends nothing anywhere: an event is only written to the error log, as the service's
/// own trace would be.
/// </summary>
public class AnalyticsManager : Component
{
    static AnalyticsManager? _instance;

    public static AnalyticsManager? instance => Singleton.Find(ref _instance, includeInactive: true);

    protected override void OnCreate() => _instance = this;

    /// <summary>Records an event without parameters; never fails towards the caller.</summary>
    public void LogEvent(string name) => Log.Error("LogEvent: " + name);
}
