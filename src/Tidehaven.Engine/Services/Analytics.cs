namespace Tidehaven.Engine;

/// <summary>What the analytics service's dependency check found.</summary>
public enum AnalyticsStatus
{
    Available,
    Unavailable,
}

/// <summary>
/// An analytics service: a start-up check (which may finish later, on any thread), then name-only events. Its
/// calls may throw; callers catch.
/// </summary>
public interface IAnalyticsService
{
    Task<AnalyticsStatus> CheckDependenciesAsync();

    /// <summary>Tries to repair what the check found missing; a second check gives the final status.</summary>
    Task FixDependenciesAsync();

    void EnableCollection();

    void LogEvent(string name);
}

/// <summary>No analytics at all: the check says unavailable and events go nowhere.</summary>
public sealed class NoAnalytics : IAnalyticsService
{
    public Task<AnalyticsStatus> CheckDependenciesAsync() => Task.FromResult(AnalyticsStatus.Unavailable);

    public Task FixDependenciesAsync() => Task.CompletedTask;

    public void EnableCollection() { }

    public void LogEvent(string name) { }
}
