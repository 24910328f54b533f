using Tidehaven.Engine;
using Tidehaven.Game.Core;

namespace Tidehaven.Game.Catalogues;

/// <summary>One map scene of the catalogue. For now its scene name, display name key, travel cost, identity and music.</summary>
public class MapSettings : Component
{
    /// <summary>The scene to load; also the name saved keys use for the map.</summary>
    public string sceneName = "";
    public string showName = "";
    public int travelCost;
    public Types.Maps map;
    /// <summary>The template that carries the map's music source.</summary>
    public SceneObject? mapBGM;
}
