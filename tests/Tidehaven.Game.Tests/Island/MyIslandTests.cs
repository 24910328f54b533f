/*
 * Tests how the island store turns strings into a scene and back. Each test gives record strings
 * to the fixture's Start, looks at the objects, plots and tilemaps that result, and often saves or
 * reloads to compare the strings. Object records and tile records end with | and separate their
 * fields with semicolons. The cases cover a first run, a round trip, regrowth over time, damaged
 * records, a scene without the terrain editor and a save made too early.
 */
using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Island;
using Tidehaven.Game.World.Objects;

namespace Tidehaven.Game.Tests.Island;

public sealed class MyIslandTests : IDisposable
{
    readonly IslandFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// The fields are name, x, y, z and variant, with a comma as the decimal sign: 4,5;0;1,25;1 is
    /// a fence at (4.5, 0, 1.25) in variant 1. (MAP) and (NPC) mark objects already in the scene. A
    /// planted plot goes on with its seed, water, stage and one more number.
    /// </summary>
    const string Defaults = "TreeDecoration;-2;0;2;0|StoneDecoration;3;0;-2;0|FenceHorizontalDecoration;4,5;0;1,25;1|"
        + "(MAP)PlayerHouse;-9,21;0;5,19;0|(NPC)Agent;1,45;0;-4,83;0|PlantAreaDecoration;-5;0;6,25;0;apple_seed;10;6;0|";

    /// <summary>
    /// The fields are tile name, layer, x and y. Cell (0, 0) appears twice, with grass and park,
    /// which is allowed because they lie on different layers.
    /// </summary>
    const string DefaultTiles = "WATER TILESET 140x140 1;waterTilemap;0;5|WATER TILESET 140x140 1;waterTilemap;1;5|"
        + "GRASS TILESET 1 140x140;grass_Tilemap;0;0|sand tileset;sand_Tilemap;1;0|PARK TILE 140x140 1;detail_Tilemap;0;0|"
        + "LAKE TILESET 140x140;detail_Tilemap;0;1|GROUND TILESET;agriculture_Tilemap;1;1|";

    [Fact]
    public void A_first_run_builds_the_default_objects_moves_the_house_and_the_agent_and_plants_the_plot()
    {
        f.Start(Defaults, DefaultTiles);

        Assert.True(f.island.loadedIsland);
        Assert.Single(f.Made("Tree"));
        Assert.Single(f.Made("Rock"));
        var fence = Assert.Single(f.Made("FenceVertical"));
        Assert.Equal(1, fence.GetComponent<EnvironmentDecoration>()!.rot);
        Assert.Equal((4.5f, 1.25f), (fence.Position.X, fence.Position.Z));
        // Trees and rocks stand on respawn spots of 60 s at the spot template's height.
        var spot = f.Made("Tree")[0].Parent!.GetComponent<ItemSpawnController>()!;
        Assert.Equal(60f, spot.timeToSpawn);
        Assert.Equal(new Vector3(-2, 0.1f, 2), spot.Owner.Position);
        Assert.Equal(new Vector3(-9.21f, 0, 5.19f), f.house.Position);
        Assert.Equal(new Vector3(1.45f, 0, -4.83f), f.agent.Position);
        var plot = f.Plot0;
        Assert.Same(f.seed, plot.itemReference);
        // Stage 6 is the last of the seed's seven, so the recorded index is taken as it is.
        Assert.Equal(6, plot.stagesReference!.growIndex);
        Assert.Equal(10f, plot.stagesReference.plantSettings.currentWater);
        Assert.False(plot.pivot!.ActiveSelf);
        // Water, its effect and the fishing areas on water and the lake; each painted layer as recorded.
        Assert.Equal(2, f.editor.waterTilemap!.TileCount);
        Assert.Equal(2, f.editor.water_effect_Tilemap!.TileCount);
        Assert.Equal(3, f.editor.area_Tilemap!.TileCount);
        Assert.Same(f.tiles[MapEditorController.Dirt1Name], f.editor.agriculture_Tilemap!.GetTile(new Vector3Int(1, 1, 0)));
        // The house, the tree, the rock, the fence and the plot: the NPC spot is not editable.
        Assert.Equal(5, f.settings.environmentDecoration.Count);
    }

    [Fact]
    public void Saved_strings_rebuild_the_same_island_and_save_again_byte_for_byte()
    {
        f.Start(Defaults, DefaultTiles);
        f.island.save();
        string objects = f.Objects, tiles = f.Tiles;
        Assert.Contains("FenceHorizontalDecoration;4,5;0;1,25;1|", objects);
        Assert.Contains("(MAP)PlayerHouse;-9,21;0;5,19;0|", objects);
        Assert.Contains("(NPC)Agent;1,45;0;-4,83;0|", objects);
        // The check stops before the plot's last field, whose value is left open here.
        Assert.Contains("PlantAreaDecoration;-5;0;6,25;0;apple_seed;10;6;", objects);
        // Rows by layer in the saved order, x fastest within each.
        Assert.StartsWith("WATER TILESET 140x140 1;waterTilemap;0;5|WATER TILESET 140x140 1;waterTilemap;1;5|GRASS TILESET 1 140x140;grass_Tilemap;0;0|", tiles);

        f.Reload();
        // Reload has already saved once, from the first scene. This second save writes what the
        // rebuilt scene holds, and only that makes the comparison below a round trip.
        f.island.save();

        Assert.Equal(objects, f.Objects);
        Assert.Equal(tiles, f.Tiles);
        // One fence shows that rebuilding did not add the object a second time.
        Assert.Single(f.Made("FenceVertical"));
    }

    [Fact]
    public void A_cut_tree_is_saved_with_its_wait_and_stands_again_once_wait_offline_time_and_play_make_60_seconds()
    {
        f.Start("TreeDecoration;-2;0;2;0|");
        var tree = f.Made("Tree")[0];
        var spot = tree.Parent!.GetComponent<ItemSpawnController>()!;
        tree.GetComponent<ProgressiveAction>()!.ForceResetRespawnController();
        // 30 frames of a third of a second are 10 seconds of waiting.
        f.world.Frames(30, 1 / 3f);
        Assert.True(spot.counting);

        f.Reload(offlineSeconds: 40);

        // Reload saved this string just before leaving the scene. A sixth field, the wait, follows
        // the usual five while the tree is down.
        string record = f.Objects.Split('|').Single(r => r.StartsWith("TreeDecoration", StringComparison.Ordinal));
        Assert.Equal(6, record.Split(';').Length);
        Assert.StartsWith("TreeDecoration;-2;0,1;2;0;", record);
        // The spot's name is made from the object's name and its x and z, so it can be found again
        // in the new scene.
        var again = f.island.objectsParent!.GetComponentsInChildren<ItemSpawnController>().Single(s => s.Name == "Spot_Tree_-2_2");
        Assert.True(again.counting);
        Assert.Null(again.GetComponentInChildren<ProgressiveAction>());
        // 10 seconds of play and 40 away make 50; these 24 frames add 8, so at about 58 of 60
        // seconds the spot is still bare.
        f.world.Frames(24, 1 / 3f);
        Assert.Null(again.GetComponentInChildren<ProgressiveAction>());
        // Nine more frames add 3 seconds, which takes the wait past 60.
        f.world.Frames(9, 1 / 3f);
        Assert.NotNull(again.GetComponentInChildren<ProgressiveAction>());
    }

    [Fact]
    public void Map_npc_and_plant_records_move_the_scene_objects_of_that_name_and_make_nothing()
    {
        var bed = new SceneObject("Bed", f.plots);
        bed.AddComponent<EnvironmentDecoration>();
        // The height of 9 in the records is not taken over: the objects end at y 0 and are saved
        // with 0. No object is called Nobody, so that record moves nothing and is gone from the
        // next save.
        f.Start("(MAP)PlayerHouse;5;9;6;0|(NPC)Agent;-3;9;-4;0|(PLANT)Bed;7;9;8;0|(MAP)Nobody;1;0;1;0|");

        Assert.Equal(new Vector3(5, 0, 6), f.house.Position);
        Assert.Equal(new Vector3(-3, 0, -4), f.agent.Position);
        Assert.Equal(new Vector3(7, 0, 8), bed.Position);
        Assert.Empty(f.island.allEnvironmentDecorations);
        f.island.save();
        Assert.Equal("(MAP)PlayerHouse;5;0;6;0|(NPC)Agent;-3;0;-4;0|(PLANT)Bed;7;0;8;0|", f.Objects);
    }

    /// <summary>
    /// A null layer means that the tile must appear nowhere. The refused cases are the fishing area
    /// layer, a layer for other tiles, a name in the wrong case and a record with too few fields.
    /// </summary>
    [Theory]
    [InlineData("GROUND TILESET STONE;agriculture_Tilemap;2;3|", "agriculture_Tilemap", MapEditorController.Dirt2Name)]
    [InlineData("GROUND TILESET STONE;area_Tilemap;2;3|", null, null)]
    [InlineData("GROUND TILESET STONE;grass_Tilemap;2;3|", null, null)]
    [InlineData("ground tileset stone;agriculture_Tilemap;2;3|", null, null)]
    [InlineData("GROUND TILESET STONE;agriculture_Tilemap;2", null, null)]
    public void A_tile_record_sets_its_tile_only_on_the_layer_that_takes_it(string tiles, string? layer, string? tile)
    {
        f.Start("", tiles);
        var cell = new Vector3Int(2, 3, 0);
        // With a null layer the comparison is false for every name, so the null tile name is never
        // used as a key.
        foreach (var name in new[] { "waterTilemap", "slope_Tilemap", "grass_Tilemap", "detail_Tilemap", "agriculture_Tilemap", "sand_Tilemap", "area_Tilemap" })
            Assert.Equal(name == layer ? f.tiles[tile!] : null, f.editor.Layer(name)!.GetTile(cell));
    }

    /// <summary>
    /// The fence has two variants, so both 2 and -1 are out of range. The other cases have a word
    /// where a number belongs, a missing field, an unknown item or nothing but separators.
    /// </summary>
    [Theory]
    [InlineData("TreeDecoration;x;0;2;0|")]
    [InlineData("TreeDecoration;1;0;2|")]
    [InlineData("FenceHorizontalDecoration;1;0;2;2|")]
    [InlineData("FenceHorizontalDecoration;1;0;2;-1|")]
    [InlineData("NoSuchDecoration;1;0;2;0|")]
    [InlineData("TreeDecoration;1;0;2;0;soon|")]
    [InlineData("PlantAreaDecoration;1;0;2;0;apple_seed;lots;2;0|")]
    [InlineData(";;;|||")]
    public void A_damaged_record_is_logged_and_skipped_and_the_rest_still_builds(string bad)
    {
        // The damaged record comes first, in the objects as in the tiles, so the good one after it
        // shows that loading went on.
        f.Start(bad + "StoneDecoration;3;0;-2;0|", "sand tileset;sand_Tilemap;1;x|sand tileset;sand_Tilemap;1;0");

        Assert.True(f.island.loadedIsland);
        Assert.Single(f.Made("Rock"));
        Assert.Equal(1, f.editor.sand_Tilemap!.TileCount);
        // The word "or" belongs to the name pattern, so Exists guards both names.
        Assert.DoesNotContain(f.island.allEnvironmentDecorations, o => o.Exists() && o.Name is "FenceHorizontal" or "FenceVertical");
    }

    [Fact]
    public void Without_the_terrain_editor_the_stored_tiles_are_kept()
    {
        f.Start("", DefaultTiles);
        f.island.save();
        string tiles = f.Tiles;
        Assert.NotEmpty(tiles);

        f.Reload(withEditor: false);
        // With no editor there are no layers to read, so this save has to leave the stored string
        // alone instead of writing an empty one.
        f.island.save();

        Assert.Equal(tiles, f.Tiles);
    }

    /// <summary>
    /// The stage is held between 0 and the last index: with seven stages, 9 becomes 6 and -1
    /// becomes 0. The corrected stage is what is saved, so it is the same after a Reload.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(9, 6)]
    [InlineData(-1, 0)]
    public void A_planted_plot_comes_back_with_its_water_and_a_stage_held_to_the_seeds(int saved, int stage)
    {
        f.Start($"PlantAreaDecoration;-5;0;6;0;apple_seed;7;{saved};0|");

        var plant = f.Plot0.stagesReference!;
        Assert.Equal(stage, plant.growIndex);
        Assert.Equal(7f, plant.plantSettings.currentWater);
        // The template's looks are all hidden, so planting must have switched this one on.
        Assert.True(plant.plantSettings.stages[stage].stageObj!.ActiveSelf);
        f.Reload();
        Assert.Equal(7f, f.Plot0.stagesReference!.plantSettings.currentWater);
        Assert.Equal(stage, f.Plot0.stagesReference!.growIndex);
    }

    [Fact]
    public void An_empty_plot_is_saved_with_an_empty_seed_and_zeros()
    {
        f.Start("PlantAreaDecoration;-5;0;6;0|");
        Assert.Null(f.Plot0.itemReference);
        Assert.True(f.Plot0.pivot!.ActiveSelf);
        f.island.save();
        // A plot without a seed is written with all nine fields, though the record it came from
        // had five. The leading | shows that other records, those of the scene's own objects, come
        // before it.
        Assert.EndsWith("|PlantAreaDecoration;-5;0;6;0;;0;0;0|", f.Objects);
    }

    [Fact]
    public void Nothing_is_saved_before_the_store_has_loaded()
    {
        // The island has been set up but not started. A save at this point would replace a stored
        // island with one that has not been built.
        f.island.save();
        Assert.False(f.prefs.hasKey(MyIsland.ObjectsKey));
        Assert.False(f.prefs.hasKey(MyIsland.FirstTimeKey));
    }
}
