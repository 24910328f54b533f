using Tidehaven.Engine;
using Tidehaven.Game.Core;

namespace Tidehaven.Game.Catalogues;

/// <summary>The catalogue of map scenes, looked up by scene name. For now the lookups; previews come later.</summary>
public class Maps : Component
{
    static Maps? _instance;

    public static Maps? instance => Singleton.Find(ref _instance, includeInactive: true);

    public List<MapSettings> maps = new();

    protected override void OnCreate() => _instance = this;

    /// <summary>The first map whose scene name is exactly <paramref name="mapName"/>, or none.</summary>
    public MapSettings? GetMapSettings(string mapName) => maps.FirstOrDefault(m => m.Exists() && m.sceneName == mapName);

    /// <summary>The map of the active scene, or none in a scene that is no map.</summary>
    public MapSettings? GetCurrentMap() => GetMapSettings(SceneManager.ActiveSceneName);
}
