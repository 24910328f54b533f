namespace Tidehaven.Engine;

/// <summary>An advertising service's error: its code and its text, for the log only.</summary>
public readonly record struct AdvertError(int Code, string Description)
{
    public override string ToString() => $"{Code} {Description}";
}

/// <summary>
/// The events of an advertising service, delivered on the main thread. Only the ones the game acts on (or logs)
/// are here; a service raises them through the <c>Raise</c> calls.
/// </summary>
public sealed class AdvertEvents
{
    public event Action? Initialised;
    public event Action? RewardedOpened;
    public event Action? RewardedClosed;
    public event Action<bool>? RewardedAvailabilityChanged;
    public event Action? RewardedStarted;
    public event Action? RewardedEnded;
    /// <summary>A rewarded video watched to its end: the amount and the name the service reports.</summary>
    public event Action<int, string>? Rewarded;
    public event Action<AdvertError>? RewardedShowFailed;
    public event Action? RewardedClicked;
    public event Action? InterstitialReady;
    public event Action<AdvertError>? InterstitialLoadFailed;
    public event Action? InterstitialShowSucceeded;
    public event Action<AdvertError>? InterstitialShowFailed;
    public event Action? InterstitialClicked;
    public event Action? InterstitialOpened;
    public event Action? InterstitialClosed;
    public event Action? BannerLoaded;
    public event Action<AdvertError>? BannerLoadFailed;
    public event Action? BannerClicked;
    /// <summary>An impression was counted; the text is the service's description of it.</summary>
    public event Action<string>? ImpressionSucceeded;

    public void RaiseInitialised() => Initialised?.Invoke();
    public void RaiseRewardedOpened() => RewardedOpened?.Invoke();
    public void RaiseRewardedClosed() => RewardedClosed?.Invoke();
    public void RaiseRewardedAvailabilityChanged(bool available) => RewardedAvailabilityChanged?.Invoke(available);
    public void RaiseRewardedStarted() => RewardedStarted?.Invoke();
    public void RaiseRewardedEnded() => RewardedEnded?.Invoke();
    public void RaiseRewarded(int amount, string name) => Rewarded?.Invoke(amount, name);
    public void RaiseRewardedShowFailed(AdvertError error) => RewardedShowFailed?.Invoke(error);
    public void RaiseRewardedClicked() => RewardedClicked?.Invoke();
    public void RaiseInterstitialReady() => InterstitialReady?.Invoke();
    public void RaiseInterstitialLoadFailed(AdvertError error) => InterstitialLoadFailed?.Invoke(error);
    public void RaiseInterstitialShowSucceeded() => InterstitialShowSucceeded?.Invoke();
    public void RaiseInterstitialShowFailed(AdvertError error) => InterstitialShowFailed?.Invoke(error);
    public void RaiseInterstitialClicked() => InterstitialClicked?.Invoke();
    public void RaiseInterstitialOpened() => InterstitialOpened?.Invoke();
    public void RaiseInterstitialClosed() => InterstitialClosed?.Invoke();
    public void RaiseBannerLoaded() => BannerLoaded?.Invoke();
    public void RaiseBannerLoadFailed(AdvertError error) => BannerLoadFailed?.Invoke(error);
    public void RaiseBannerClicked() => BannerClicked?.Invoke();
    public void RaiseImpressionSucceeded(string description) => ImpressionSucceeded?.Invoke(description);
}

/// <summary>
/// An advertising service: a banner at the bottom of the screen, interstitials and rewarded videos. Everything runs
/// on the main thread; what happens to an advert comes back through <see cref="Events"/>.
/// </summary>
public interface IAdvertService
{
    AdvertEvents Events { get; }

    string Version { get; }

    void ValidateIntegration();

    void Init(string appKey);

    /// <summary>Loads a banner of the given size (in points) at the bottom of the screen.</summary>
    void LoadBanner(int width, int height);

    void DisplayBanner();

    /// <summary>Hides the banner; it can be displayed again without a new load.</summary>
    void HideBanner();

    /// <summary>The banner goes for good.</summary>
    void DestroyBanner();

    /// <summary>True while a banner is on screen.</summary>
    bool BannerDisplayed { get; }

    bool IsInterstitialReady();

    void LoadInterstitial();

    void ShowInterstitial();

    void LoadRewardedVideo();

    void ShowRewardedVideo();

    bool IsRewardedVideoAvailable();

    void OnApplicationPause(bool paused);

    /// <summary>
    /// Whether a shown advert takes the window's focus, as a full-screen advert of the platform does. One that does
    /// not (a panel drawn by the game itself) brings no focus loss, so nothing skips the next save for it.
    /// </summary>
    bool TakesFocus { get; }

    /// <summary>The service's own frame, on real time; a service drawn by the game counts down here.</summary>
    void Update(float realSeconds) { }

    /// <summary>True while the service's own rewarded panel is on screen.</summary>
    bool PlaceholderOpen => false;

    /// <summary>Real seconds left before the open panel has been watched to its end.</summary>
    float PlaceholderSecondsLeft => 0f;

    /// <summary>The player closes the panel early: nothing is paid.</summary>
    void ClosePlaceholder() { }
}

/// <summary>
/// A service with no advertiser behind it: no banner ever loads and no interstitial is ever ready, each failing with
/// its error; what a rewarded video does is the service's own.
/// </summary>
public abstract class OfflineAdverts(AdvertError noBanner, AdvertError noInterstitial) : IAdvertService
{
    public AdvertEvents Events { get; } = new();
    public abstract string Version { get; }
    public void ValidateIntegration() { }
    public virtual void Init(string appKey) { }
    public void LoadBanner(int width, int height) => Events.RaiseBannerLoadFailed(noBanner);
    public void DisplayBanner() { }
    public void HideBanner() { }
    public void DestroyBanner() { }
    public bool BannerDisplayed => false;
    public bool IsInterstitialReady() => false;
    public void LoadInterstitial() { }
    public void ShowInterstitial() => Events.RaiseInterstitialShowFailed(noInterstitial);
    public void LoadRewardedVideo() { }
    public abstract void ShowRewardedVideo();
    public abstract bool IsRewardedVideoAvailable();
    public void OnApplicationPause(bool paused) { }
    public bool TakesFocus => false;
}

/// <summary>No advertising service at all: nothing loads, nothing is ever ready, a rewarded video fails to show.</summary>
public sealed class NoAdverts() : OfflineAdverts(None, None)
{
    static readonly AdvertError None = new(0, "no advertising service");

    public override string Version => "none";
    public override void ShowRewardedVideo() => Events.RaiseRewardedShowFailed(None);
    public override bool IsRewardedVideoAvailable() => false;
}
