using System.Numerics;
using System.Globalization;
using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Localisation;
using Tidehaven.Game.Persistence;
using Tidehaven.Game.UI;

namespace Tidehaven.Game.Services;

/// <summary>
/// The reward ladder: a row of videos, each paying its own rewards. Once the whole row is watched it locks for a
/// day of real time (counted across sessions, the time the game was closed included) and then starts again.
/// A persistent component, so it joins the screen roster through <see cref="IScreen"/>.
/// </summary>
[ScreenRole(Blocks.Walking | Blocks.LevelUp | Blocks.Panels, Escape = true)]
public class TreeAdsScreenManager : SaveLoad, IScreen, IReportState
{
    public const string CurResetTimeKey = "treeads_curResetTime", VideoIndexKey = "treeads_videoIndex", LockedKey = "treeads_locked";
    /// <summary>Game seconds between two refreshes of the countdown while the panel is open.</summary>
    public const float RefreshEvery = 30f;
    public const string HoursFormatKey = "treeads_time_hours", MinutesFormatKey = "treeads_time_minutes";
    const string HoursFallback = "{0}:{1:00}:{2:00}", MinutesFallback = "{0}:{1:00}m";

    static TreeAdsScreenManager? _instance;

    public static TreeAdsScreenManager? instance => Singleton.Find(ref _instance, includeInactive: true);

    public SceneObject? screen;
    /// <summary>Plays the next video; shown while a video of the row is left.</summary>
    public SceneObject? watchButton;
    /// <summary>The reset countdown; shown while the ladder is locked.</summary>
    public SceneObject? resetObject;
    public WatchItems[] watchedItemViews = [];
    /// <summary>One per video; their number is the length of the row.</summary>
    public WatchedVideoIndicator[] watchedVideoIndicators = [];
    /// <summary>One per video; only the most recently watched one's is shown.</summary>
    public SceneObject[] fills = [];
    public Text? watchedCountText;
    public Text? resetTimeText;
    public Button? closeButton;
    /// <summary>One per video, in ladder order.</summary>
    public WatchReward[] rewards = [];
    /// <summary>Real seconds the ladder stays locked.</summary>
    public float timeToReset = 86400f;
    /// <summary>The lock time under the test switch <see cref="Global.alwaysWatchTreeAds"/>.</summary>
    public float fastResetTime = 200f;
    [NonSerialized] public int videoIndex;
    [NonSerialized] public bool locked;
    [NonSerialized] public float curResetTime;
    [NonSerialized] public TimeSpan t;
    [NonSerialized] public double lastSec;
    [NonSerialized] public bool loaded;

    // The count text of each index, built once.
    string[] countTexts = [];

    /// <summary>The number of videos in the row.</summary>
    public int Count => watchedVideoIndicators.Length;

    /// <summary>The lock time in use.</summary>
    public float ResetTime => Global.instance is { alwaysWatchTreeAds: true } ? fastResetTime : timeToReset;

    protected override void OnCreate()
    {
        _instance = this;
        closeButton?.onClick.AddListener(Hide);
    }

    public bool IsOpen() => Singleton.IsOpen(screen);

    public bool IsOpenFor(Blocks gate) => IsOpen();

    SceneObject? IScreen.ScreenObject => screen;

    public void OnEscape() => Hide();

    public void Show()
    {
        screen.OrNull()?.SetActive(true);
        Refresh();
        AdsManager.instance?.DestroyBanner();
        if (MainScreenManager.instance is { } hud && hud.TrayOpen()) hud.HideConstructionTray(true);
    }

    public void Hide()
    {
        if (!IsOpen()) return;
        screen!.SetActive(false);
        AdsManager.instance?.ShowBanner();
    }

    public void Watch() => AdsManager.instance?.ShowReward(true);

    /// <summary>Pays the next video of the row; a payment past the row's end is ignored.</summary>
    public void RewardPlayer()
    {
        if (videoIndex >= Count || videoIndex >= rewards.Length)
        {
            Log.Info("TreeAds: the row is already watched; the payment is ignored");
            return;
        }
        var reward = rewards[videoIndex];
        videoIndex++;
        reward?.Process();
        if (videoIndex >= Count)
        {
            curResetTime = 0f;
            locked = true;
            Calm();
        }
        Refresh();
    }

    protected override void OnUpdate()
    {
        ScreenRoster.Tick();
        if (locked)
        {
            curResetTime += Engine.Time.UnscaledDeltaTime;
            if (IsOpen() && Engine.Time.SinceStart - lastSec >= RefreshEvery) WriteCountdown();
            if (curResetTime >= ResetTime)
            {
                locked = false;
                videoIndex = 0;
                curResetTime = 0f;
                Refresh();
            }
        }
        // The banner stays away while the ladder is open, whatever showed it meanwhile.
        if (IsOpen() && AdsManager.instance is { noAdsButton: { ActiveSelf: true } } ads) ads.DestroyBanner();
    }

    /// <summary>Marks, fills, the count and the HUD button, from the state.</summary>
    public void Refresh()
    {
        int n = Count;
        for (int i = 0; i < n; i++)
        {
            bool watched = i < videoIndex;
            var indicator = watchedVideoIndicators[i];
            if (indicator.Exists())
            {
                if (watched) indicator.Watch();
                else indicator.Unwatch();
            }
            if (i < watchedItemViews.Length && watchedItemViews[i] is { } items)
            {
                if (watched) items.Set();
                else items.Unset();
            }
            if (i < fills.Length) fills[i].OrNull()?.SetActive(i + 1 == videoIndex);
        }
        watchedCountText.SetIfChanged(CountText(videoIndex, n));
        resetObject.OrNull()?.SetActive(locked);
        watchButton.OrNull()?.SetActive(videoIndex < n);
        if (!locked)
        {
            var hud = MainScreenManager.instance;
            if (hud is not null)
            {
                if (hud.treeAdsAnimator.Exists()) hud.treeAdsAnimator!.Enabled = true;
                hud.treeAdsEffect.OrNull()?.SetActive(true);
            }
        }
        else
        {
            Calm();
            WriteCountdown();
        }
    }

    string CountText(int index, int n)
    {
        if (countTexts.Length != n + 1)
        {
            countTexts = new string[n + 1];
            for (int i = 0; i <= n; i++) countTexts[i] = i.ToString(CultureInfo.InvariantCulture) + "/" + n.ToString(CultureInfo.InvariantCulture);
        }
        return countTexts[Math.Clamp(index, 0, n)];
    }

    // The HUD's ladder button stands still, at its own size and without its glow, while the ladder is locked.
    static void Calm()
    {
        if (MainScreenManager.instance is not { } hud) return;
        if (hud.treeAdsAnimator.Exists())
        {
            hud.treeAdsAnimator!.Enabled = false;
            hud.treeAdsAnimator.Owner.LocalScale = Vector3.One;
        }
        hud.treeAdsEffect.OrNull()?.SetActive(false);
    }

    void WriteCountdown()
    {
        lastSec = Engine.Time.SinceStart;
        float left = MathF.Max(0f, ResetTime - curResetTime);
        t = TimeSpan.FromSeconds(MathF.Ceiling(left));
        resetTimeText.SetIfChanged(CountdownText(t));
    }

    /// <summary>
    /// The time left as the language writes it: hours, minutes and seconds ("23:05:09") from an hour up, else
    /// minutes and seconds ("3:20m").
    /// </summary>
    public static string CountdownText(TimeSpan left)
    {
        int hours = (int)left.TotalHours;
        return hours > 0
            ? Format(HoursFormatKey, HoursFallback, hours, left.Minutes, left.Seconds)
            : Format(MinutesFormatKey, MinutesFallback, left.Minutes, left.Seconds, 0);
    }

    // A damaged language file's format must not stop the countdown.
    static string Format(string key, string fallback, int a, int b, int c)
    {
        string format = Language.get(key);
        if (format == key) format = fallback;
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, a, b, c);
        }
        catch (FormatException)
        {
            return string.Format(CultureInfo.InvariantCulture, fallback, a, b, c);
        }
    }

    public override void save()
    {
        if (!loaded || SecurePrefs.instance is not { } prefs) return;
        prefs.set(CurResetTimeKey, curResetTime);
        prefs.set(VideoIndexKey, videoIndex);
        prefs.set(LockedKey, locked ? 1 : 0);
    }

    public override void load()
    {
        var prefs = SecurePrefs.instance;
        int n = Count;
        // Read within bounds: an index past the row would hide the watch control without ever locking.
        curResetTime = prefs?.getFloatWithin(CurResetTimeKey, 0f, 0f, float.MaxValue) ?? 0f;
        videoIndex = prefs?.getIntWithin(VideoIndexKey, 0, 0, n) ?? 0;
        locked = (prefs?.getIntWithin(LockedKey, 0, 0, 1) ?? 0) == 1;
        if (!locked && n > 0 && videoIndex == n)
        {
            Log.Error($"TreeAds: the stored ladder has all {n} videos watched but is not locked; it locks now");
            locked = true;
            curResetTime = 0f;
        }
        if (locked && curResetTime != 0f && Global.instance is { } global)
            curResetTime += (float)global.differenceDate.TotalSeconds;
        Refresh();
        loaded = true;
    }

    public void Report(IDictionary<string, object?> values)
    {
        values["open"] = IsOpen();
        values["videoIndex"] = videoIndex;
        values["locked"] = locked;
        values["countdown"] = resetTimeText.Exists() ? resetTimeText!.text : null;
    }
}
