using System.Collections;
using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Persistence;
using Tidehaven.Game.UI;

namespace Tidehaven.Game.Services;

/// <summary>
/// The privacy notice of a new data folder: what the game keeps on this machine and that nothing leaves it. Shown
/// at start while "show_privacy_policy" is 0; it counts as seen once the player has closed it, so only the saves
/// after that write 1 (a run quit with the notice still open shows it again). Closing it opens the
/// "betatestdesc" message, once the game is on screen. A persistent component, so it joins the screen roster through <see cref="IScreen"/>.
/// </summary>
[ScreenRole(Blocks.Time | Blocks.Walking | Blocks.LevelUp | Blocks.Panels, Escape = true)]
public class PrivacyPolicyScreenManager : SaveLoad, IScreen, IReportState
{
    public const string Key = "show_privacy_policy";

    static PrivacyPolicyScreenManager? _instance;

    /// <summary>Nothing is stored at creation: the first one the scene search finds, inactive ones included.</summary>
    public static PrivacyPolicyScreenManager? instance => Singleton.Find(ref _instance, includeInactive: true);

    public SceneObject? screen;
    /// <summary>The scrollbar of the notice's text.</summary>
    public Scrollbar? scroll;
    /// <summary>The notice's own button that closes it.</summary>
    public Button? closeButton;
    [NonSerialized] public bool loaded;
    /// <summary>The player has closed the notice, in this run or an earlier one.</summary>
    [NonSerialized] public bool seen;

    protected override void OnCreate() => closeButton?.onClick.AddListener(Hide);

    protected override void OnStart()
    {
        base.OnStart();
        if (!seen) Show();
    }

    protected override void OnUpdate()
    {
        ScreenRoster.Tick();
        // No banner over the notice, whatever opened one meanwhile.
        if (IsOpen()) AdsManager.instance?.DestroyBanner();
    }

    public bool IsOpen() => Singleton.IsOpen(screen);

    public bool IsOpenFor(Blocks gate) => IsOpen();

    SceneObject? IScreen.ScreenObject => screen;

    public void OnEscape() => Hide();

    public void Show()
    {
        if (scroll is not null) scroll.value = 1f;
        screen.OrNull()?.SetActive(true);
        AdsManager.instance?.DestroyBanner();
        if (MainScreenManager.instance is { } hud && hud.TrayOpen()) hud.HideConstructionTray(true);
    }

    public void Hide()
    {
        if (!IsOpen()) return;
        screen!.SetActive(false);
        seen = true;
        StartRoutine(WelcomeWhenPlaying());
    }

    // The message follows at once, or once the title card and the loading screen have gone, so that it is seen.
    IEnumerator WelcomeWhenPlaying()
    {
        while (Starting()) yield return null;
        MsgInfoManager.instance?.Show("betatestdesc", Types.MsgInfoPos.MIDDLE, false, true);
    }

    static bool Starting() => Runtime.Current.ActiveScene.Name is "Boot" or "Logo" or "Load" || Global.instance is { isInLoadScreen: true };

    public override void save()
    {
        if (loaded && seen) SecurePrefs.instance?.set(Key, 1);
    }

    public override void load()
    {
        // Once seen, never unseen by a reload.
        seen |= (SecurePrefs.instance?.getIntWithin(Key, 0, 0, 1) ?? 0) == 1;
        loaded = true;
    }

    public void Report(IDictionary<string, object?> values) => values["open"] = IsOpen();
}
