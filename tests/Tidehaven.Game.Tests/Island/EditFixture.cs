using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Fishing;
using Tidehaven.Game.Island;

namespace Tidehaven.Game.Tests.Island;

/// <summary>
/// The small island of <see cref="IslandFixture"/> made editable: the terrain items and the three tools (five of each
/// item owned), the shared fishing-area layer with its spots, the walkable layer, and a few cells. A cell's land is
/// written as tokens: W water (with its effect), A fishing area, S sand, L slope, G1..G4 grass, D1 D2 ground, K lake, P park.
/// </summary>
public sealed class EditFixture : IDisposable
{
    public const int Owned = 5;
    public readonly IslandFixture f = new();
    public readonly Dictionary<string, ItemValues> tools = new();
    public FishingSpotManager spots = null!;
    public Tilemap walkable = null!;
    public SceneObject areas = null!;

    public MapEditorController editor => f.editor;

    public EditFixture()
    {
        var e = f.editor;
        Terrain("TerrainGrass", "item_terrain_grass", rule: e.grassTile_1);
        Terrain("TerrainGrass2", "item_terrain_grass_2", rule: e.grassTile_2);
        Terrain("TerrainDirt1", "item_terrain_dirt_1", rule: e.dirtTile_1);
        Terrain("TerrainDirt2", "item_terrain_dirt_2", rule: e.dirtTile_2);
        Terrain("TerrainLake", "item_terrain_lake", rule: e.lakeTile);
        Terrain("TerrainParkTile", "item_terrain_park_tile", rule: e.parkTile);
        Terrain("TerrainWater", EditMapManager.WaterToolName, rule: e.waterTile);
        Terrain("TerrainSlope", "item_terrain_slope", rule: e.slopeTile);
        Terrain("TerrainSand", "item_terrain_sand", tile: e.sandTile);
        Terrain("Eraser", EditMapManager.EraserName);
        Terrain("Mover", EditMapManager.MoverName);
        areas = new SceneObject("Areas", e.Owner);
        e.area_Tilemap!.Owner.Tag = FishingSpotManager.AreaLayerTag;
        new SceneObject("AreaLightBlue", e.area_Tilemap.Owner) { Tag = "AreaLightBlue" }.AddComponent<FishingAreaTile>().tile = f.tiles["area"];
        spots = new SceneObject("Spots", f.island.Owner).AddComponent<FishingSpotManager>();
        var walk = new SceneObject("Walkable", f.island.Owner, active: false);
        walkable = walk.AddComponent<Tilemap>();
        walk.AddComponent<IslandWalkable>().editor = e;
        walk.SetActive(true);
    }

    public void Dispose() => f.Dispose();

    ItemValues Terrain(string name, string showName, TileBase? rule = null, TileBase? tile = null)
    {
        var item = new SceneObject(name, f.items.Owner).AddComponent<ItemValues>();
        item.showName = showName;
        item.uniqueName = name;
        item.type = ItemType.ENVIRONMENT;
        item.ruleTile = rule;
        item.tile = tile;
        item.globalCount = Owned;
        f.items.items.Add(item);
        f.items.BuildIndexes();
        tools[name] = item;
        return item;
    }

    /// <summary>Starts the island (empty) and collects the fishing areas.</summary>
    public void Start()
    {
        f.Start();
        spots.Collect();
    }

    public TerrainInfo Cell(int x, int z, Types.TerrainType type, string land = "")
    {
        var info = new SceneObject($"Cell {x},{z}", areas) { Position = new Vector3(x, 0, z) }.AddComponent<TerrainInfo>();
        info.terrainType = type;
        var cell = new Vector3Int(x, z, 0);
        foreach (var token in land.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            foreach (var (layer, tile) in Tiles(token)) layer!.SetTile(cell, tile);
        spots.Collect();
        return info;
    }

    IEnumerable<(Tilemap?, TileBase?)> Tiles(string token)
    {
        var e = editor;
        switch (token)
        {
            case "W": yield return (e.waterTilemap, e.waterTile); yield return (e.water_effect_Tilemap, e.waterEffectTile); break;
            case "A": yield return (e.area_Tilemap, e.fishingArea); break;
            case "S": yield return (e.sand_Tilemap, e.sandTile); break;
            case "L": yield return (e.slope_Tilemap, e.slopeTile); break;
            case "G1": yield return (e.grass_Tilemap, e.grassTile_1); break;
            case "G2": yield return (e.grass_Tilemap, e.grassTile_2); break;
            case "D1": yield return (e.agriculture_Tilemap, e.dirtTile_1); break;
            case "D2": yield return (e.agriculture_Tilemap, e.dirtTile_2); break;
            case "K": yield return (e.detail_Tilemap, e.lakeTile); break;
            case "P": yield return (e.detail_Tilemap, e.parkTile); break;
            default: throw new ArgumentException(token);
        }
    }

    /// <summary>The cell's land in token order W A S L G D K/P; the effect layer must follow the water.</summary>
    public string Land(TerrainInfo info)
    {
        var e = editor;
        var cell = new Vector3Int((int)info.Owner.Position.X, (int)info.Owner.Position.Z, 0);
        Assert.Equal(e.waterTilemap!.HasTile(cell), e.water_effect_Tilemap!.HasTile(cell));
        var tokens = new List<string>();
        if (e.waterTilemap.HasTile(cell)) tokens.Add("W");
        if (e.area_Tilemap!.HasTile(cell)) tokens.Add("A");
        if (e.sand_Tilemap!.HasTile(cell)) tokens.Add("S");
        if (e.slope_Tilemap!.HasTile(cell)) tokens.Add("L");
        if (e.grass_Tilemap!.GetTile(cell) is { } g) tokens.Add(g == e.grassTile_1 ? "G1" : "G2");
        if (e.agriculture_Tilemap!.GetTile(cell) is { } d) tokens.Add(d == e.dirtTile_1 ? "D1" : "D2");
        if (e.detail_Tilemap!.GetTile(cell) is { } k) tokens.Add(k == e.lakeTile ? "K" : "P");
        return string.Join(' ', tokens);
    }

    /// <summary>Each item's count against what was owned, as "Name+1 Other-1" in catalogue order; "" when none changed.</summary>
    public string Changes() => string.Join(' ', tools.Values.Where(t => t.globalCount != Owned)
        .Select(t => t.uniqueName + (t.globalCount > Owned ? "+" : "") + (t.globalCount - Owned)));

    public void Edit(TerrainInfo cell, string tools)
    {
        foreach (var tool in tools.Split(' ', StringSplitOptions.RemoveEmptyEntries)) editor.EditTile(cell, this.tools[tool]);
    }

    /// <summary>The fishing-area map holds exactly the cells of the area layer.</summary>
    public void AssertAreasFollowTheLayer()
    {
        var layerCells = editor.area_Tilemap!.UsedCells().Select(c => new Vector3Int(c.X, 0, c.Y)).OrderBy(c => (c.X, c.Z)).ToList();
        var mapped = spots.fishingAreas.Keys.Select(k => new Vector3Int(k.X, 0, k.Z)).OrderBy(c => (c.X, c.Z)).ToList();
        Assert.Equal(layerCells, mapped);
    }

    /// <summary>The walkable layer holds exactly the land cells (not lakes).</summary>
    public void AssertWalkableIsTheLand()
    {
        var e = editor;
        var land = new[] { e.sand_Tilemap, e.slope_Tilemap, e.grass_Tilemap, e.agriculture_Tilemap, e.detail_Tilemap }
            .SelectMany(l => l!.UsedCells()).Distinct()
            .Where(c => e.detail_Tilemap!.GetTile(c) != e.lakeTile).OrderBy(c => (c.X, c.Y)).ToList();
        Assert.Equal(land, walkable.UsedCells().OrderBy(c => (c.X, c.Y)).ToList());
    }
}
