using System.Numerics;
using System.Text;
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Persistence;

namespace Tidehaven.Game.Island;

/// <summary>
/// The island's terrain: eight tile layers on one grid, the tiles that may be painted on them (found by their asset
/// names in the saves), one <see cref="TerrainInfo"/> per editable cell under <see cref="areas"/>, kept in
/// "terrain_infos", and the table of which item a removed tile gives back.
/// </summary>
public partial class MapEditorController : SaveLoad, IReportState
{
    public const string TerrainInfosKey = "terrain_infos";

    // The tile asset names the saves and the give-back table go by.
    public const string Grass1Name = "GRASS TILESET 1 140x140";
    public const string Grass2Name = "GRASS TILESET 2 140x140";
    public const string Grass3Name = "GRASS TILESET 3 140x140";
    public const string Grass4Name = "GRASS TILESET 4 140x140";
    public const string Dirt1Name = "GROUND TILESET";
    public const string Dirt2Name = "GROUND TILESET STONE";
    public const string LakeName = "LAKE TILESET 140x140";
    public const string ParkName = "PARK TILE 140x140 1";
    public const string SlopeName = "SLOPE TILESET";
    public const string WaterName = "WATER TILESET 140x140 1";
    public const string SandName = "sand tileset";

    /// <summary>The layers "island_tiles" holds, in the order it writes them.</summary>
    public static readonly string[] SavedLayers =
        ["waterTilemap", "slope_Tilemap", "grass_Tilemap", "detail_Tilemap", "agriculture_Tilemap", "sand_Tilemap"];

    /// <summary>The eight layers by their field names, in field order.</summary>
    public static readonly string[] LayerNames =
        ["waterTilemap", "water_effect_Tilemap", "slope_Tilemap", "grass_Tilemap", "detail_Tilemap", "agriculture_Tilemap", "sand_Tilemap", "area_Tilemap"];

    /// <summary>A removed tile's asset name and the item that gets one unit back; water is free and gives nothing.</summary>
    public static readonly IReadOnlyDictionary<string, string> GiveBack = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        [ParkName] = "TerrainParkTile",
        [SandName] = "TerrainSand",
        [SlopeName] = "TerrainSlope",
        [LakeName] = "TerrainLake",
        [Grass4Name] = "TerrainGrass4",
        [Grass3Name] = "TerrainGrass3",
        [Grass2Name] = "TerrainGrass2",
        [Grass1Name] = "TerrainGrass",
        [Dirt2Name] = "TerrainDirt2",
        [Dirt1Name] = "TerrainDirt1",
    };

    static MapEditorController? _instance;

    public static MapEditorController? instance => Singleton.Find(ref _instance, includeInactive: true);

    /// <summary>The visible cell grid; shown while the edit screen is open.</summary>
    public SceneObject? grid;
    /// <summary>Parent of the editable cells, each with its <see cref="TerrainInfo"/>.</summary>
    public SceneObject? areas;
    public TileBase? grassTile_1, grassTile_2, grassTile_3, grassTile_4;
    public TileBase? dirtTile_1, dirtTile_2;
    public TileBase? lakeTile, parkTile, slopeTile, waterTile;
    public TileBase? fishingArea;
    public TileBase? sandTile, waterEffectTile;
    public Tilemap? waterTilemap, water_effect_Tilemap, slope_Tilemap, grass_Tilemap, detail_Tilemap, agriculture_Tilemap,
        sand_Tilemap, area_Tilemap;
    /// <summary>The water-edge bands, each painted from the water layer or the band before it.</summary>
    public WaterFadeBake[] waterFades = [];
    public SceneObject? moveBounds;
    public SpriteRenderer? bounds;
    /// <summary>Cells too near these cannot be edited.</summary>
    public SceneObject? pier, house, nestor, plantArea;

    /// <summary>Every cell's terrain by the cell object's world position, in the order of the cells under <see cref="areas"/>.</summary>
    [NonSerialized] public OrderedDictionary<Vector3, TerrainInfo> terrainInfos = new();
    [NonSerialized] public bool loaded;

    [NonSerialized] readonly StringBuilder saveString = new();

    protected override void OnCreate()
    {
        _instance = this;
        GetTerrains();
    }

    protected override void OnEnable() => _instance = this;

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>Indexes the cells under <see cref="areas"/> by their world positions, in child order.</summary>
    public void GetTerrains()
    {
        terrainInfos.Clear();
        if (!areas.Exists()) return;
        foreach (var child in areas!.Children)
            if (child.GetComponent<TerrainInfo>() is { } info) terrainInfos.TryAdd(child.Position, info);
    }

    /// <summary>The layer of that field name, or null.</summary>
    public Tilemap? Layer(string name) => name switch
    {
        "waterTilemap" => waterTilemap,
        "water_effect_Tilemap" => water_effect_Tilemap,
        "slope_Tilemap" => slope_Tilemap,
        "grass_Tilemap" => grass_Tilemap,
        "detail_Tilemap" => detail_Tilemap,
        "agriculture_Tilemap" => agriculture_Tilemap,
        "sand_Tilemap" => sand_Tilemap,
        "area_Tilemap" => area_Tilemap,
        _ => null,
    };

    /// <summary>The eight layers in the order of their fields.</summary>
    public IEnumerable<Tilemap?> Layers() => LayerNames.Select(Layer);

    /// <summary>Gives one unit of the removed tile's item back (by the tile's exact asset name); water gives nothing.</summary>
    public void GetTileBackToInventory(string tileName, bool updateInventory)
    {
        if (GiveBack.TryGetValue(tileName ?? "", out var item)) Items.GetItem(item)?.addGlobal();
        if (updateInventory) EditMapManager.instance?.BuildItems(false);
    }

    /// <summary>Takes one unit of a painted tile's item.</summary>
    public void RemoveTileFromInventory(ItemValues tile, bool updateInventory)
    {
        tile.RemoveGlobal(1);
        if (updateInventory) EditMapManager.instance?.BuildItems(false);
    }

    /// <summary>Clears the eight layers, then every band.</summary>
    public void ClearAllTiles()
    {
        foreach (var layer in Layers()) layer.OrNull()?.ClearAllTiles();
        foreach (var band in waterFades) band.OrNull()?.ClearTile();
    }

    /// <summary>Appends the tile records of the six saved layers: asset name, layer, x, y, each ended by "|".</summary>
    public void AppendTileRecords(StringBuilder into)
    {
        foreach (var name in SavedLayers)
        {
            var layer = Layer(name);
            if (!layer.Exists() || layer!.TileCount == 0) continue;
            foreach (var cell in layer.CellsInBounds)
            {
                if (layer.GetTile(cell) is not { } tile) continue;
                into.Append(tile.Name).Append(';').Append(name).Append(';')
                    .Append(IslandText.Int(cell.X)).Append(';').Append(IslandText.Int(cell.Y)).Append('|');
            }
        }
    }

    public override void save()
    {
        if (!loaded) return;
        saveString.Clear();
        foreach (var (position, info) in terrainInfos)
            saveString.Append(IslandText.Float(position.X)).Append(',').Append(IslandText.Float(position.Y)).Append(',')
                .Append(IslandText.Float(position.Z)).Append(',').Append(IslandText.Int((int)info.terrainType)).Append(';');
        SecurePrefs.instance?.set(TerrainInfosKey, saveString.ToString(), forceEdit: true);
    }

    public override void load()
    {
        string stored = SecurePrefs.instance?.getString(TerrainInfosKey, "", forceEdit: true) ?? "";
        if (stored.Length > 0) ApplyTerrainInfos(stored);
        loaded = true;
    }

    /// <summary>
    /// Gives each cell its stored type. The decimal separator is the field separator too, so a record is four
    /// whole-number fields; a damaged record or an unknown type is logged and skipped, a position without a cell
    /// quietly skipped.
    /// </summary>
    public void ApplyTerrainInfos(string stored)
    {
        int bad = 0;
        foreach (var piece in stored.Split(';'))
        {
            var f = piece.Split(',');
            if (f[0].Length == 0) continue;
            if (f.Length < 4 || !IslandText.TryFloat(f[0], out float x) || !IslandText.TryFloat(f[1], out float y)
                || !IslandText.TryFloat(f[2], out float z) || !IslandText.TryInt(f[3], out int type)
                || !Enum.IsDefined((Types.TerrainType)type))
            {
                bad++;
                continue;
            }
            if (terrainInfos.TryGetValue(new Vector3(x, y, z), out var info) && info.Exists()) info.terrainType = (Types.TerrainType)type;
        }
        if (bad > 0) Log.Warning($"MapEditorController: {bad} damaged record(s) of \"{TerrainInfosKey}\" skipped; those cells keep their terrain");
    }

    public void Report(IDictionary<string, object?> values)
    {
        values["loaded"] = loaded;
        values["cells"] = terrainInfos.Count;
        var tiles = new Dictionary<string, object?>();
        foreach (var name in LayerNames) tiles[name] = Layer(name) is { } layer && layer.Exists() ? layer.TileCount : 0;
        values["tiles"] = tiles;
        var types = new Dictionary<string, object?>();
        foreach (var type in Enum.GetValues<Types.TerrainType>()) types[type.ToString()] = 0;
        foreach (var info in terrainInfos.Values)
            if (info.Exists()) types[info.terrainType.ToString()] = (int)types[info.terrainType.ToString()]! + 1;
        values["terrain"] = types;
    }
}
