namespace Tidehaven.Desktop.Tests.Support;

/// <summary>Script lines the game's window tests share.</summary>
public static class ScriptLines
{
    /// <summary>
    /// Holds until <paramref name="scene"/> is in and its loading screen has gone, then half a second more while the
    /// camera eases to its size: a window point then lies where the scene's comments say. The title card and the
    /// loading screen are not drawn (nobody looks at them here; the boot's own tests do).
    /// </summary>
    public static string Arrive(string scene) => $"skip-scene {scene}\nskip-until Managers/LoadScreen:LoadScreenManager.screen = false\nwait 30\n";

    /// <summary>The shop from the HUD's tray, on its home tab (furniture, island and decoration sub-tabs below it); it starts a line of its own.</summary>
    public const string ShopHomeTab = "\ntap 1228 668\nwait 30\ntap 1228 476\nwait 30\ntap 575 131\nwait 30\n";

    /// <summary>Holds until the walk a tap started has ended.</summary>
    public const string Walked = "wait-until Player(Clone):Player.moving = false within 900\n";

    /// <summary>Holds until a cast's fish has bitten and the battle is open.</summary>
    public const string Bitten = "skip-until Managers/FishCatch:FishCatchManager.inBattle = true within 1800\n";
}
