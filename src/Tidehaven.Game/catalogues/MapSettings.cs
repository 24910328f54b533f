using Tidehaven.Engine;

namespace Tidehaven.Game.Catalogues;

/// <summary>One map of the catalogue. For now what the music reads: the scene it is and its music template.</summary>
public class MapSettings : Component
{
    /// <summary>The scene to load; also the map's identity.</summary>
    public string sceneName = "";
    /// <summary>The template that carries the map's music source.</summary>
    public SceneObject? mapBGM;
}
