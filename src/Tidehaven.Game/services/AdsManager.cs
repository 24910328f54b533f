using System.Numerics;
using System.Collections;
using System.Reflection;
using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Economy;
using Tidehaven.Game.Shop;
using Tidehaven.Game.Story;

namespace Tidehaven.Game.Services;

/// <summary>
/// The one owner of every advert: the bottom banner, the interstitials some screens ask for (paced: the first of a
/// run as soon as one is ready, later ones 300 s of real time apart) and the rewarded videos of the energy popup
/// and the reward ladder. It talks to <see cref="PlatformServices.Adverts"/>; the desktop's service shows no
/// adverts, only a local panel in place of a rewarded video.
/// </summary>
public class AdsManager : Component, IReportState
{
    static AdsManager? _instance;

    public static AdsManager? instance => Singleton.Find(ref _instance, includeInactive: true);

    /// <summary>Seconds of real time between two interstitials.</summary>
    public const float InterestialWait = 300f;
    /// <summary>Seconds of scaled time outside cinematics before the first banner.</summary>
    public const float FirstBannerDelay = 5f;
    /// <summary>Real seconds between a request and the advert it asks for.</summary>
    public const float ShowDelay = 0.5f;
    public const int BannerWidth = 320, BannerHeight = 50, BannerButtonSize = 26;
    public const string RemoveAdsName = "remove_ads";
    /// <summary>The application key when the build sets none.</summary>
    public const string DefaultAppKey = "807356214";

    /// <summary>True once a banner has been asked for in this run.</summary>
    [NonSerialized] public bool bannerLoaded;
    /// <summary>The remove-ads offer button: shown only while a banner is on screen.</summary>
    public SceneObject? noAdsButton;
    /// <summary>The remove-ads offer's screen.</summary>
    public SceneObject? removeAdsScreen;
    /// <summary>The offer's price and buy button.</summary>
    public MoneyView? moneyView;
    /// <summary>Sized at start to the banner's size on this screen.</summary>
    public RectTransform? bannerExample;
    public RectTransform? bannerButtonExample;
    [NonSerialized] public float curTimeToCheckBanner;
    /// <summary>No interstitial has been shown yet in this run.</summary>
    [NonSerialized] public bool firstTime = true;
    /// <summary>No interstitial wait holds interstitials back.</summary>
    [NonSerialized] public bool interestialReady = true;
    /// <summary>True while the wait between two interstitials runs.</summary>
    [NonSerialized] public bool counting;
    /// <summary>What the energy video being shown will pay.</summary>
    [NonSerialized] public Reward? currentReward;
    /// <summary>The rewarded video being shown is a step of the reward ladder.</summary>
    [NonSerialized] public bool treeVideos;
    /// <summary>The game wants the banner up (between a screen's close and the next one's open).</summary>
    [NonSerialized] public bool bannerShown;

    IAdvertService? subscribed;
    // Set when the energy video raised the save lock, so its end can lower it again.
    bool rewardLock;
    // Between a rewarded request and the end of its video: a second request waits its turn.
    bool rewardPending;
    readonly Dictionary<string, object?> placeholderReport = new();

    /// <summary>The application key of this build (the Tidehaven.Game project's AdvertAppKey), else the default.</summary>
    public static string AppKey { get; } = typeof(AdsManager).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
        .FirstOrDefault(a => a.Key == "AdvertAppKey")?.Value is { Length: > 0 } key ? key : DefaultAppKey;

    static IAdvertService Service => PlatformServices.Adverts;

    static bool AdsRemoved => Global.instance is { removeAds: true };

    protected override void OnCreate() => _instance = this;

    protected override void OnStart()
    {
        Log.Info("Adverts: checking the integration");
        Service.ValidateIntegration();
        Log.Info("Adverts: service version " + Service.Version);
        Log.Info("Adverts: initialising");
        Service.Init(AppKey);
        float dpi = Engine.Screen.Dpi;
        if (bannerExample.Exists()) bannerExample!.sizeDelta = new Vector2(Scaled(dpi, BannerWidth), Scaled(dpi, BannerHeight));
        if (bannerButtonExample.Exists()) bannerButtonExample!.sizeDelta = new Vector2(Scaled(dpi, BannerButtonSize), Scaled(dpi, BannerButtonSize));
    }

    /// <summary>A length in points at 160 dpi, in pixels at <paramref name="dpi"/>; halves go to the even neighbour.</summary>
    public static float Scaled(float dpi, int points) => MathF.Round(dpi * points / 160f, MidpointRounding.ToEven);

    // Subscribed once per service: a manager enabled again must not pay one video twice.
    protected override void OnEnable()
    {
        if (ReferenceEquals(subscribed, Service)) return;
        Unsubscribe();
        subscribed = Service;
        var e = subscribed.Events;
        e.Initialised += OnInitialised;
        e.RewardedOpened += OnRewardedOpened;
        e.RewardedClosed += OnRewardedClosed;
        e.RewardedAvailabilityChanged += OnRewardedAvailability;
        e.RewardedEnded += OnRewardedEnded;
        e.Rewarded += OnRewarded;
        e.RewardedShowFailed += OnRewardedShowFailed;
        e.RewardedClicked += OnRewardedClicked;
        e.InterstitialLoadFailed += OnInterstitialLoadFailed;
        e.InterstitialShowSucceeded += OnInterstitialShowSucceeded;
        e.InterstitialShowFailed += OnInterstitialShowFailed;
        e.InterstitialClicked += OnInterstitialClicked;
        e.InterstitialClosed += OnInterstitialClosed;
        e.BannerLoadFailed += OnBannerLoadFailed;
        e.BannerClicked += OnBannerClicked;
        e.ImpressionSucceeded += OnImpression;
    }

    protected override void OnDestroy() => Unsubscribe();

    void Unsubscribe()
    {
        if (subscribed is null) return;
        var e = subscribed.Events;
        e.Initialised -= OnInitialised;
        e.RewardedOpened -= OnRewardedOpened;
        e.RewardedClosed -= OnRewardedClosed;
        e.RewardedAvailabilityChanged -= OnRewardedAvailability;
        e.RewardedEnded -= OnRewardedEnded;
        e.Rewarded -= OnRewarded;
        e.RewardedShowFailed -= OnRewardedShowFailed;
        e.RewardedClicked -= OnRewardedClicked;
        e.InterstitialLoadFailed -= OnInterstitialLoadFailed;
        e.InterstitialShowSucceeded -= OnInterstitialShowSucceeded;
        e.InterstitialShowFailed -= OnInterstitialShowFailed;
        e.InterstitialClicked -= OnInterstitialClicked;
        e.InterstitialClosed -= OnInterstitialClosed;
        e.BannerLoadFailed -= OnBannerLoadFailed;
        e.BannerClicked -= OnBannerClicked;
        e.ImpressionSucceeded -= OnImpression;
        subscribed = null;
    }

    protected override void OnUpdate()
    {
        Service.Update(Engine.Time.UnscaledDeltaTime);
        FirstBanner();
    }

    // The first banner comes after a few seconds of play: not while the game is paused, during a cinematic or
    // behind the loading screen (whose end shows the first banner itself).
    void FirstBanner()
    {
        if (bannerLoaded || CinematicSystem.instance is not { } cinematics || cinematics.isOnCinematic) return;
        if (Global.instance is { isInLoadScreen: true } || LoadScreenManager.instance is { } load && load.IsOpen()) return;
        curTimeToCheckBanner += Engine.Time.DeltaTime;
        if (curTimeToCheckBanner <= FirstBannerDelay) return;
        bannerLoaded = true;
        LoadBanner();
        ShowBanner();
        curTimeToCheckBanner = 0f;
        Log.Info("loading banner via ads manager");
    }

    protected override void OnFocus(bool hasFocus)
    {
        Log.Info("Adverts: application " + (hasFocus ? "resumed" : "paused"));
        Service.OnApplicationPause(!hasFocus);
    }

    // The banner.
    public void ShowBanner()
    {
        if (AdsRemoved)
        {
            if (noAdsButton.Exists() && noAdsButton!.ActiveSelf) noAdsButton.SetActive(false);
            return;
        }
        Service.DisplayBanner();
        bannerShown = true;
        // The offer to remove adverts only stands beside an advert the player can see.
        noAdsButton.OrNull()?.SetActive(Service.BannerDisplayed);
    }

    public void DestroyBanner()
    {
        if (!AdsRemoved) Service.HideBanner();
        bannerShown = false;
        noAdsButton.OrNull()?.SetActive(false);
    }

    public void LoadBanner()
    {
        if (!AdsRemoved) Service.LoadBanner(BannerWidth, BannerHeight);
    }

    public void LoadInterestial() => Service.LoadInterstitial();

    public void LoadRewardedVideo() => Service.LoadRewardedVideo();

    // Interstitials.
    public bool InterestialReady() => (interestialReady || firstTime) && Service.IsInterstitialReady();

    public void ShowInterestial()
    {
        if (AdsRemoved || CinematicSystem.instance is { } c && c.IsTutorial()) return;
        if (!(interestialReady || firstTime) || !Service.IsInterstitialReady())
        {
            Service.LoadInterstitial();
            return;
        }
        // The focus loss that a shown advert causes must not save mid-advert.
        if (Global.instance is { } global) global.lockSave = true;
        LoadingAdScreenManager.instance?.Show();
        StartRoutine(Interstitial());
    }

    IEnumerator Interstitial()
    {
        yield return new WaitRealSeconds(ShowDelay);
        firstTime = false;
        Service.ShowInterstitial();
    }

    /// <summary>The wait before the next interstitial may show; the first of the run needs none.</summary>
    public IEnumerator CanWatchInterestial()
    {
        if (firstTime) yield break;
        Log.Info("interestial time");
        interestialReady = false;
        counting = true;
        yield return new WaitRealSeconds(InterestialWait);
        interestialReady = true;
        counting = false;
        Log.Info("interestial time finished!");
    }

    void InterstitialOver(bool failed)
    {
        if (!AdsRemoved)
        {
            Service.LoadInterstitial();
            if (!counting) StartRoutine(CanWatchInterestial());
        }
        // A failed show brings no focus loss to clear the lock; nor does an advert that never took the focus.
        if (failed || !Service.TakesFocus) Unlock();
        LoadingAdScreenManager.instance?.Hide();
    }

    // Rewarded videos: they stay available once adverts are removed.
    /// <summary>A video that pays <paramref name="r"/> (the energy popup's "INCREASE_ENERGY").</summary>
    public void ShowReward(Reward r)
    {
        if (!BeginReward()) return;
        if (Global.instance is { } global) global.lockSave = true;
        rewardLock = true;
        currentReward = r;
        treeVideos = false;
        StartRoutine(Rewarded());
    }

    /// <summary>A video of the reward ladder when <paramref name="isTreeVideos"/>; it leaves the save lock alone.</summary>
    public void ShowReward(bool isTreeVideos)
    {
        if (!BeginReward()) return;
        treeVideos = isTreeVideos;
        StartRoutine(Rewarded());
    }

    bool BeginReward()
    {
        if (rewardPending)
        {
            Log.Info("Adverts: a rewarded video is already on its way");
            return false;
        }
        rewardPending = true;
        LoadingAdScreenManager.instance?.Show();
        return true;
    }

    IEnumerator Rewarded()
    {
        yield return new WaitRealSeconds(ShowDelay);
        Service.ShowRewardedVideo();
    }

    /// <summary>Pays the video just watched to its end; nothing while the tutorial runs.</summary>
    public void GiveReward()
    {
        if (CinematicSystem.instance is { } c && c.IsTutorial()) return;
        if (treeVideos)
        {
            TreeAdsScreenManager.instance?.RewardPlayer();
            treeVideos = false;
        }
        else if (currentReward is { } reward)
        {
            reward.Process(true);
            if (reward.itemName == Reward.IncreaseEnergy) AnalyticsManager.instance?.LogEvent("reward_coffe");
            currentReward = null;
        }
        RewardOver(false);
    }

    void RewardOver(bool failed)
    {
        Service.LoadRewardedVideo();
        rewardPending = false;
        if (rewardLock && (failed || !Service.TakesFocus))
        {
            Unlock();
            rewardLock = false;
        }
        LoadingAdScreenManager.instance?.Hide();
    }

    static void Unlock()
    {
        if (Global.instance is { } global) global.lockSave = false;
    }

    // The remove-ads offer.
    public void ShowRemoveAdsScreen()
    {
        if (CinematicSystem.instance is { isOnCinematic: true }) return;
        if (MyIAPManager.instance?.GetPremiumItem(RemoveAdsName) is not { First: { } first } item)
        {
            Log.Info($"Adverts: no \"{RemoveAdsName}\" offer in the premium list; the offer is not opened");
            return;
        }
        DestroyBanner();
        removeAdsScreen.OrNull()?.SetActive(true);
        moneyView.OrNull()?.Build(item.value, item.moneyType, first.type, 1, "");
    }

    public void HideRemoveAdsScreen()
    {
        ShowBanner();
        removeAdsScreen.OrNull()?.SetActive(false);
    }

    // The service's events: a log line each, and what follows from them.
    void OnInitialised() => Log.Info("Adverts: initialisation completed");
    void OnRewardedOpened()
    {
        Log.Info("Adverts: rewarded video opened");
        AnalyticsManager.instance?.LogEvent("reward_impression");
    }
    void OnRewardedClosed()
    {
        Log.Info("Adverts: rewarded video closed");
        RewardOver(false);
    }
    void OnRewardedAvailability(bool available) => Log.Info("Adverts: rewarded video available " + available);
    void OnRewardedEnded()
    {
        Log.Info("Adverts: rewarded video ended");
        RewardOver(false);
    }
    void OnRewarded(int amount, string name)
    {
        Log.Info($"Adverts: rewarded video rewarded {amount} {name}");
        GiveReward();
    }
    void OnRewardedShowFailed(AdvertError error)
    {
        Log.Info("Adverts: rewarded video show failed " + error);
        RewardOver(true);
    }
    void OnRewardedClicked()
    {
        Log.Info("Adverts: rewarded video clicked");
        AnalyticsManager.instance?.LogEvent("reward_click");
    }
    void OnInterstitialLoadFailed(AdvertError error)
    {
        Log.Info("Adverts: interstitial load failed " + error);
        InterstitialOver(true);
    }
    void OnInterstitialShowSucceeded()
    {
        Log.Info("Adverts: interstitial show succeeded");
        AnalyticsManager.instance?.LogEvent("interestial_impression");
    }
    void OnInterstitialShowFailed(AdvertError error)
    {
        Log.Info("Adverts: interstitial show failed " + error);
        InterstitialOver(true);
    }
    void OnInterstitialClicked()
    {
        Log.Info("Adverts: interstitial clicked");
        AnalyticsManager.instance?.LogEvent("interestial_click");
    }
    void OnInterstitialClosed()
    {
        Log.Info("Adverts: interstitial closed");
        InterstitialOver(false);
    }
    void OnBannerLoadFailed(AdvertError error) => Log.Info("Adverts: banner load failed " + error);
    void OnBannerClicked()
    {
        Log.Info("Adverts: banner clicked");
        AnalyticsManager.instance?.LogEvent("banner_click");
    }
    void OnImpression(string description)
    {
        Log.Info("Adverts: impression " + description);
        AnalyticsManager.instance?.LogEvent("impression_success");
    }

    public void Report(IDictionary<string, object?> values)
    {
        var service = Service;
        values["banner"] = service.BannerDisplayed;
        values["interstitialReady"] = interestialReady;
        values["counting"] = counting;
        // One dictionary for the run: a script that waits on it asks every frame.
        placeholderReport["open"] = service.PlaceholderOpen;
        placeholderReport["secondsLeft"] = MathF.Ceiling(service.PlaceholderSecondsLeft);
        values["placeholder"] = placeholderReport;
    }
}
