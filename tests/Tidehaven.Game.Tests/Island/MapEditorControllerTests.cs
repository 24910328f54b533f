/*
 * Tests how the terrain editor stores cell types, gives tiles back as items and clears its layers.
 * The first three tests use a bare controller with three cells, built inactive by the constructor
 * so that a test can write the prefs before Start activates it. The clearing test works on the
 * fixture's own editor instead, because it needs painted layers. Both editors share the fixture's
 * world, prefs and catalogue.
 */
using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Island;

namespace Tidehaven.Game.Tests.Island;

public sealed class MapEditorControllerTests : IDisposable
{
    readonly IslandFixture f = new();
    /// <summary>
    /// This is a separate controller from f.editor, which belongs to the fixture's island and stays
    /// inactive until f.Start is called.
    /// </summary>
    readonly MapEditorController editor;
    readonly TerrainInfo sand, grass, water;

    public MapEditorControllerTests()
    {
        var root = new SceneObject("Terrain", active: false);
        var areas = new SceneObject("Areas", root);
        // The order in which the cells are created is the order of their records in the saved
        // string. The cell called sand starts as TERRAIN and becomes sand only through a stored
        // record or a test.
        sand = Cell(areas, new Vector3(3, 0, -2), Types.TerrainType.TERRAIN);
        grass = Cell(areas, new Vector3(-1, 0, 4), Types.TerrainType.TERRAIN);
        water = Cell(areas, new Vector3(0, 0, 0), Types.TerrainType.WATER);
        editor = root.AddComponent<MapEditorController>();
        editor.areas = areas;
    }

    public void Dispose() => f.Dispose();

    static TerrainInfo Cell(SceneObject areas, Vector3 at, Types.TerrainType type)
    {
        var info = new SceneObject("Cell", areas) { Position = at }.AddComponent<TerrainInfo>();
        info.terrainType = type;
        return info;
    }

    void Start()
    {
        // The stored string is read on activation, so a test must write it before calling this.
        editor.Owner.SetActive(true);
        f.world.Frame();
    }

    /// <summary>
    /// A record is x, y, z and the type's number, where 1 is TERRAIN, 2 SAND and 3 WATER; the last
    /// semicolon may be missing. So 3,0,-2,2 turns the cell at (3, 0, -2) into sand. The last case
    /// has five numbers instead of four and changes neither cell.
    /// </summary>
    [Theory]
    [InlineData("3,0,-2,2;", Types.TerrainType.SAND, Types.TerrainType.TERRAIN)]
    [InlineData("3,0,-2,2", Types.TerrainType.SAND, Types.TerrainType.TERRAIN)]
    [InlineData("-1,0,4,3;3,0,-2,2", Types.TerrainType.SAND, Types.TerrainType.WATER)]
    [InlineData("", Types.TerrainType.TERRAIN, Types.TerrainType.TERRAIN)]
    // A cell nowhere, a damaged number, an unknown type and a short record are skipped; the rest applies.
    [InlineData("9,0,9,2;3,0,-2,2;-1,0,4,x;", Types.TerrainType.SAND, Types.TerrainType.TERRAIN)]
    [InlineData("-1,0,4,7;3,0,-2,2;-1,0;", Types.TerrainType.SAND, Types.TerrainType.TERRAIN)]
    [InlineData("3,5,0,-2,2;", Types.TerrainType.TERRAIN, Types.TerrainType.TERRAIN)]
    public void Stored_terrain_types_go_to_the_cells_at_their_positions(string stored, Types.TerrainType first, Types.TerrainType second)
    {
        f.prefs.set(MapEditorController.TerrainInfosKey, stored, forceEdit: true);
        Start();
        Assert.Equal((first, second), (sand.terrainType, grass.terrainType));
        // Loading counts as done even when the string was empty or partly damaged; otherwise later
        // saves would be held back.
        Assert.True(editor.loaded);
    }

    [Fact]
    public void The_terrain_is_saved_a_record_a_cell_in_the_order_of_the_cells_and_never_before_it_has_loaded()
    {
        // A save before loading must write nothing, or it would replace stored types with those
        // the scene starts with.
        editor.save();
        Assert.False(f.prefs.hasKey(MapEditorController.TerrainInfosKey));
        Start();
        sand.terrainType = Types.TerrainType.SAND;
        editor.save();
        Assert.Equal("3,0,-2,2;-1,0,4,1;0,0,0,3;", f.prefs.getString(MapEditorController.TerrainInfosKey, "", forceEdit: true));
    }

    /// <summary>
    /// The whole name has to match, including case and spaces: GROUND TILESET STONE is not taken
    /// for GROUND TILESET, and a trailing space is enough to give nothing back.
    /// </summary>
    [Theory]
    [InlineData("GROUND TILESET STONE", "TerrainDirt2")]
    [InlineData("GROUND TILESET", "TerrainDirt1")]
    [InlineData("sand tileset", "TerrainSand")]
    [InlineData("GRASS TILESET 4 140x140", "TerrainGrass4")]
    [InlineData("WATER TILESET 140x140 1", null)]
    [InlineData("Ground Tileset", null)]
    [InlineData("GROUND TILESET ", null)]
    public void A_removed_tile_gives_one_unit_back_to_the_item_of_its_exact_name(string tile, string? item)
    {
        var names = new[] { "TerrainDirt1", "TerrainDirt2", "TerrainSand", "TerrainGrass4" };
        var owned = names.ToDictionary(n => n, n =>
        {
            var i = new SceneObject(n, f.items.Owner).AddComponent<ItemValues>();
            f.items.items.Add(i);
            return i;
        });
        f.items.BuildIndexes();
        Start();

        editor.GetTileBackToInventory(tile, true);

        foreach (var n in names) Assert.Equal(n == item ? 1 : 0, owned[n].globalCount);
        // In the sand case this takes the returned unit away again, from 1 to 0. In the other
        // cases the count is already 0 and must not go below it.
        editor.RemoveTileFromInventory(owned["TerrainSand"], false);
        Assert.Equal(0, owned["TerrainSand"].globalCount);
    }

    [Fact]
    public void Clearing_all_tiles_empties_the_eight_layers_and_the_bands()
    {
        f.Start("", "sand tileset;sand_Tilemap;1;0|WATER TILESET 140x140 1;waterTilemap;0;5|");
        var band = new SceneObject("Band", f.editor.Owner).AddComponent<WaterFadeBake>();
        band.tileMap = new SceneObject("BandCells", band.Owner).AddComponent<Tilemap>();
        band.referenceTile = f.editor.waterTilemap;
        band.tile = f.tiles["effect"];
        f.editor.waterFades = [band];
        band.Build();
        // Before the water tile has a sprite and the band lists that sprite, the bake lays no
        // tiles.
        Assert.Equal(0, band.tileMap.TileCount);
        f.tiles[MapEditorController.WaterName].sprite = new Sprite(new ImageData(1, 1));
        band.referenceSprites = [f.tiles[MapEditorController.WaterName].sprite!];
        // The layer is emptied and one cell painted again after the sprite is set, so the next
        // bake has a single water cell, at (0, 5), to cover.
        f.editor.waterTilemap!.ClearAllTiles();
        f.editor.waterTilemap.SetTile(new Vector3Int(0, 5, 0), f.tiles[MapEditorController.WaterName]);
        band.Build();
        Assert.True(band.tileMap.HasTile(new Vector3Int(0, 5, 0)));

        f.editor.ClearAllTiles();

        Assert.All(f.editor.Layers(), l => Assert.Equal(0, l!.TileCount));
        // The band's tilemap hangs on the band and was made by this test, so it is checked apart
        // from the editor's layers.
        Assert.Equal(0, band.tileMap.TileCount);
    }
}
