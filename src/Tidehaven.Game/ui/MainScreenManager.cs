using System.Globalization;
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Fishing;
using Tidehaven.Game.Island;
using Tidehaven.Game.Pouch;
using Tidehaven.Game.Services;
using Tidehaven.Game.Shop;
using Tidehaven.Game.Story;
using Tidehaven.Game.UI.Feedback;
using Tidehaven.Game.World.Players;
using Tidehaven.Game.World.Travel;

namespace Tidehaven.Game.UI;

/// <summary>
/// The HUD of the world view: the money and gem counters, the energy bar, the level and experience holder and the
/// plus buttons. Each frame it compares what it shows with the wallet and rewrites only what changed, so a
/// HUD at rest leaves the UI's draw list alone.
/// </summary>
[InstanceLookup(ManagerLookup.ActiveOnly)]
[ScreenRole]
public class MainScreenManager : ScreenManager<MainScreenManager>, IReportState
{
    public const string CountFormat = "#,##0";
    public const int PlusMoneyHack = 1_000_000, PlusCoinHack = 10_000;

    /// <summary>The always-on part of the HUD.</summary>
    public SceneObject? importantScreen;
    public BarController? energyBar;
    public Text? moneyText;
    public Text? coinText;
    /// <summary>The counters' pulse at a change of the money and the gems.</summary>
    public ValueChangeAnim? moneyAnim;
    public ValueChangeAnim? coinAnim;
    /// <summary>The level number and experience bar beside the counters.</summary>
    public LevelUpBar? levelBar;
    /// <summary>The construction tray and its toggle.</summary>
    public TrayController? constructionTray;
    /// <summary>The reward ladder's button: its idle animation and its glow, both stilled while the ladder is locked.</summary>
    public Animator? treeAdsAnimator;
    public SceneObject? treeAdsEffect;
    /// <summary>The HUD's canvases outside its screen (the language choice, the settings button): shown only while <see cref="CanShowSubCanvas"/>.</summary>
    public SceneObject?[] subCanvas = Array.Empty<SceneObject?>();
    /// <summary>The energy maximum the bar was last built with.</summary>
    [NonSerialized] public float lastMax;

    // What the texts and the bar show now; int.MinValue until first written.
    int shownMoney = int.MinValue, shownCoin = int.MinValue, shownEnergy = int.MinValue;
    bool built;
    bool? subCanvasShown;

    protected override void OnStart()
    {
        // The first load builds the player after the HUD wakes: wait among the objects the loader switches on.
        if (Player.instance is null)
        {
            if (!LoadScreenManager.objectToEnable.Contains(Owner)) LoadScreenManager.objectToEnable.Add(Owner);
            Owner.SetActive(false);
        }
    }

    public void ShowImportantScreen() => importantScreen.OrNull()?.SetActive(true);
    public void HideImportantScreen() => importantScreen.OrNull()?.SetActive(false);

    protected override void OnUpdate()
    {
        base.OnUpdate();
        ShowSubCanvas(CanShowSubCanvas());
        var player = Player.instance;
        if (player is null || !player.loaded) return;
        if (!built)
        {
            // Built once with the player's values; later maxima go through UpdateEnergy's comparison.
            built = true;
            energyBar.OrNull()?.Build(Round(Wallet.MaxEnergy(player)), Round(player.curEnergy));
            shownEnergy = Round(player.curEnergy);
        }
        if (Shown(player.money, Types.ScreenEffectType.MONEY) != shownMoney) UpdateMoney();
        if (Shown(player.coin, Types.ScreenEffectType.GEM) != shownCoin) UpdateCoin();
        if (Round(player.curEnergy) != shownEnergy || Wallet.MaxEnergy(player) != lastMax) UpdateEnergy();
        levelBar.OrNull()?.Refresh();
        Keys();
    }

    // The desktop's pouch keys: I or B opens and closes the pouch; no other panel or popup may be up when it opens.
    // Escape goes through the screen roster, to the screen on top.
    void Keys()
    {
        if (UiSystem.IsTyping || !(Input.GetKeyDown(Key.I) || Input.GetKeyDown(Key.B))) return;
        if (PouchManager.instance is { } pouch) pouch.Toggle();
    }

    public void UpdateMoney()
    {
        if (Player.instance is not { } player) return;
        int now = Shown(player.money, Types.ScreenEffectType.MONEY);
        Pulse(moneyAnim, shownMoney, now);
        shownMoney = now;
        Write(moneyText, now);
    }

    public void UpdateCoin()
    {
        if (Player.instance is not { } player) return;
        int now = Shown(player.coin, Types.ScreenEffectType.GEM);
        Pulse(coinAnim, shownCoin, now);
        shownCoin = now;
        Write(coinText, now);
    }

    // The counter holds back what is still flying to it, so it moves as each icon lands.
    static int Shown(int held, Types.ScreenEffectType type) =>
        Wallet.Add(held, -(long)(ScreenEffectManager.instance?.InFlight(type) ?? 0));

    // The first value written is no change to show.
    static void Pulse(ValueChangeAnim? anim, int shown, int now)
    {
        if (shown != int.MinValue && shown != now && anim.Exists() && anim!.IsActiveAndEnabled) anim.Animate(now - (float)shown, null);
    }

    static void Write(Text? text, int value)
    {
        if (!text.Exists()) return;
        var shown = FormatCount(value);
        text.SetIfChanged(shown);
    }

    /// <summary>A counter's text: thousands grouped, no decimals.</summary>
    public static string FormatCount(int value) => value.ToString(CountFormat, CultureInfo.InvariantCulture);

    /// <summary>Moves the bar to the current energy; a new maximum (a level-up) rebuilds it.</summary>
    public void UpdateEnergy()
    {
        if (Player.instance is not { } player || !energyBar.Exists()) return;
        float max = Wallet.MaxEnergy(player);
        shownEnergy = Round(player.curEnergy);
        if (lastMax == max) energyBar!.UpdateBar(shownEnergy);
        else
        {
            lastMax = max;
            energyBar!.Build(Round(max), shownEnergy);
        }
    }

    static int Round(float v) => (int)MathF.Round(v, MidpointRounding.ToEven);

    // Switched only on a change, so a HUD at rest touches nothing.
    void ShowSubCanvas(bool show)
    {
        if (subCanvasShown == show) return;
        subCanvasShown = show;
        foreach (var canvas in subCanvas)
            if (canvas.Exists() && canvas!.ActiveSelf != show) canvas.SetActive(show);
    }

    /// <summary>True while none of the screens that cover the world is open.</summary>
    public bool CanShowSubCanvas() => !ScreenRoster.Blocked(Blocks.SubCanvas);

    // The buttons. The money and gem buttons open the shop where the catch is sold; the energy plus opens the
    // energy video, the ladder button the reward ladder.
    public void PlusMoney()
    {
        if (Global.instance is { addMoneyCoinEnergyHack: true }) Wallet.Pay(Types.MoneyType.MONEY, PlusMoneyHack);
        else OpenShop(ShopScreenManager.SellTab);
    }

    public void PlusCoin()
    {
        if (Global.instance is { addMoneyCoinEnergyHack: true }) Wallet.Pay(Types.MoneyType.GEM, PlusCoinHack);
        else OpenShop(ShopScreenManager.SellTab);
    }

    public void OpenPouch() => PouchManager.instance?.ShowPouch();

    public void OpenShop() => OpenShop(0);

    public void OpenShop(int tab) => ShopScreenManager.instance?.Show(tab);

    // The construction tray.
    /// <summary>Whether the tray is open (its buttons out).</summary>
    public bool GetTrayState() => constructionTray.Exists() && constructionTray!.trayState;

    /// <summary>Whether the tray is open or still moving.</summary>
    public bool TrayOpen() => constructionTray.Exists() && (constructionTray!.trayState || constructionTray.doingAnimation);

    public void ShowConstructionTray() => constructionTray.OrNull()?.ShowTray(false);

    /// <summary>Closes the tray; <paramref name="closedFromCommand"/> keeps the banner hidden for the screen that opens.</summary>
    public void HideConstructionTray(bool closedFromCommand) => constructionTray.OrNull()?.HideTray(closedFromCommand, closedFromCommand);

    public void ToogleConstructionTray() => constructionTray.OrNull()?.Toogle();

    /// <summary>A test switch's button: a whole level's worth of experience, through the flying icons.</summary>
    public void PlusExp()
    {
        if (Global.instance is not { addMoneyCoinEnergyHack: true } || LevelManager.instance is not { } levels) return;
        levels.AddExp(levels.GetLevelExp(levels.level), true);
    }

    public void PlusEnergy() => AddEnergyScreenManager.instance?.Show();

    public void OpenTreeAds() => TreeAdsScreenManager.instance?.Show();

    public void PlusPlayer() => AvatarScreenManager.instance?.Show();

    public void HideAllScreens() { }

    /// <summary>The sign-in control: a sign-in that cannot happen here says so in the popup.</summary>
    public void TryLogin() => PlatformSignInManager.instance?.Login(status =>
    {
        if (status != SignInStatus.Success) MsgInfoManager.instance?.Show("signin_unavailable", Types.MsgInfoPos.MIDDLE, false, false);
    });

    public void Report(IDictionary<string, object?> values)
    {
        var player = Player.instance;
        values["money"] = player?.money;
        values["gems"] = player?.coin;
        values["energy"] = player is null ? null : Round(player.curEnergy);
        values["level"] = levelBar.Exists() ? levelBar!.ShownLevel : null;
        values["exp"] = LevelManager.instance?.exp;
        values["moneyText"] = moneyText.Exists() ? moneyText!.text : null;
        values["coinText"] = coinText.Exists() ? coinText!.text : null;
        values["energyText"] = energyBar.Exists() && energyBar!.text.Exists() ? energyBar.text!.text : null;
    }
}
