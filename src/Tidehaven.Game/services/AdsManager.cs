using System.Collections;
using Tidehaven.Engine;
using Tidehaven.Game.Core;

namespace Tidehaven.Game.Services;

/// <summary>
/// The advert manager. The desktop game has no advertising service, so every advert fails to show; what stays is
/// the save lock around a full-screen advert, raised before it shows and lowered again when it closes or fails,
/// and the banner and interstitial state the loading screen reads and sets.
/// </summary>
public class AdsManager : Component
{
    static AdsManager? _instance;

    public static AdsManager? instance => Singleton.Find(ref _instance, includeInactive: true);

    /// <summary>The remove-ads offer button, shown beside the banner.</summary>
    public SceneObject? noAdsButton;
    /// <summary>The remove-ads offer's screen.</summary>
    public SceneObject? removeAdsScreen;
    /// <summary>True once a banner has been asked for.</summary>
    [NonSerialized] public bool bannerLoaded;
    /// <summary>True while the wait between two interstitials runs.</summary>
    [NonSerialized] public bool counting;
    /// <summary>Whether an interstitial may show now.</summary>
    [NonSerialized] public bool interestialReady = true;
    /// <summary>Set while the bottom banner would show; the desktop has no banner to show.</summary>
    [NonSerialized] public bool bannerShown;
    [NonSerialized] bool firstInterestial = true;

    /// <summary>Seconds of real time between two interstitials.</summary>
    public const float InterestialWait = 300f;

    protected override void OnCreate() => _instance = this;

    static bool AdsRemoved => Global.instance is { removeAds: true };

    public void ShowBanner()
    {
        if (!AdsRemoved) bannerShown = true;
        noAdsButton.OrNull()?.SetActive(!AdsRemoved);
    }

    public void DestroyBanner()
    {
        bannerShown = false;
        noAdsButton.OrNull()?.SetActive(false);
    }

    /// <summary>Closes the remove-ads offer (the desktop has none: it shows no adverts) and shows the banner again.</summary>
    public void HideRemoveAdsScreen()
    {
        removeAdsScreen.OrNull()?.SetActive(false);
        ShowBanner();
    }

    public void LoadBanner() { }

    public void LoadInterestial() { }

    public void LoadRewardedVideo() { }

    /// <summary>The wait before the next interstitial may show; the first of the run needs none.</summary>
    public IEnumerator CanWatchInterestial()
    {
        if (firstInterestial) yield break;
        Log.Info("interestial time");
        interestialReady = false;
        counting = true;
        yield return new WaitRealSeconds(InterestialWait);
        interestialReady = true;
        counting = false;
        Log.Info("interestial time finished!");
    }

    public void ShowInterestial()
    {
        firstInterestial = false;
        ShowFullScreen("interstitial");
    }

    public void ShowReward() => ShowFullScreen("rewarded video");

    void ShowFullScreen(string kind)
    {
        // The focus loss that a shown advert causes must not save mid-advert.
        if (Global.instance is { } global) global.lockSave = true;
        Log.Info($"No advertising service: the {kind} is not shown");
        AdvertFailed();
    }

    /// <summary>A full-screen advert closed: its focus loss has passed, so the lock goes with it.</summary>
    public void AdvertClosed() => Unlock();

    /// <summary>A full-screen advert could not be shown: no focus loss will come to clear the lock.</summary>
    public void AdvertFailed() => Unlock();

    static void Unlock()
    {
        if (Global.instance is { } global) global.lockSave = false;
    }
}
