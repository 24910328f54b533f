/*
 * Checks a Tilemap's cells, from rule tile sprites, created objects and bounds to authored text
 * rows, drawing lists and layers under a Grid. Each test works in its own TestWorld, mostly on a
 * layer from WorldFixtures, and reads results back right after the change, without running a
 * frame. Cell x and y lie along world x and z, and a cell's centre is at whole numbers. The
 * authored tests fill the fields while creation is deferred, because the rows are read when the
 * component is created.
 */
using System.Numerics;
using Tidehaven.Engine;

namespace Tidehaven.Engine.Tests.World;

public class TilemapTests
{
    /// <summary>
    /// Lets a test see that OnCreate has run on a component of an object made from a template.
    /// </summary>
    sealed class Marker : Component
    {
        public bool createdFlag;
        protected override void OnCreate() => createdFlag = true;
    }

    /// <summary>
    /// Hands out the sprites so that tests can compare them by reference. The rules demand opposite
    /// things of the right neighbour, so no cell can match both; a cell with shore only on its
    /// right matches neither and shows the default.
    /// </summary>
    static RuleTile ShoreTile(out Sprite alone, out Sprite withLeft, out Sprite between)
    {
        alone = WorldFixtures.Sprite("alone");
        withLeft = WorldFixtures.Sprite("withLeft");
        between = WorldFixtures.Sprite("between");
        var tile = new RuleTile
        {
            Id = "shore",
            defaultSprite = alone,
            rules =
            {
                // Left and right both this tile, then left only and right not.
                new RuleTileRule { neighbours = "...TT...", sprite = between },
                new RuleTileRule { neighbours = "...TN...", sprite = withLeft },
            },
        };
        tile.OnLoaded();
        return tile;
    }

    [Fact]
    public void Rule_tile_sprite_follows_its_neighbours_as_they_change()
    {
        using var world = new TestWorld();
        var map = WorldFixtures.Layer();
        var shore = ShoreTile(out var alone, out var withLeft, out var between);
        var cell = new Vector3Int(0, 0);

        map.SetTile(cell, shore);
        Assert.Same(alone, map.GetSprite(cell));

        // Only the neighbour is set, yet the sprite of the untouched cell has to follow. The new
        // cell has shore on its right alone and keeps the default.
        map.SetTile(new Vector3Int(-1, 0), shore);
        Assert.Same(withLeft, map.GetSprite(cell));
        Assert.Same(alone, map.GetSprite(new Vector3Int(-1, 0)));

        map.SetTile(new Vector3Int(1, 0), shore);
        Assert.Same(between, map.GetSprite(cell));
        Assert.Same(withLeft, map.GetSprite(new Vector3Int(1, 0)));

        // Another tile is "not this one" for the rules.
        map.SetTile(new Vector3Int(1, 0), WorldFixtures.Tile("sand"));
        Assert.Same(withLeft, map.GetSprite(cell));

        // The cell now has nothing on its left and sand on its right, so no rule matches and the
        // default returns.
        map.ClearTile(new Vector3Int(-1, 0));
        Assert.Same(alone, map.GetSprite(cell));
        Assert.Null(map.GetSprite(new Vector3Int(-1, 0)));
    }

    [Fact]
    public void Batch_set_evaluates_rule_tiles_against_the_whole_batch()
    {
        using var world = new TestWorld();
        var map = WorldFixtures.Layer();
        var shore = ShoreTile(out _, out var withLeft, out var between);
        var cells = new[] { new Vector3Int(0, 0), new Vector3Int(1, 0), new Vector3Int(2, 0) };
        // The middle cell can show the sprite for both sides only if its right neighbour, which
        // comes later in the array, is taken into account.
        map.SetTiles(cells, new TileBase?[] { shore, shore, shore });

        Assert.Same(between, map.GetSprite(cells[1]));
        Assert.Same(withLeft, map.GetSprite(cells[2]));
        Assert.Equal(3, map.TileCount);
    }

    [Fact]
    public void Object_tile_creates_its_object_inside_SetTile_and_clearing_destroys_it()
    {
        using var world = new TestWorld();
        var map = WorldFixtures.Layer("Areas", new Vector3(0, -99, 0));
        // With a child already there, the check on the last child index below shows that the made
        // object is added at the end.
        new SceneObject("Existing child", map.Owner);
        var template = SceneObject.CreateDetached("Area");
        template.Tag = "FishingWater";
        template.AddComponent<Marker>();
        var tile = new Tile { Id = "area", objectTemplate = template };
        var cell = new Vector3Int(3, 4);

        map.SetTile(cell, tile);

        // No frame runs after SetTile, so the object must exist, and have had its OnCreate, by the
        // time the call returns.
        var made = map.GetInstantiatedObject(cell);
        Assert.NotNull(made);
        Assert.Same(map.Owner, made!.Parent);
        Assert.Same(made, map.Owner.GetChild(map.Owner.ChildCount - 1));
        // Cell (3, 4) becomes x = 3 and z = 4, while the height comes from the map's own position.
        Assert.Equal(new Vector3(3, -99, 4), made.Position);
        Assert.Equal("FishingWater", made.Tag);
        Assert.True(made.GetComponent<Marker>()!.createdFlag);

        // Setting null clears the cell. The reference in made can still be used, but Exists
        // reports the object as gone at once.
        map.SetTile(cell, null);
        Assert.False(made.Exists());
        Assert.Null(map.GetInstantiatedObject(cell));
        Assert.False(map.HasTile(cell));
    }

    [Fact]
    public void Used_cells_walk_x_then_y_then_z_inside_the_bounds()
    {
        using var world = new TestWorld();
        var map = WorldFixtures.Layer();
        var tile = WorldFixtures.Tile("t");
        // Set in a scrambled order, so the sorted result below cannot come from the order of
        // insertion.
        foreach (var c in new[] { new Vector3Int(2, 1, 1), new Vector3Int(1, 1), new Vector3Int(0, 0), new Vector3Int(2, 0), new Vector3Int(-1, 1) })
            map.SetTile(c, tile);

        // The second vector is a size, not a far corner: x runs from -1 to 2, which is 4 cells,
        // and y and z each cover 2.
        Assert.Equal(new BoundsInt(new Vector3Int(-1, 0, 0), new Vector3Int(4, 2, 2)), map.CellBounds);
        Assert.Equal(
            new[] { new Vector3Int(0, 0), new Vector3Int(2, 0), new Vector3Int(-1, 1), new Vector3Int(1, 1), new Vector3Int(2, 1, 1) },
            map.UsedCells().ToArray());
        // Unlike UsedCells, this walk includes empty cells: (-1, 0) lies inside the bounds but
        // holds no tile.
        Assert.Equal(new Vector3Int(-1, 0), map.CellsInBounds.First());
        Assert.Equal(new Vector3Int(0, 0), map.CellsInBounds.Skip(1).First());

        map.ClearTile(new Vector3Int(-1, 1));
        map.ClearTile(new Vector3Int(2, 1, 1));
        // Clearing outer cells shrinks the bounds: what remains spans x from 0 to 2 and y from 0
        // to 1 on a single height.
        Assert.Equal(new BoundsInt(new Vector3Int(0, 0, 0), new Vector3Int(3, 2, 1)), map.CellBounds);

        map.ClearAllTiles();
        Assert.True(map.CellBounds.IsEmpty);
        Assert.Empty(map.UsedCells());
    }

    /// <summary>
    /// Halves go to the even neighbour: 2.5 gives 2 but 3.5 gives 4, and both -0.5 and 0.5 give 0.
    /// Adding a half and rounding down would turn 2.5 into 3.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 3.5f, 2, 4)]
    [InlineData(-0.5f, 0.5f, 0, 0)]
    [InlineData(-1.5f, 1.49f, -2, 1)]
    [InlineData(7f, -3.51f, 7, -4)]
    public void World_to_cell_rounds_half_to_even(float x, float z, int cx, int cy)
    {
        using var world = new TestWorld();
        var map = WorldFixtures.Layer("Water", new Vector3(0, -99, 0));
        Assert.Equal(new Vector3Int(cx, cy), map.WorldToCell(new Vector3(x, -99, z)));
        Assert.Equal(new Vector3(cx, -99, cy), map.CellToWorld(new Vector3Int(cx, cy)));
    }

    [Fact]
    public void Authored_rows_build_cells_at_creation_with_the_top_row_first()
    {
        using var world = new TestWorld();
        var sand = WorldFixtures.Tile("sand");
        var water = WorldFixtures.Tile("water");
        Tilemap map;
        // Holds creation back until the block ends, so the component finds all its fields filled.
        // Inside the block the map is still empty.
        using (world.Runtime.DeferCreation())
        {
            map = new SceneObject("Ground").AddComponent<Tilemap>();
            map.originX = 10;
            map.originY = 20;
            // The last row lies at originY and the one above it at 21. A dot and a space both
            // leave the cell empty.
            map.rows.AddRange(new[] { "ww.", "s s" });
            // A run holds two start coordinates, a count and a legend key. It ignores the origin,
            // so this one fills (0, 0) to (2, 0).
            map.runs.Add("0 0 3 s");
            map.legend.Add(new TileLegendEntry { key = "s", tile = sand });
            map.legend.Add(new TileLegendEntry { key = "w", tile = water });
            Assert.Equal(0, map.TileCount);
        }

        Assert.Same(water, map.GetTile(new Vector3Int(10, 21)));
        Assert.Same(water, map.GetTile(new Vector3Int(11, 21)));
        Assert.False(map.HasTile(new Vector3Int(12, 21)));
        Assert.Same(sand, map.GetTile(new Vector3Int(10, 20)));
        Assert.False(map.HasTile(new Vector3Int(11, 20)));
        Assert.Same(sand, map.GetTile(new Vector3Int(2, 0)));
        // Two water cells, two sand cells from the rows and three from the run.
        Assert.Equal(7, map.TileCount);
        Assert.Empty(world.Log.Errors);
    }

    [Fact]
    public void Authored_rows_report_unknown_characters_and_bad_runs()
    {
        using var world = new TestWorld();
        using (world.Runtime.DeferCreation())
        {
            var map = new SceneObject("Ground").AddComponent<Tilemap>();
            map.rows.Add("sx");
            // One field short of a full run. Bad authoring ends up in the log and does not throw,
            // so both mistakes can be reported from the same map.
            map.runs.Add("1 2 s");
            map.legend.Add(new TileLegendEntry { key = "s", tile = WorldFixtures.Tile("sand") });
        }
        Assert.Contains(world.Log.Errors, e => e.Contains("no legend entry for 'x'"));
        Assert.Contains(world.Log.Errors, e => e.Contains("run '1 2 s'"));
    }

    [Fact]
    public void Renderer_lists_visible_cells_with_their_tint_bottom_rows_last()
    {
        using var world = new TestWorld();
        var map = WorldFixtures.Layer("Ground", new Vector3(0, -1, 0));
        var renderer = map.Owner.AddComponent<TilemapRenderer>();
        var tile = WorldFixtures.Tile("t");
        WorldFixtures.Fill(map, tile, 0, 0, 9, 9);
        map.color = new Color(1, 1, 1, 0.5f);
        map.SetColor(new Vector3Int(2, 3), Color.Red);

        var cells = new List<TileDraw>();
        // Cell 2 covers 1.5 to 2.5 and cell 3 covers 2.5 to 3.5, so the area takes in two by two
        // cells. Its upper edge at 3.5 only touches row 4, which is left out.
        renderer.CollectCells(Rect.FromMinMax(1.6f, 1.6f, 3.4f, 3.5f), cells);

        // Rows go from high y to low, and within a row x rises.
        Assert.Equal(new[] { new Vector3Int(2, 3), new Vector3Int(3, 3), new Vector3Int(2, 2), new Vector3Int(3, 2) }, cells.Select(c => c.Cell));
        Assert.Equal(new Vector3(2, -1, 3), cells[0].Center);
        // The cell's tint multiplied by the map's colour: red keeps its channels and takes the
        // alpha of 0.5.
        Assert.Equal(new Color(1, 0, 0, 0.5f), cells[0].Tint);
        Assert.Equal(new Color(1, 1, 1, 0.5f), cells[1].Tint);
        Assert.Same(tile.sprite, cells[0].Sprite);
        // Centres run from 0 to 9, and half a cell is added on each side; the map is flat, so the
        // height does not spread.
        Assert.Equal(Bounds.FromMinMax(new Vector3(-0.5f, -1, -0.5f), new Vector3(9.5f, -1, 9.5f)), renderer.WorldBounds);
    }

    [Fact]
    public void Grid_lists_its_layers_in_child_order_and_finds_them_by_name()
    {
        using var world = new TestWorld();
        var grid = new SceneObject("Map") { Position = new Vector3(0, -99, 0) }.AddComponent<Grid>();
        var ground = WorldFixtures.Layer("Ground");
        var water = WorldFixtures.Layer("Water");
        // Water is attached first although it was made second, which separates child order from
        // creation order. Passing false keeps the local position, so the layers take on the grid's
        // height of -99.
        water.Owner.SetParent(grid.Owner, false);
        ground.Owner.SetParent(grid.Owner, false);

        Assert.Equal(new[] { water, ground }, grid.Layers);
        Assert.Same(ground, grid.GetLayer("Ground"));
        Assert.Null(grid.GetLayer("Sky"));
        // The grid rounds halves to even just as a layer does, and the next check ties its way
        // back to that of a layer.
        Assert.Equal(new Vector3Int(2, 4), grid.WorldToCell(new Vector3(2.5f, -99, 3.5f)));
        Assert.Equal(ground.CellToWorld(new Vector3Int(2, 4)), grid.CellToWorld(new Vector3Int(2, 4)));
    }
}
