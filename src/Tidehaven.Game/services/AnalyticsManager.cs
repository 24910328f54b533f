using Tidehaven.Engine;
using Tidehaven.Game.Core;

namespace Tidehaven.Game.Services;

/// <summary>
/// Name-only analytics events for the whole game, through the platform's analytics service (on the desktop a local
/// file that nothing sends). At start it asks the service whether it can run; events asked for before it is ready
/// are dropped. The check may finish on another thread: its result is taken up here, on the main thread, so the
/// ready flag is only ever written and read there.
/// </summary>
public class AnalyticsManager : Component, IReportState
{
    static AnalyticsManager? _instance;

    public static AnalyticsManager? instance => Singleton.Find(ref _instance, includeInactive: true);

    /// <summary>The service is ready; set once, never back.</summary>
    [NonSerialized] public bool analyticsInitialized;
    /// <summary>Events handed to the service this run, "open_app" included.</summary>
    [NonSerialized] public int eventsSent;

    [NonSerialized] IAnalyticsService? service;
    [NonSerialized] Task<AnalyticsStatus>? check;
    [NonSerialized] bool fixing;
    [NonSerialized] bool finished;
    [NonSerialized] bool failureLogged;

    // The check starts as soon as the manager exists, so a service that is ready at once takes the first events.
    protected override void OnCreate()
    {
        _instance = this;
        service = PlatformServices.Analytics;
        check = Guard(service.CheckDependenciesAsync);
        TakeResult();
    }

    protected override void OnUpdate()
    {
        if (!finished) TakeResult();
    }

    // Polled from the main thread: whatever thread finishes the check, its continuation runs here.
    void TakeResult()
    {
        if (check is not { IsCompleted: true } done || service is null) return;
        var status = done.IsCompletedSuccessfully ? done.Result : AnalyticsStatus.Unavailable;
        if (status != AnalyticsStatus.Available && !fixing)
        {
            fixing = true;
            var svc = service;
            check = Guard(async () =>
            {
                await svc.FixDependenciesAsync().ConfigureAwait(false);
                return await svc.CheckDependenciesAsync().ConfigureAwait(false);
            });
            TakeResult();
            return;
        }
        finished = true;
        if (status != AnalyticsStatus.Available)
        {
            Log.Info($"Analytics: the service's dependencies could not be resolved ({status}); no events this run");
            return;
        }
        try
        {
            service.EnableCollection();
            service.LogEvent("open_app");
            eventsSent++;
        }
        catch (Exception ex)
        {
            Failed(ex);
        }
        analyticsInitialized = true;
        Log.Info($"Analytics: ready ({status})");
    }

    static Task<AnalyticsStatus> Guard(Func<Task<AnalyticsStatus>> start)
    {
        try { return start(); }
        catch (Exception ex) { return Task.FromException<AnalyticsStatus>(ex); }
    }

    /// <summary>Sends an event without parameters; dropped before the service is ready; never fails towards the caller.</summary>
    public void LogEvent(string e)
    {
        if (!analyticsInitialized || service is null) return;
        try
        {
            service.LogEvent(e);
            eventsSent++;
        }
        catch (Exception ex)
        {
            Failed(ex);
        }
    }

    // One line for a service that fails, not one an event.
    void Failed(Exception ex)
    {
        if (failureLogged) return;
        failureLogged = true;
        Log.Warning($"Analytics: an event could not be recorded ({ex.Message}); further failures are not logged");
    }

    public void Report(IDictionary<string, object?> values)
    {
        values["ready"] = analyticsInitialized;
        values["events"] = eventsSent;
    }
}
