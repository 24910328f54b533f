using Tidehaven.Engine;
using Tidehaven.Game.Core;

namespace Tidehaven.Game.Catalogues;

/// <summary>The map catalogue. For now the least the music needs: finding a map by its scene name.</summary>
public class Maps : Component
{
    static Maps? _instance;

    public static Maps? instance => Singleton.Find(ref _instance, includeInactive: true);

    public List<MapSettings> maps = new();

    protected override void OnCreate() => _instance = this;

    /// <summary>The first map whose scene is <paramref name="mapName"/>, compared exactly; null when none is.</summary>
    public MapSettings? GetMapSettings(string mapName)
    {
        foreach (var m in maps)
            if (m.Exists() && m.sceneName == mapName) return m;
        return null;
    }

    /// <summary>The map of the active scene, or null outside the catalogue's scenes.</summary>
    public MapSettings? GetCurrentMap() => GetMapSettings(Runtime.Current.ActiveScene.Name);
}
