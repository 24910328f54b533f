/*
 * Drives AdsManager through a service double, which records the calls made to it and lets a test
 * raise its callbacks, such as Watched or InterstitialClosed. Showing an advert takes two steps:
 * the request raises the save lock and the loading overlay, and the show call reaches the service
 * within the next half second of frames. The callback then closes the overlay and pays a reward or
 * starts the wait between interstitials. The tests follow that order: request, Seconds(0.5f),
 * callback, assertions.
 */
using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Economy;
using Tidehaven.Game.Services;
using Tidehaven.Game.Story;
using Tidehaven.Game.Tests.Support;
using Tidehaven.Game.World.Players;

namespace Tidehaven.Game.Tests.Services;

/// <summary>The advert manager on a scriptable service: the interstitials' pacing, the banner, and paying videos.</summary>
public sealed class AdsManagerTests : IDisposable
{
    readonly GameWorld world = new();
    readonly AdvertDouble service = new();
    readonly Global global;
    readonly AdsManager ads;
    readonly LoadingAdScreenManager overlay;
    readonly Player player;

    public AdsManagerTests()
    {
        // Set before the manager exists, because its startup already calls init on the service.
        PlatformServices.Adverts = service;
        world.AddSecurePrefs();
        global = world.AddGlobal();
        new SceneObject("Analytics", world.Managers).AddComponent<AnalyticsManager>();
        overlay = new SceneObject("Overlay", world.Managers).AddComponent<LoadingAdScreenManager>();
        overlay.screen = new SceneObject("Screen", overlay.Owner, active: false);
        ads = new SceneObject("Ads", world.Managers).AddComponent<AdsManager>();
        ads.noAdsButton = new SceneObject("NoAds", world.Managers, active: false);
        player = new SceneObject("Player").AddComponent<Player>();
        // Lets the new components start before a test touches them.
        world.Frame();
        ads.bannerLoaded = true; // the banner timer has its own case
    }

    public void Dispose() => world.Dispose();

    // Real seconds pass, one frame a second.
    void Seconds(float s) => world.Frames((int)MathF.Ceiling(s / 0.25f), 0.25f);

    // What the loading screen does at each scene load.
    void SceneLoad()
    {
        // A wait already running is left alone; starting the routine again here would put off the
        // next interstitial at each scene change.
        if (!ads.counting) ads.StartRoutine(ads.CanWatchInterestial());
    }

    [Fact]
    public void The_first_interstitial_shows_at_the_first_ready_request_and_later_ones_wait_300_real_seconds()
    {
        Assert.Contains("init " + AdsManager.DefaultAppKey, service.Calls);
        // A scene load before the first interstitial starts no wait.
        SceneLoad();
        Assert.False(ads.counting);
        // Nothing is loaded yet, so this request only asks for a load. It must not raise the save
        // lock, as no advert would come to release it.
        ads.ShowInterestial();
        Assert.Equal((1, 0), (service.Count("load interstitial"), service.Count("show interstitial")));
        Assert.False(global.lockSave);

        service.InterstitialReady = true;
        ads.ShowInterestial();
        Assert.True(global.lockSave && overlay.IsOpen());
        // Two frames of 0.25 seconds, enough for the overlay's delay before the advert is shown.
        Seconds(0.5f);
        Assert.Equal(1, service.Count("show interstitial"));
        Assert.False(ads.firstTime);
        // The wait starts when the advert is closed, not when it is requested.
        service.InterstitialClosed();
        Assert.True(ads.counting);
        Assert.False(overlay.IsOpen() || global.lockSave); // no focus loss came from it, so nothing is to be skipped

        // Within the wait only loads; a scene load does not restart it.
        Seconds(200f);
        // Part of the timing check: 200 + 1 + 100 is 301 seconds, just past the wait. Had this
        // scene load restarted it, only 101 would have passed and counting would still be true
        // below.
        SceneLoad();
        ads.ShowInterestial();
        Seconds(1f);
        Assert.Equal(1, service.Count("show interstitial"));
        Seconds(100f);
        Assert.False(ads.counting);
        Assert.True(ads.InterestialReady());
        // A scene load after the wait starts a new one.
        SceneLoad();
        Assert.True(ads.counting);
        Assert.False(ads.InterestialReady());
    }

    [Fact]
    public void With_ads_removed_there_is_no_banner_no_offer_button_and_no_interstitial_but_videos_still_pay()
    {
        global.removeAds = true;
        service.InterstitialReady = true;
        ads.LoadBanner();
        ads.ShowBanner();
        ads.ShowInterestial();
        Seconds(1f);
        // Searches the calls made since the manager was created, so loading an advert without
        // showing it would fail too.
        Assert.DoesNotContain(service.Calls, c => c.Contains("banner") || c == "show interstitial" || c == "load interstitial");
        Assert.False(ads.noAdsButton!.ActiveSelf);

        player.curEnergy = 10f;
        ads.ShowReward(new Reward { itemName = Reward.IncreaseEnergy });
        Seconds(0.5f);
        service.Watched();
        // A video pays a third of 100, so 10 becomes about 43.333.
        Assert.Equal(10f + 100f / 3f, player.curEnergy, 3);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_offer_to_remove_ads_stands_only_beside_a_banner_on_screen(bool hasBanner, bool offered)
    {
        service.HasBanner = hasBanner;
        // The button follows what the service reports, not the request: with HasBanner false the
        // call is made but no offer appears.
        ads.ShowBanner();
        Assert.Equal(offered, ads.noAdsButton!.ActiveSelf);
        ads.DestroyBanner();
        Assert.False(ads.noAdsButton.ActiveSelf);
        // No offer in the premium list: the screen stays shut, and the log says why.
        ads.removeAdsScreen = new SceneObject("RemoveAds", world.Managers, active: false);
        ads.ShowRemoveAdsScreen();
        Assert.False(ads.removeAdsScreen.ActiveSelf);
        Assert.Contains(world.Log.Infos, l => l.Contains("remove_ads"));
    }

    [Fact]
    public void The_first_banner_counts_five_seconds_of_play_not_paused_time_nor_cinematics()
    {
        // Undoes the constructor's setting, so that the banner timer runs in this test.
        ads.bannerLoaded = false;
        Engine.Time.TimeScale = 0f;
        // Ten real seconds pass while paused and ten more during a cinematic. Either would be
        // enough to load the banner if it counted.
        world.Frames(600);
        world.Cinematics.isOnCinematic = true;
        Engine.Time.TimeScale = 1f;
        world.Frames(600);
        Assert.False(ads.bannerLoaded);
        world.Cinematics.isOnCinematic = false;
        // 290 frames are about 4.83 seconds and the next 20 bring it to 5.17, so the banner has to
        // load between the two checks. This also shows that the time before left nothing on the
        // timer.
        world.Frames(290);
        Assert.False(ads.bannerLoaded);
        world.Frames(20);
        Assert.True(ads.bannerLoaded && ads.bannerShown);
        Assert.Equal(1, service.Count("load banner 320x50"));
    }

    [Fact]
    public void The_energy_video_pays_a_third_capped_sends_reward_coffe_and_lowers_its_save_lock_at_the_end()
    {
        var popup = new SceneObject("AddEnergy", world.Managers).AddComponent<AddEnergyScreenManager>();
        popup.screen = new SceneObject("Screen", popup.Owner, active: false);
        popup.Show();
        // A third more would make about 123.3, so the result must stop at 100.
        player.curEnergy = 90f;
        popup.Watch();
        Assert.True(global.lockSave && overlay.IsOpen());
        Seconds(0.5f);
        Assert.Equal(1, service.Count("show rewarded"));
        service.Watched();
        Assert.Equal(100f, player.curEnergy);
        Assert.Contains("reward_coffe", world.Analytics.Events);
        Assert.False(overlay.IsOpen() || global.lockSave);
        // Being paid closes the loading overlay but leaves the energy popup open.
        Assert.True(popup.IsOpen());
        Assert.Null(ads.currentReward);
        Assert.True(service.Count("load rewarded") >= 1);

        // A service whose video takes the focus leaves the lock for the focus loss to clear.
        service.Focus = true;
        ads.ShowReward(new Reward { itemName = Reward.IncreaseEnergy });
        Seconds(0.5f);
        // The reward ends without lowering the lock this time, unlike the first video above.
        service.Watched();
        Assert.True(global.lockSave);
    }

    [Fact]
    public void A_ladder_video_leaves_the_save_lock_alone_and_one_closed_early_or_in_the_tutorial_pays_nothing()
    {
        player.curEnergy = 10f;
        // The bool overload is the ladder's: it marks treeVideos and does not touch the save lock.
        ads.ShowReward(true);
        Assert.False(global.lockSave);
        Assert.True(ads.treeVideos);

        ads.ShowReward(new Reward { itemName = Reward.IncreaseEnergy });
        Seconds(0.5f);
        // Closing early must still clear the overlay and the lock, or saving would stay blocked
        // although nothing was paid.
        service.ClosedEarly();
        Assert.Equal(10f, player.curEnergy);
        Assert.False(overlay.IsOpen() || global.lockSave);

        var tutorial = new SceneObject(Cinematic.TutorialName).AddComponent<Cinematic>();
        // The current cinematic is recognised as the tutorial by its object's name. The video is
        // watched to the end, yet neither the energy nor the analytics event may follow.
        world.Cinematics.cinematic = tutorial;
        ads.ShowReward(new Reward { itemName = Reward.IncreaseEnergy });
        Seconds(0.5f);
        service.Watched();
        Assert.Equal(10f, player.curEnergy);
        Assert.DoesNotContain("reward_coffe", world.Analytics.Events);
        Assert.False(overlay.IsOpen());
    }

    [Fact]
    public void A_manager_enabled_twice_pays_a_video_once()
    {
        // Switches the component and then its object off and on. Handlers left subscribed from an
        // earlier enable would pay more than once, giving at least 76.667 instead of 43.333.
        ads.Enabled = false;
        ads.Enabled = true;
        ads.Owner.SetActive(false);
        ads.Owner.SetActive(true);
        player.curEnergy = 10f;
        ads.ShowReward(new Reward { itemName = Reward.IncreaseEnergy });
        Seconds(0.5f);
        service.Watched();
        Assert.Equal(10f + 100f / 3f, player.curEnergy, 3);
    }

    [Fact]
    public void A_video_button_follows_the_service_while_reachable_and_keeps_its_state_while_not()
    {
        var button = new SceneObject("Watch", world.Managers).AddComponent<Button>();
        button.Owner.AddComponent<VideoButtonController>();
        PlatformServices.NetworkReachable = true;
        service.RewardedAvailable = false;
        world.Frames(2);
        Assert.False(button.interactable);
        PlatformServices.NetworkReachable = false;
        // The service now has a video, but without a network the button must keep its last state,
        // which is off. It changes on the first frame after the network returns.
        service.RewardedAvailable = true;
        world.Frames(2);
        Assert.False(button.interactable);
        PlatformServices.NetworkReachable = true;
        world.Frame();
        Assert.True(button.interactable);
    }

    [Theory]
    [InlineData(96f, 192f, 30f, 16f)]
    [InlineData(160f, 320f, 50f, 26f)]
    [InlineData(240f, 480f, 75f, 39f)]
    public void The_banner_sizes_follow_the_screens_dots_per_inch(float dpi, float width, float height, float button)
    {
        // Sizes scale from 160 dots per inch, where the banner is 320 by 50. At 96 the factor is
        // 0.6: 320 gives 192, 50 gives 30, and the button's 26 gives 15.6, expected as the whole
        // number 16.
        Assert.Equal((width, height, button),
            (AdsManager.Scaled(dpi, AdsManager.BannerWidth), AdsManager.Scaled(dpi, AdsManager.BannerHeight), AdsManager.Scaled(dpi, AdsManager.BannerButtonSize)));
    }
}
