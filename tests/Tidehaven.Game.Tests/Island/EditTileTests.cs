using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Island;
using static Tidehaven.Game.Core.Types.TerrainType;

namespace Tidehaven.Game.Tests.Island;

public sealed class EditTileTests : IDisposable
{
    readonly EditFixture x = new();

    public EditTileTests() => x.Start();

    public void Dispose() => x.Dispose();

    [Theory]
    // Painting grass: over another grass one comes back, the same grass does nothing.
    [InlineData("G1", TERRAIN, "TerrainGrass2", "G2", TERRAIN, "TerrainGrass+1 TerrainGrass2-1")]
    [InlineData("G1", TERRAIN, "TerrainGrass", "G1", TERRAIN, "")]
    // The stone ground goes on the ground layer and comes back when erased.
    [InlineData("S", SAND, "TerrainDirt2", "S D2", TERRAIN, "TerrainDirt2-1")]
    [InlineData("S D2", TERRAIN, "Eraser", "S", SAND, "TerrainDirt2+1")]
    // Grass over sand erased: sand is left, then the sea.
    [InlineData("S G1", TERRAIN, "Eraser", "S", SAND, "TerrainGrass+1")]
    [InlineData("S G1", TERRAIN, "Eraser Eraser", "W A", WATER, "TerrainGrass+1 TerrainSand+1")]
    // A lake erased takes its fishing area with it and leaves the grass.
    [InlineData("G1 K A", TERRAIN, "Eraser", "G1", TERRAIN, "TerrainLake+1")]
    // The water tool: every land tile back, nothing charged.
    [InlineData("S G1 P", TERRAIN, "TerrainWater", "W A", WATER, "TerrainGrass+1 TerrainParkTile+1 TerrainSand+1")]
    [InlineData("S", SAND, "TerrainWater", "W A", WATER, "TerrainSand+1")]
    // Nothing to erase on bare water; "mover" changes nothing anywhere.
    [InlineData("W A", WATER, "Eraser", "W A", WATER, "")]
    [InlineData("G1", TERRAIN, "Mover", "G1", TERRAIN, "")]
    [InlineData("W A", WATER, "Mover", "W A", WATER, "")]
    // Land on water dries the cell; a lake keeps it fishable, a park does not.
    [InlineData("W A", WATER, "TerrainSand", "S", SAND, "TerrainSand-1")]
    [InlineData("W A", WATER, "TerrainGrass", "G1", TERRAIN, "TerrainGrass-1")]
    [InlineData("W A", WATER, "TerrainLake", "A K", TERRAIN, "TerrainLake-1")]
    [InlineData("G1 K A", TERRAIN, "TerrainParkTile", "G1 P", TERRAIN, "TerrainLake+1 TerrainParkTile-1")]
    [InlineData("G1 P", TERRAIN, "TerrainLake", "A G1 K", TERRAIN, "TerrainLake-1 TerrainParkTile+1")]
    // Sand on ground takes the cover off and keeps the detail.
    [InlineData("G1 D1 P", TERRAIN, "TerrainSand", "S P", SAND, "TerrainGrass+1 TerrainDirt1+1 TerrainSand-1")]
    // A cell the editor does not own never changes.
    [InlineData("G1", NONE, "Eraser", "G1", NONE, "")]
    // Sand on a cell with grass over sand: the sand it holds is not charged again, the grass still comes off.
    [InlineData("S G1", TERRAIN, "TerrainSand", "S", SAND, "TerrainGrass+1")]
    // The slope left under water: painting slope dries the cell without charging.
    [InlineData("W A L", WATER, "TerrainSlope", "L", TERRAIN, "")]
    // The same lake or park on a sand or water cell costs nothing.
    [InlineData("S P", SAND, "TerrainParkTile", "S P", TERRAIN, "")]
    [InlineData("W A P", WATER, "TerrainParkTile", "P", TERRAIN, "")]
    [InlineData("A K", WATER, "TerrainLake", "A K", TERRAIN, "")]
    // Replacing a tile on a sand or water cell gives the old one back.
    [InlineData("S G1", SAND, "TerrainGrass2", "S G2", TERRAIN, "TerrainGrass+1 TerrainGrass2-1")]
    [InlineData("W A G1", WATER, "TerrainGrass2", "G2", TERRAIN, "TerrainGrass+1 TerrainGrass2-1")]
    // An erase that stops on land types the cell by the land left: sand alone is SAND, anything over it TERRAIN.
    [InlineData("S G1 K A", TERRAIN, "Eraser", "S G1", TERRAIN, "TerrainLake+1")]
    [InlineData("S K A", TERRAIN, "Eraser", "S", SAND, "TerrainLake+1")]
    [InlineData("S L G1", TERRAIN, "Eraser", "S L", TERRAIN, "TerrainGrass+1")]
    [InlineData("S L", TERRAIN, "Eraser", "S", SAND, "TerrainSlope+1")]
    // A slope under grass stays under the new water, and the next erase takes it.
    [InlineData("L G1", TERRAIN, "Eraser", "W A L", WATER, "TerrainGrass+1")]
    [InlineData("L G1", TERRAIN, "Eraser Eraser", "W A", WATER, "TerrainGrass+1 TerrainSlope+1")]
    public void A_tool_on_a_cell_loses_no_unit_and_the_type_follows_the_land(string land, Types.TerrainType type, string tools, string after,
        Types.TerrainType typeAfter, string changes)
    {
        var cell = x.Cell(10, 10, type, land);
        x.Edit(cell, tools);
        Assert.Equal((after, typeAfter, changes), (x.Land(cell), cell.terrainType, x.Changes()));
        x.AssertAreasFollowTheLayer();
        x.AssertWalkableIsTheLand();
    }

    [Theory]
    [InlineData("pier", 2, 4, false)] // 4.47 < 5
    [InlineData("pier", 3, 4, true)]  // 5
    [InlineData("house", 0, 4, false)]
    [InlineData("house", 0, 5, true)]
    [InlineData("nestor", 1, 0, false)]
    [InlineData("nestor", 2, 0, true)]
    [InlineData("plot", 1, 0, false)]
    [InlineData("plot", 0, 2, true)]
    public void Cells_near_the_pier_the_house_nestor_and_the_plot_do_not_change(string guard, int dx, int dz, bool changes)
    {
        // Positions are rounded before measuring: 20.4 counts as 20.
        var at = new SceneObject(guard) { Position = new Vector3(20.4f, 0, 20.3f) };
        switch (guard)
        {
            case "pier": x.editor.pier = at; break;
            case "house": x.editor.house = at; break;
            case "nestor": x.editor.nestor = at; break;
            default: x.editor.plantArea = at; break;
        }
        var cell = x.Cell(20 + dx, 20 + dz, TERRAIN, "G1");
        x.Edit(cell, "Eraser");
        Assert.Equal(changes, x.Land(cell) != "G1");
    }

    [Fact]
    public void The_first_active_plot_of_the_scene_guards_when_none_is_set()
    {
        var plot = new SceneObject("PlantArea") { Position = new Vector3(30, 0, 30) };
        plot.AddComponent<PlantController>();
        var near = x.Cell(31, 30, TERRAIN, "G1");
        var far = x.Cell(32, 30, TERRAIN, "G1");
        x.Edit(near, "Eraser");
        x.Edit(far, "Eraser");
        Assert.Equal(("G1", "W A"), (x.Land(near), x.Land(far)));
        Assert.Same(plot, x.editor.plantArea);
    }

    [Fact]
    public void Flooding_land_returns_the_deletable_decorations_within_their_radius()
    {
        var edit = new SceneObject("EditMap").AddComponent<EditMapManager>();
        SceneObject Deco(string name, float px, float pz, float radius, bool canDelete)
        {
            var o = new SceneObject(name, x.f.island.objectsParent) { Position = new Vector3(px, 0, pz) };
            var env = o.AddComponent<EnvironmentDecoration>();
            env.radius = radius;
            env.canDelete = canDelete;
            env.itemReference = x.f.fence;
            x.f.island.allEnvironmentDecorations.Add(o);
            return o;
        }
        var onCell = Deco("OnCell", 10.3f, 9.8f, 1f, true);
        var nextDoor = Deco("NextDoor", 11f, 10f, 1f, true);
        var wide = Deco("Wide", 11f, 11f, 2f, true);
        var kept = Deco("Kept", 10f, 10f, 1f, false);
        var cell = x.Cell(10, 10, TERRAIN, "S G1 P");
        x.Edit(cell, "TerrainWater");
        x.f.world.Frame();
        Assert.Equal((false, true, false, true), (onCell.Exists(), nextDoor.Exists(), wide.Exists(), kept.Exists()));
        Assert.Equal(2, x.f.fence.globalCount);
        Assert.NotNull(edit);
    }

    [Fact]
    public void The_fishing_map_and_the_walkable_grid_hold_exactly_the_new_cells_after_floods_and_dries()
    {
        var cells = Enumerable.Range(0, 6).Select(i => x.Cell(i, 0, WATER, "W A")).ToList();
        var land = Enumerable.Range(0, 6).Select(i => x.Cell(i, 1, TERRAIN, "S G1")).ToList();
        foreach (var c in cells.Take(3)) x.Edit(c, "TerrainSand");
        foreach (var c in land.Skip(3)) x.Edit(c, "TerrainWater");
        x.Edit(land[0], "TerrainLake");
        x.AssertAreasFollowTheLayer();
        x.AssertWalkableIsTheLand();
        Assert.Equal(3 + 3 + 1, x.spots.fishingAreas.Count);
        Assert.True(x.spots.IsInFishingArea(new Vector3(4, 0, 1)));
        Assert.False(x.spots.IsInFishingArea(new Vector3(1, 0, 0)));
    }

    [Fact]
    public void A_used_up_item_stops_charging_and_its_tile_stays_as_painted()
    {
        x.tools["TerrainGrass"].globalCount = 1;
        var a = x.Cell(0, 0, WATER, "W A");
        x.Edit(a, "TerrainGrass");
        Assert.Equal(0, x.tools["TerrainGrass"].globalCount);
        Assert.Equal("G1", x.Land(a));
    }
}
