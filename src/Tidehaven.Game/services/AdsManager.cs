using Tidehaven.Engine;
using Tidehaven.Game.Core;

namespace Tidehaven.Game.Services;

/// <summary>
/// The advert manager. The desktop game has no advertising service, so every advert fails to show; what stays is
/// the save lock around a full-screen advert, raised before it shows and lowered again when it closes or fails.
/// </summary>
public class AdsManager : Component
{
    static AdsManager? _instance;

    public static AdsManager? instance => Singleton.Find(ref _instance, includeInactive: true);

    protected override void OnCreate() => _instance = this;

    public void ShowInterestial() => ShowFullScreen("interstitial");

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

    /// <summary>Set while the bottom banner would show; the desktop has no banner to show.</summary>
    [NonSerialized] public bool bannerShown;

    public void ShowBanner() => bannerShown = !(Global.instance?.removeAds ?? false);
}
