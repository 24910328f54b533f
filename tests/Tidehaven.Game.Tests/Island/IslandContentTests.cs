/*
 * Checks the shipped island and catalogue rather than a hand-made scene. The first test boots to
 * the island and compares every terrain cell with the tilemaps, then looks for the objects a new
 * player meets. The second opens the map editor and probes spots through Fits, which puts down a
 * trial decoration, asks whether it may stay and removes it. The third loads the repository's
 * content with a different boot and reads only the seeds. Each test therefore boots the world
 * itself.
 */
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Island;
using Tidehaven.Game.Tests.Support;
using Tidehaven.Game.World.Water;

namespace Tidehaven.Game.Tests.Island;

/// <summary>The island as a new game builds it: named tiles, cells typed as the tiles lie, every default record used.</summary>
public sealed class IslandContentTests : IDisposable
{
    readonly GameWorld world = new(withGateManagers: false);

    public void Dispose() => world.Dispose();

    [BootContentFact]
    public void The_default_island_builds_whole_with_its_cells_typed_as_its_tiles_lie()
    {
        world.BootToIsland();
        // A log line with this prefix fails the test, so the default strings must load without the
        // store writing one.
        Assert.DoesNotContain(world.Log.Lines, l => l.Text.StartsWith("MyIsland:", StringComparison.Ordinal));
        var island = MyIsland.instance!;
        Assert.True(island.loadedIsland);
        var editor = MapEditorController.instance!;
        // The two lists are paired by position, so a new tile has to be added at the same place in
        // both.
        Assert.Equal(
            [MapEditorController.Grass1Name, MapEditorController.Grass2Name, MapEditorController.Grass3Name, MapEditorController.Grass4Name,
                MapEditorController.Dirt1Name, MapEditorController.Dirt2Name, MapEditorController.LakeName, MapEditorController.ParkName,
                MapEditorController.SlopeName, MapEditorController.WaterName, MapEditorController.SandName],
            new[] { editor.grassTile_1, editor.grassTile_2, editor.grassTile_3, editor.grassTile_4, editor.dirtTile_1, editor.dirtTile_2,
                editor.lakeTile, editor.parkTile, editor.slopeTile, editor.waterTile, editor.sandTile }.Select(t => t!.Name));
        // Three item names may be missing from the catalogue; any other name in GiveBack must lead
        // to an item.
        Assert.All(MapEditorController.GiveBack.Values, name => Assert.True(Items.GetItem(name) is not null || name is "TerrainGrass3" or "TerrainGrass4" or "TerrainDirt2", name));

        // Every cell's type is what the default tiles make of it: sand alone SAND, other land TERRAIN, else WATER.
        Assert.NotEmpty(editor.terrainInfos);
        foreach (var (position, info) in editor.terrainInfos)
        {
            // World X and Z become the cell's x and y. The cast cuts toward zero, which suits
            // whole positions only: -2 stays -2, but -1.5 would become -1.
            var cell = new Vector3Int((int)position.X, (int)position.Z, 0);
            bool sand = editor.sand_Tilemap!.HasTile(cell);
            // On the detail layer only the park tile makes land. A cell with a lake tile there and
            // no land or sand beneath is still expected to be water.
            bool otherLand = editor.grass_Tilemap!.HasTile(cell) || editor.slope_Tilemap!.HasTile(cell)
                || editor.agriculture_Tilemap!.HasTile(cell) || editor.detail_Tilemap!.GetTile(cell) == editor.parkTile;
            // Land wins over sand, so a cell with both grass and sand is TERRAIN.
            var want = otherLand ? Types.TerrainType.TERRAIN : sand ? Types.TerrainType.SAND : Types.TerrainType.WATER;
            Assert.True(want == info.terrainType, $"cell {cell} is {info.terrainType}, its tiles make it {want}");
            // This holds in both directions: a water cell must have a water tile, and a land or
            // sand cell must have none.
            Assert.Equal(want == Types.TerrainType.WATER, editor.waterTilemap!.HasTile(cell));
        }

        // The start, the tree and the rock of the first minutes, on land and standing.
        var walkable = world.Runtime.FindAll<Tilemap>().Single(t => t.Owner.Name == "Walkable");
        Assert.True(walkable.HasTile(new Vector3Int(0, -1, 0)));
        // The list may hold objects that have been destroyed, so Exists is asked before the name
        // and position are read.
        Assert.Contains(island.allEnvironmentDecorations, o => o.Exists() && o.Name == "IslandTree" && o.Position.X == -2 && o.Position.Z == 2);
        Assert.Contains(island.allEnvironmentDecorations, o => o.Exists() && o.Name == "IslandRock" && o.Position.X == 3 && o.Position.Z == -2);
        Assert.True(LocalSettings.instance!.lastWaterFade!.TileCount >= 200);
    }

    [BootContentFact]
    public void Every_decoration_has_a_checker_and_in_the_editor_water_and_fixed_objects_keep_them_off_but_the_farm_floats()
    {
        world.BootToIsland();
        var decorations = Items.instance!.items.Where(i => i.Exists() && i.type == ItemType.ENVIRONMENT_DECORATION).ToList();
        // The count is exact, so adding a decoration to the catalogue or taking one away means
        // changing this number.
        Assert.Equal(40, decorations.Count);
        foreach (var item in decorations)
        {
            Assert.True(item.objectReference.Length > 0, item.name);
            foreach (var variant in item.objectReference)
            {
                var checker = variant!.GetComponent<EnvironmentDecoration>()?.worldSpaceChecker;
                Assert.True(checker is not null && checker.Owner.IsChildOf(variant), $"{variant.Name} has no checker of its own");
                // The checker must start switched off, since Fits turns it on through
                // EnableSpaceChecker. A checker without a collider counts as not being a trigger
                // and fails here too.
                Assert.Equal((false, WorldSpaceChecker.BlockTag, true),
                    (checker!.Owner.ActiveSelf, checker.Owner.Tag, checker.GetComponent<Collider>()?.isTrigger ?? false));
            }
        }
        Assert.All(Items.GetItem("ShipFarmDecoration")!.objectReference, v => Assert.Contains(WorldSpaceChecker.FarmName, v!.Name));

        var edit = EditMapManager.instance!;
        // The editor must be showing and in decoration mode before the spots are probed; two
        // frames let the change take effect.
        edit.Show();
        edit.SwitchToDecoration();
        world.Frames(2);
        var bush = Items.GetItem("BushDecoration")!;
        var farm = Items.GetItem("ShipFarmDecoration")!;
        // Grass east of the flag; the water west of the boat; the dock's sign; the home; the tree north of the flag.
        Assert.Equal([true, false, false, false, false, true, false],
            new[] { Fits(bush, 6, -1), Fits(bush, -2, -7), Fits(bush, 1, -3), Fits(bush, -12, 3), Fits(bush, 4, 1.2f), Fits(farm, -2, -7), Fits(farm, 1, -5) });
    }

    // Whether a new decoration of the item, moving at that point, may be put down there.
    bool Fits(ItemValues item, float x, float z)
    {
        // Only the item's first variant is tried.
        var made = SceneObject.Instantiate(item.objectReference[0]!, LocalSettings.instance!.sceneObjectsParent);
        made.Position = new System.Numerics.Vector3(x, 0, z);
        var env = made.GetComponent<EnvironmentDecoration>()!;
        // The object is marked as moving before its checker is enabled, and CanPlace is read only
        // after three frames with the checker on.
        env.moving = true;
        env.EnableSpaceChecker();
        world.Frames(3);
        bool fits = env.CanPlace();
        // The trial object is destroyed and a frame is run before returning, so that it is not in
        // the way of the next probe; two of the probes use the same point.
        EngineObject.Destroy(made);
        world.Frame();
        return fits;
    }

    [BootContentFact]
    public void No_seed_bears_its_harvest_on_its_first_stage()
    {
        world.BootRepositoryContent();
        var seeds = Items.instance!.items.Where(i => i.Exists() && i.type == ItemType.SEED && i.stages.Exists()).ToList();
        // Without a known seed in the list, an empty list would let the loop below pass without
        // checking anything.
        Assert.Contains(seeds, s => s.name == "SeedApple");
        foreach (var seed in seeds)
        {
            var stages = seed.stages!.plantSettings.stages;
            Assert.True(stages.Length >= 2, seed.name);
            Assert.True(seed.stages.HarvestStage() != 0, $"{seed.name} bears its harvest on its first stage");
            Assert.All(stages, s => Assert.True(s.stageObj.Exists(), seed.name + " has a stage without a look"));
        }
        Assert.Equal(7, Items.GetItem("SeedApple")!.stages!.plantSettings.stages.Length);
        // HarvestStage is a zero-based index, so 6 of 7 stages means that the apple bears its
        // harvest on the last one.
        Assert.Equal(6, Items.GetItem("SeedApple")!.stages!.HarvestStage());
    }
}
