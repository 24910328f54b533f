using Tidehaven.Engine;
using Tidehaven.Game.Services;
using Tidehaven.Game.UI;

namespace Tidehaven.Game.Shop;

/// <summary>What opening and closing any of the full-screen panels does to the banner, the adverts and the tray.</summary>
public static class Panels
{
    public static void Opened()
    {
        AdsManager.instance?.DestroyBanner();
        AdsManager.instance?.ShowInterestial();
        if (MainScreenManager.instance is { } hud && hud.TrayOpen()) hud.HideConstructionTray(true);
    }

    /// <summary>Plays the closing animation, which switches the screen off at its end; without one, off at once.</summary>
    public static void Closing(Animator? animator, SceneObject? screen)
    {
        if (animator.Exists() && animator!.Enabled && animator.HasState("Hide")) animator.Play("Hide", 0, 0f);
        else screen.OrNull()?.SetActive(false);
        AdsManager.instance?.ShowBanner();
    }
}
