using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.World.Travel;

namespace Tidehaven.Game.Catalogues;

/// <summary>One map scene of the catalogue: scene name, display name key, preview, travel cost, identity and music.</summary>
public class MapSettings : Component
{
    /// <summary>The scene to load; also the name saved keys use for the map.</summary>
    public string sceneName = "";
    public string showName = "";
    public Sprite? mapPreview;
    public int travelCost;
    public Types.Maps map;
    /// <summary>The template that carries the map's music source.</summary>
    public SceneObject? mapBGM;

    /// <summary>Every fish with a habitat on this map, once each, in catalogue order.</summary>
    public List<Fish> GetMapFishies()
    {
        var catalogue = Fishs.instance;
        if (catalogue is null) return new();
        return catalogue.fishs.Where(f => f.Exists() && f.localizations.Any(h => h is not null && h.map == map)).ToList();
    }

    /// <summary>Asks the world map to travel here.</summary>
    public void Travel() => MapTravelManager.instance?.SelectMap(sceneName);
}
