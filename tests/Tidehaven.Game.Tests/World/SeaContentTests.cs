using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Island;
using Tidehaven.Game.Fishing;
using Tidehaven.Game.Tests.Support;
using Tidehaven.Game.World.Containers;
using Tidehaven.Game.World.Objects;
using Tidehaven.Game.World.Players;
using Tidehaven.Game.World.State;
using Tidehaven.Game.World.Water;
using Tidehaven.Game.World.Weather;

namespace Tidehaven.Game.Tests.World;

/// <summary>The weather, the containers' deep sea and the farm as the maps carry them.</summary>
public sealed class SeaContentTests : IDisposable
{
    readonly GameWorld world = new(withGateManagers: false);

    public void Dispose() => world.Dispose();

    void Enter(string map)
    {
        Assert.True(SceneManager.Boot(RepoContent.Root), string.Join("\n", world.Log.Errors));
        for (int i = 0; i < 900 && SceneManager.ActiveSceneName != "MyIsland"; i++) world.Frame();
        if (SceneManager.ActiveSceneName != map) SceneManager.LoadScene(map);
        world.Frames(10);
    }

    [BootContentTheory]
    [InlineData("MyIsland")]
    [InlineData("MAP_1")]
    [InlineData("MAP_2")]
    public void Every_map_has_weather_and_a_deep_sea_band_on_open_water_where_a_container_comes_and_takes_a_tap(string map)
    {
        Enter(map);
        Assert.NotNull(WeatherManager.instance);
        var band = LocalSettings.instance?.lastWaterFade;
        Assert.NotNull(band);
        var ground = world.Runtime.FindAll<Tilemap>().Single(t => t.Owner.Name == "Ground");
        // Deep water on the drawn maps; the island's deep sea is a band over its water layer.
        var deep = map == "MyIsland" ? ContentLibrary.Current.Get<TileBase>(MapEditorController.WaterName) : ContentLibrary.Current.Get<TileBase>("tile-deep-water");
        int cells = 0;
        foreach (var cell in band!.UsedCells())
        {
            cells++;
            var at = new Vector3(cell.X, 0, cell.Y);
            Assert.True(FishingSpotManager.instance!.IsInDeedSea(new Vector3(cell.X, cell.Y, 0)), $"{map}: {cell}");
            Assert.Same(deep, ground.GetTile(ground.WorldToCell(new Vector3(at.X, ground.Owner.Position.Y, at.Z))));
            // The island's fishing areas cover all its water; the drawn maps' stop short of the deep sea.
            if (map != "MyIsland") Assert.False(FishingSpotManager.instance.IsInFishingArea(new Vector3(at.X, -99, at.Z)), $"{map}: {cell} is a fishing area");
        }
        Assert.True(cells >= 200, $"{map}: only {cells} deep-sea cells");
        // Inland, on the land the player walks, is never deep sea.
        var walkable = world.Runtime.FindAll<Tilemap>().Single(t => t.Owner.Name == "Walkable");
        foreach (var land in walkable.UsedCells().Take(50))
            Assert.False(FishingSpotManager.instance!.IsInDeedSea(new Vector3(land.X, land.Y, 0)), $"{map}: land {land} counts as deep sea");

        var manager = ContainerManager.instance!;
        SceneObject? made = null;
        for (int roll = 0; roll < 40 && made is null; roll++) made = manager.SpawnContainer();
        Assert.NotNull(made);
        Assert.True(band.HasTile(new Vector3Int((int)made!.Position.X, (int)made.Position.Z, 0)));
        world.Frame();
        Assert.Null(manager.SpawnContainer());
        // The camera can be brought over it, and a ray from there hits the container first.
        var cam = Camera.Main!;
        cam.Owner.Position = new Vector3(made.Position.X, cam.Owner.Position.Y, made.Position.Z);
        var s = cam.WorldToScreen(made.Position);
        Assert.True(Physics.RaycastFromScreen(cam, new Vector2(s.X, s.Y), out var hit));
        Assert.NotNull(hit.Object.GetComponent<Container>());
    }

    [BootContentTheory]
    [InlineData("MAP_1")]
    [InlineData("MAP_2")]
    public void The_sparkle_spots_of_a_map_spawn_only_while_they_are_on_screen(string map)
    {
        // Through the loading screen, as a crossing goes: the spots wait switched off until it is done.
        world.BootToIsland();
        LoadScreenManager.instance!.LoadScene(map, 1.25f);
        for (int i = 0; i < 900 && !(SceneManager.ActiveSceneName == map && LoadScreenManager.instance is { IsLoading: false }); i++) world.Frame();
        world.Frames(5);
        var spots = world.Runtime.FindAll<WaterAreaEffectController>().ToList();
        Assert.Equal(6, spots.Count);
        foreach (var spot in spots)
        {
            var watch = spot.GetComponent<OnVisibleStateController>()!;
            Assert.Same(spot, watch.waterAreaEffect);
            var glint = spot.GetComponent<SpriteRenderer>()!;
            glint.ReportVisibility(true);
            glint.ReportVisibility(false);
            Assert.False(spot.Enabled, $"{map}: {spot.Owner.Position} spawns off screen");
            glint.ReportVisibility(true);
            Assert.True(spot.Enabled);
        }
    }
    // Cells under the piers' planks, and one beside each map's first pier, in world x and z.
    [BootContentTheory]
    [InlineData("MAP_1", new[] { 0, 0, 1, 0, 0, -1, 1, -1, 8, -2 }, -1, -1)]
    [InlineData("MAP_2", new[] { -7, -2, -6, -2, 11, -2 }, -7, -3)]
    [InlineData("MyIsland", new int[0], 0, 0)]
    public void A_cast_searches_the_maps_fishing_cells_and_a_tap_on_a_pier_finds_no_water_beneath_it(string map, int[] underPiers, int besideX, int besideZ)
    {
        Enter(map);
        world.Frames(20);
        var areas = world.Runtime.FindAll<Tilemap>().Single(t => t.Owner.Tag == "AreaLayer");
        Assert.Same(areas, WaterBake.instance?.fadeTileMap);
        int mask = Global.instance!.floorDestroyCheckerMask;
        string? TapAt(float x, float z) => Physics.RaycastDown(new Vector3(x, 5, z), mask, out var hit) ? hit.Tag : null;
        for (int k = 0; k < underPiers.Length; k += 2)
        {
            var at = new Vector3(underPiers[k], -99, underPiers[k + 1]);
            // The cell still belongs to its fishing area (a player on the pier fishes beside it); only its tap is gone.
            Assert.True(FishingSpotManager.instance!.IsInFishingArea(at), $"{map}: {at} is no fishing water");
            Assert.Null(TapAt(at.X, at.Z));
        }
        Assert.Empty(world.Runtime.FindAll<DestroyObstacleChecker>());
        if (underPiers.Length > 0) Assert.Equal(InputPointClickUI.FishingWaterTag, TapAt(besideX, besideZ));
    }
}
