/*
 * Drives the advert service through its interface and records its events as words in one list, so
 * each test can compare both what was raised and in which order. Time passes for the panel only
 * through Update, so no test really waits.
 */
using Tidehaven.Desktop.Services;
using Tidehaven.Engine;

namespace Tidehaven.Desktop.Tests.Services;

/// <summary>The desktop's adverts: no banner, no interstitial, and a local panel of five real seconds for a video.</summary>
public class LocalAdvertsTests
{
    // Through the interface, as the game reaches it: the panel's members must be the ones it finds.
    readonly IAdvertService adverts = new LocalAdverts();
    /// <summary>
    /// xUnit makes a new instance for each test, so the list starts empty and the constructor's
    /// handlers are attached once.
    /// </summary>
    readonly List<string> events = new();

    public LocalAdvertsTests()
    {
        var e = adverts.Events;
        e.Rewarded += (_, _) => events.Add("rewarded");
        e.RewardedClosed += () => events.Add("closed");
        e.RewardedOpened += () => events.Add("opened");
        e.BannerLoadFailed += _ => events.Add("no banner");
        e.InterstitialShowFailed += _ => events.Add("no interstitial");
    }

    [Fact]
    public void There_is_no_banner_and_no_interstitial_is_ever_ready()
    {
        adverts.LoadBanner(320, 50);
        adverts.DisplayBanner();
        Assert.False(adverts.BannerDisplayed);
        adverts.LoadInterstitial();
        Assert.False(adverts.IsInterstitialReady());
        adverts.ShowInterstitial();
        Assert.Equal(["no banner", "no interstitial"], events);
        Assert.False(adverts.TakesFocus);
    }

    [Fact]
    public void The_panel_watched_for_five_real_seconds_pays_and_closes()
    {
        Assert.True(adverts.IsRewardedVideoAvailable());
        adverts.ShowRewardedVideo();
        Assert.True(adverts.PlaceholderOpen);
        Assert.False(adverts.IsRewardedVideoAvailable());
        // 299 frames of 1/60 s come to about 4.983 s, leaving roughly 0.017 s.
        for (int i = 0; i < 299; i++) adverts.Update(1f / 60f);
        Assert.True(adverts.PlaceholderOpen);
        Assert.InRange(adverts.PlaceholderSecondsLeft, 0.001f, 0.02f);
        adverts.Update(1f / 60f);
        // Float rounding may leave a sliver after the 300th frame, so one more makes sure the
        // panel ends.
        adverts.Update(1f / 60f);
        Assert.False(adverts.PlaceholderOpen);
        Assert.Equal(["opened", "rewarded", "closed"], events);
    }

    [Fact]
    public void The_panel_closed_early_pays_nothing()
    {
        adverts.ShowRewardedVideo();
        adverts.Update(4.9f);
        adverts.ClosePlaceholder();
        // This would carry the total past five seconds, but the panel is already closed, so
        // neither it nor the second close adds an event.
        adverts.Update(1f);
        adverts.ClosePlaceholder();
        Assert.Equal(["opened", "closed"], events);
        Assert.True(adverts.IsRewardedVideoAvailable());
    }
}
