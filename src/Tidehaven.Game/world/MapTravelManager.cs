using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Services;
using Tidehaven.Game.Story;
using Tidehaven.Game.UI;

namespace Tidehaven.Game.World;

/// <summary>
/// The world-map screen. For now what the clock and the loader read and call: its screen, closing it, and
/// travelling to a map; the map itself comes with the world. Under the test switch <see cref="Global.unlockMaps"/>
/// the key M travels to the next map of the catalogue.
/// </summary>
public class MapTravelManager : ScreenManager<MapTravelManager>
{
    /// <summary>Seconds the loading screen waits on a travel.</summary>
    public const float TravelLoadTime = 1.25f;

    /// <summary>Closes the screen, brings the HUD back outside the tutorial, restarts game time and shows the banner.</summary>
    public override void Hide()
    {
        base.Hide();
        if (!(CinematicSystem.instance?.IsTutorial() ?? false) && MainScreenManager.instance is { } hud)
        {
            hud.ShowImportantScreen();
            hud.Show();
        }
        Engine.Time.TimeScale = 1;
        AdsManager.instance?.ShowBanner();
    }

    /// <summary>Travels to the map scene through the loading screen.</summary>
    public void SelectMap(string mapName) => LoadScreenManager.instance.OrNull()?.LoadScene(mapName, TravelLoadTime);

    protected override void OnUpdate()
    {
        if (Global.instance is not { unlockMaps: true } || !Input.GetKeyDown(Key.M)) return;
        if (NextMap() is { } next) SelectMap(next);
    }

    /// <summary>The map after the current one in the catalogue, wrapping; the first map from a scene that is no map.</summary>
    static string? NextMap()
    {
        var maps = Maps.instance?.maps.Where(m => m.Exists() && m.sceneName != "").ToList();
        if (maps is null || maps.Count == 0) return null;
        int here = maps.FindIndex(m => m.sceneName == SceneManager.ActiveSceneName);
        return maps[(here + 1) % maps.Count].sceneName;
    }
}
