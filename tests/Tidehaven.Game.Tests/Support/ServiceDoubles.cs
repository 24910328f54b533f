using Tidehaven.Engine;

namespace Tidehaven.Game.Tests.Support;

/// <summary>Analytics that records every event, ready once <see cref="Finish"/> (or at once when made ready).</summary>
public sealed class RecordingAnalytics : IAnalyticsService
{
    readonly TaskCompletionSource<AnalyticsStatus> check = new(TaskCreationOptions.RunContinuationsAsynchronously);
    public readonly List<string> Events = new();
    public bool Throws;
    public int Checks;

    public RecordingAnalytics(bool ready = true)
    {
        if (ready) check.SetResult(AnalyticsStatus.Available);
    }

    /// <summary>Ends the start-up check, from a worker thread as a real service would.</summary>
    public void Finish(AnalyticsStatus status) => Task.Run(() => check.SetResult(status)).Wait();

    public Task<AnalyticsStatus> CheckDependenciesAsync()
    {
        Checks++;
        return check.Task;
    }

    public Task FixDependenciesAsync() => Task.CompletedTask;

    public void EnableCollection() { }

    public void LogEvent(string name)
    {
        if (Throws) throw new IOException("disk full");
        Events.Add(name);
    }
}

/// <summary>
/// A store double for the tests only: it knows the products it is given, takes purchases and reports each one back
/// at once, as a store that confirms everything would.
/// </summary>
public sealed class StoreDouble : IStoreService, IStoreController
{
    IStoreListener? listener;
    public readonly List<string> Registered = new();
    public readonly List<(string id, PurchaseProcessingResult result)> Results = new();
    public readonly List<string> Confirmed = new();

    public void Initialize(IStoreListener storeListener, IReadOnlyList<string> consumableIds)
    {
        listener = storeListener;
        Registered.AddRange(consumableIds);
        storeListener.OnInitialized(this);
    }

    public StoreProduct? WithID(string id) => Registered.Contains(id) ? new StoreProduct(id, "R$ 4,99") : null;

    public void InitiatePurchase(StoreProduct product) => Results.Add((product.id, listener!.ProcessPurchase(product)));

    public void ConfirmPendingPurchase(StoreProduct product) => Confirmed.Add(product.id);
}

/// <summary>
/// An advertising service the test drives: it says what is ready as told, records what it is asked, and ends a
/// shown video or interstitial only when the test says how.
/// </summary>
public sealed class AdvertDouble : IAdvertService
{
    public readonly List<string> Calls = new();
    public bool InterstitialReady;
    public bool RewardedAvailable = true;
    public bool HasBanner = true;
    public bool Focus;
    bool bannerUp;

    public AdvertEvents Events { get; } = new();
    public string Version => "double";
    public void ValidateIntegration() => Calls.Add("validate");
    public void Init(string appKey) => Calls.Add("init " + appKey);
    public void LoadBanner(int width, int height) => Calls.Add($"load banner {width}x{height}");
    public void DisplayBanner()
    {
        Calls.Add("display banner");
        bannerUp = HasBanner;
    }
    public void HideBanner()
    {
        Calls.Add("hide banner");
        bannerUp = false;
    }
    public void DestroyBanner() => bannerUp = false;
    public bool BannerDisplayed => bannerUp;
    public bool IsInterstitialReady() => InterstitialReady;
    public void LoadInterstitial() => Calls.Add("load interstitial");
    public void ShowInterstitial() => Calls.Add("show interstitial");
    public void LoadRewardedVideo() => Calls.Add("load rewarded");
    public void ShowRewardedVideo() => Calls.Add("show rewarded");
    public bool IsRewardedVideoAvailable() => RewardedAvailable;
    public void OnApplicationPause(bool paused) { }
    public bool TakesFocus => Focus;

    public int Count(string call) => Calls.Count(c => c == call);

    /// <summary>The shown video watched to its end: rewarded, then closed.</summary>
    public void Watched()
    {
        Events.RaiseRewarded(1, "video");
        Events.RaiseRewardedClosed();
    }

    public void ClosedEarly() => Events.RaiseRewardedClosed();

    public void InterstitialClosed() => Events.RaiseInterstitialClosed();
}
