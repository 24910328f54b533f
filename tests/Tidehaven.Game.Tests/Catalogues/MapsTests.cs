/*
 * Checks how map settings are looked up by scene name, and how a map gathers its fish from the
 * fish catalogue. The constructor fills a catalogue with two maps in a world opened on scene
 * MAP_1, and the tests query it directly, without running a frame. xUnit builds a new instance for
 * each test, so a scene change or added fish in one cannot reach the other.
 */
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Persistence;
using Tidehaven.Game.Tests.Support;

namespace Tidehaven.Game.Tests.Catalogues;

public class MapsTests : IDisposable
{
    readonly GameWorld world = new("MAP_1");
    readonly Maps maps;

    public MapsTests()
    {
        maps = new SceneObject("Maps", world.Managers).AddComponent<Maps>();
        foreach (var (scene, map) in new[] { ("MAP_1", Types.Maps.MAP_1), ("MAP_2", Types.Maps.MAP_2) })
        {
            var settings = new SceneObject(scene, maps.Owner).AddComponent<MapSettings>();
            settings.sceneName = scene;
            settings.map = map;
            maps.maps.Add(settings);
        }
    }

    public void Dispose() => world.Dispose();

    [Fact]
    public void Maps_are_found_by_their_exact_scene_name_only()
    {
        Assert.Same(maps.maps[0], maps.GetCurrentMap());
        Assert.Same(maps.maps[1], maps.GetMapSettings("MAP_2"));
        Assert.Null(maps.GetMapSettings("map_2"));
        // No settings carry the scene name Load, so the current map must become null rather than
        // stay the last one found.
        world.EnterScene("Load");
        Assert.Null(maps.GetCurrentMap());
    }

    [Fact]
    public void A_map_lists_each_fish_living_there_once()
    {
        var fishs = new SceneObject("Fishs", world.Managers).AddComponent<Fishs>();
        Fish Add(string name, params (Types.Maps map, Types.FishingArea area)[] habitats)
        {
            var fish = new SceneObject(name, fishs.Owner).AddComponent<Fish>();
            foreach (var (map, area) in habitats) fish.localizations.Add(new() { map = map, area = area });
            fishs.fishs.Add(fish);
            return fish;
        }
        var twice = Add("Twice", (Types.Maps.MAP_2, Types.FishingArea.RED), (Types.Maps.MAP_2, Types.FishingArea.GRAY));
        Add("Harbour", (Types.Maps.MAP_1, Types.FishingArea.RED));
        var both = Add("Both", (Types.Maps.MAP_1, Types.FishingArea.BLUE), (Types.Maps.MAP_2, Types.FishingArea.BLUE));

        // Twice has two habitats on MAP_2 yet appears once, Harbour lives only on MAP_1 and drops
        // out, and the order is that of the fish catalogue.
        Assert.Equal([twice, both], maps.maps[1].GetMapFishies());
    }
}
