using System.Collections;
using Tidehaven.Engine;
using Tidehaven.Game.Services;
using Tidehaven.Game.World.Players;

namespace Tidehaven.Game.Shop;

/// <summary>
/// The HUD's construction tray: a row of buttons that open one after another and close in reverse order, with a
/// toggle whose look follows the tray. The steps wait on real time, so the tray works while the game is paused.
/// </summary>
public class TrayController : Component, IReportState
{
    public const float StepSeconds = 0.05f;

    /// <summary>The tray's buttons in opening order, each with the states "Show" and "Hide".</summary>
    public Animator?[] animators = [];
    /// <summary>Buttons of <see cref="animators"/> shown only on the player's island (the house).</summary>
    public Animator?[] islandOnly = [];
    public Image? buttonToogler;
    public Color activeColor = Color.White;
    public Color deactiveColor = Color.White;
    public Sprite? activeSprite;
    public Sprite? deactiveSprite;
    /// <summary>True from the end of the opening sequence to the end of the closing one.</summary>
    [NonSerialized] public bool trayState;
    [NonSerialized] public bool doingAnimation;

    protected override void OnEnable() => UpdateButtonState();

    // Switched off mid-sequence (the HUD hidden for a screen), its steps stop with it: it ends closed, so it is not
    // left half open and refusing the toggle.
    protected override void OnDisable()
    {
        if (doingAnimation) HideNow();
    }

    public void UpdateButtonState() => UpdateForcedButtonState(trayState);

    public void UpdateForcedButtonState(bool forceState)
    {
        if (!buttonToogler.Exists()) return;
        buttonToogler!.sprite = forceState ? deactiveSprite : activeSprite;
        buttonToogler.color = forceState ? deactiveColor : activeColor;
    }

    public void ShowTray(bool force)
    {
        if (doingAnimation && !force) return;
        StopAllRoutines();
        StartRoutine(Opening());
        if (Player.instance is { } player)
        {
            player.CancelAction(null);
            player.Stop();
            player.ResetToIddle();
        }
        AdsManager.instance?.DestroyBanner();
    }

    public void HideTray(bool force, bool closedFromCommand)
    {
        if (doingAnimation && !force) return;
        StopAllRoutines();
        StartRoutine(Closing());
        if (!closedFromCommand) AdsManager.instance?.ShowBanner();
    }

    /// <summary>Closes the tray at once, for a screen that hides the HUD (whose routines stop with it).</summary>
    public void HideNow()
    {
        StopAllRoutines();
        foreach (var animator in animators) animator.OrNull()?.Owner.SetActive(false);
        trayState = false;
        doingAnimation = false;
        UpdateButtonState();
    }

    /// <summary>The toggle button: opens a closed tray, closes an open one.</summary>
    public void Toogle()
    {
        if (trayState) HideTray(false, false);
        else ShowTray(false);
    }

    // The tray's buttons: each opens its panel, which closes the tray by command.
    public void OpenPouch() => UI.MainScreenManager.instance?.OpenPouch();
    public void OpenShop() => UI.MainScreenManager.instance?.OpenShop();
    public void OpenWardrobe() => UI.MainScreenManager.instance?.PlusPlayer();
    public void EditBoat() => Interior.MyShipScreen.instance?.EditBoatWithFade();
    public void EditHouse() => Interior.MyShipScreen.instance?.EditHouseWithFade();

    /// <summary>The island's edit mode; the editor lives in the island's scene, so elsewhere the refusal shows.</summary>
    public void EditIsland()
    {
        if (Island.EditMapManager.instance is { } editor) editor.ShowWithFade();
        else UI.MsgInfoManager.instance?.Show("cant_acess_edit_mode", Core.Types.MsgInfoPos.MIDDLE, false, false);
    }

    static bool OnIsland() => SceneManager.ActiveSceneName == Interior.MyShipScreen.MyIslandScene;

    IEnumerator Opening()
    {
        UpdateForcedButtonState(true);
        doingAnimation = true;
        foreach (var animator in animators)
        {
            if (animator.Exists() && (OnIsland() || Array.IndexOf(islandOnly, animator) < 0))
            {
                animator!.Owner.SetActive(true);
                animator.Play("Show", 0, 0f);
            }
            yield return new WaitRealSeconds(StepSeconds);
        }
        trayState = true;
        doingAnimation = false;
    }

    IEnumerator Closing()
    {
        UpdateForcedButtonState(false);
        doingAnimation = true;
        for (int i = animators.Length - 1; i >= 0; i--)
        {
            animators[i].OrNull()?.Play("Hide", 0, 0f);
            yield return new WaitRealSeconds(StepSeconds);
        }
        trayState = false;
        doingAnimation = false;
    }

    public void Report(IDictionary<string, object?> values)
    {
        values["open"] = trayState;
        values["moving"] = doingAnimation;
    }
}
