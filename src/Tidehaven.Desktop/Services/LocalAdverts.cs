using Tidehaven.Engine;

namespace Tidehaven.Desktop.Services;

/// <summary>
/// The desktop's adverts: none are shown. There is no banner and no interstitial is ever ready; a rewarded video is
/// a panel the game draws, saying that this edition shows no adverts, which counts down five seconds of real time.
/// Reaching the end pays as a watched video would; closing it earlier pays nothing. The application key is not read.
/// </summary>
// It names the interface again so that its own panel members, not the interface's defaults, serve it.
public sealed class LocalAdverts() : OfflineAdverts(NoBanner, NoInterstitial), IAdvertService
{
    /// <summary>Real seconds the rewarded panel stays up before it counts as watched.</summary>
    public const float PlaceholderSeconds = 5f;

    static readonly AdvertError NoBanner = new(1, "no banner on this desktop");
    static readonly AdvertError NoInterstitial = new(2, "no interstitial on this desktop");
    static readonly AdvertError Busy = new(3, "the rewarded panel is already open");

    public override string Version => "local";

    public override void Init(string appKey) => Events.RaiseInitialised();

    public override void ShowRewardedVideo()
    {
        if (PlaceholderOpen)
        {
            Events.RaiseRewardedShowFailed(Busy);
            return;
        }
        PlaceholderOpen = true;
        PlaceholderSecondsLeft = PlaceholderSeconds;
        Events.RaiseRewardedOpened();
        Events.RaiseRewardedStarted();
    }

    public override bool IsRewardedVideoAvailable() => !PlaceholderOpen;

    public bool PlaceholderOpen { get; private set; }

    public float PlaceholderSecondsLeft { get; private set; }

    public void Update(float realSeconds)
    {
        if (!PlaceholderOpen) return;
        PlaceholderSecondsLeft = MathF.Max(0f, PlaceholderSecondsLeft - realSeconds);
        if (PlaceholderSecondsLeft > 0f) return;
        PlaceholderOpen = false;
        Events.RaiseRewarded(1, "placeholder");
        Events.RaiseRewardedEnded();
        Events.RaiseRewardedClosed();
    }

    public void ClosePlaceholder()
    {
        if (!PlaceholderOpen) return;
        PlaceholderOpen = false;
        PlaceholderSecondsLeft = 0f;
        Events.RaiseRewardedClosed();
    }
}
