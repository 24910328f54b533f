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

    /// <summary>
    /// The harbour's arrival waits on its welcome gift: holds until the reward popup shows and may be closed. The next
    /// line is a tap that closes it (the world takes no taps while the cinematic holds the player).
    /// </summary>
    public const string ArrivalGift = "skip-until Managers/RewardPopup:RewardManager.open = true within 1800\nwait 40\n";

    /// <summary>The shop from the HUD's tray, on its home tab (furniture, island and decoration sub-tabs below it); it starts a line of its own.</summary>
    public const string ShopHomeTab = "\ntap 1228 668\nwait 30\ntap 1228 476\nwait 30\ntap 575 131\nwait 30\n";

    /// <summary>Holds until the walk a tap started has ended.</summary>
    public const string Walked = "wait-until Player(Clone):Player.moving = false within 900\n";

    /// <summary>Holds until a cast's fish has bitten and the battle is open.</summary>
    public const string Bitten = "skip-until Managers/FishCatch:FishCatchManager.inBattle = true within 1800\n";

    const string Cinematics = "Managers/Cinematics:CinematicSystem", Box = "Managers/Dialogue:MsgManager",
        Gift = "Managers/RewardPopup:RewardManager";

    /// <summary>
    /// Plays the harbour's arrival as a player does, from where it stands to its end: a tap that closes Bram's gift
    /// once it has opened, a tap on the box for each of Pell's lines once it has been typed, then the tray's toggle
    /// (bottom right) and its shop button above it, each when it is the one highlighted. <paramref name="atSteps"/>
    /// adds lines (a screenshot) for a step index, played when a round finds the cinematic there.
    /// </summary>
    public static string ThroughTheArrival(params (int Step, string Lines)[] atSteps)
    {
        var at = string.Concat(atSteps.Select(a => $"or {Cinematics}.index = {a.Step} "));
        var lines = string.Concat(atSteps.Select(a => $"repeat 1 until {Cinematics}.index != {a.Step}\n{a.Lines.TrimEnd()}\nend\n"));
        return $"""
            skip-until {Cinematics}.running = true within 1200
            repeat 200 until {Cinematics}.running = false
            skip-until {Box}.continue = true or {Cinematics}.highlight != null or {Gift}.open = true {at}or {Cinematics}.running = false within 1800
            {lines}repeat 1 until {Gift}.open = false
            wait 40
            tap 640 360
            wait 10
            end
            repeat 1 until {Box}.continue = false
            tap 640 560
            wait 10
            end
            repeat 1 until {Cinematics}.highlight != TrayToggle
            tap 1228 668
            wait 10
            end
            repeat 1 until {Cinematics}.highlight != Button2
            tap 1228 476
            wait 10
            end
            end

            """;
    }
}
