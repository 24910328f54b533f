using System.Collections;
using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.World.Water;

namespace Tidehaven.Game.Fishing;

/// <summary>
/// The fishing areas of the scene: a map from cells to the area objects under the object tagged "AreaLayer",
/// collected one frame after start. On most maps each area tile makes its own object; on a layer whose children
/// carry <see cref="FishingAreaTile"/> every cell of a tile shares that one object, and the map follows the layer as
/// it is painted, so the island's editor can flood and dry cells without making or destroying objects.
/// </summary>
public class FishingSpotManager : Component
{
    public const string AreaLayerTag = "AreaLayer";

    /// <summary>Set at creation; callers read it directly.</summary>
    public static FishingSpotManager? instance;

    /// <summary>The water a tap casts at, made on demand for a tapped cell of a shared-area layer.</summary>
    public SceneObject? tapWater;

    [NonSerialized] public Dictionary<Vector3Int, SceneObject> fishingAreas = new();

    [NonSerialized] Tilemap? sharedLayer;
    [NonSerialized] readonly Dictionary<TileBase, SceneObject> sharedAreas = new();
    [NonSerialized] readonly Dictionary<Vector3Int, SceneObject> tapTargets = new();

    protected override void OnCreate() => instance = this;

    protected override void OnStart() => StartRoutine(GetAreaLayerObjects());

    protected override void OnDestroy()
    {
        if (sharedLayer is not null) sharedLayer.CellsChanged -= OnAreaCellsChanged;
        if (instance == this) instance = null;
    }

    // One frame late, so the area tiles of the scene have made their objects.
    IEnumerator GetAreaLayerObjects()
    {
        yield return null;
        Collect();
    }

    /// <summary>
    /// Adds every child of the area layer under its cell (the first child on a cell keeps it) and names it after the
    /// cell; a layer with shared area objects enters each cell that shows one of their tiles and is followed from then on.
    /// </summary>
    public void Collect()
    {
        var layer = Runtime.Current.FindWithTag(AreaLayerTag);
        if (layer is null) return;
        foreach (var child in layer.Children)
        {
            if (child.GetComponent<FishingAreaTile>() is { } shared)
            {
                if (shared.tile is not null) sharedAreas[shared.tile] = child;
                continue;
            }
            var cell = Cell(child.Position);
            if (!fishingAreas.TryAdd(cell, child)) continue;
            // Tile copies share one name; the cell gives each its own path in the state file.
            child.Name = child.Tag + " " + cell.X + "," + cell.Z;
        }
        if (sharedAreas.Count == 0 || layer.GetComponent<Tilemap>() is not { } map || sharedLayer == map) return;
        sharedLayer = map;
        Follow(map.CellBounds);
        map.CellsChanged += OnAreaCellsChanged;
    }

    void OnAreaCellsChanged(Tilemap _, BoundsInt changed) => Follow(changed);

    /// <summary>Makes the entries of the cells in <paramref name="box"/> match the shared layer's tiles.</summary>
    void Follow(BoundsInt box)
    {
        if (sharedLayer is null || box.IsEmpty) return;
        var min = box.Min; var max = box.Max;
        for (int y = min.Y; y < max.Y; y++)
            for (int x = min.X; x < max.X; x++)
            {
                var cell = new Vector3Int(x, y, 0);
                var key = Cell(sharedLayer.CellToWorld(cell));
                fishingAreas.TryGetValue(key, out var had);
                var now = sharedLayer.GetTile(cell) is { } tile && sharedAreas.TryGetValue(tile, out var area) ? area : null;
                if (ReferenceEquals(had, now)) continue;
                if (now is not null) fishingAreas[key] = now;
                else if (had is not null && sharedAreas.ContainsValue(had)) fishingAreas.Remove(key);
                DropTapTarget(key);
            }
    }

    /// <summary>
    /// Enters the area that <paramref name="layer"/> has just been given at <paramref name="cell"/> under the cell's
    /// rounded position, unless that key is already present: the tile's own object, or the area it shares.
    /// </summary>
    public void EnterArea(Tilemap layer, Vector3Int cell)
    {
        var key = Cell(layer.CellToWorld(cell));
        if (fishingAreas.ContainsKey(key)) return;
        var area = layer.GetInstantiatedObject(cell);
        if (area is null && layer.GetTile(cell) is { } tile) sharedAreas.TryGetValue(tile, out area);
        if (area is not null) fishingAreas.Add(key, area);
    }

    /// <summary>Takes the cell's entry out of the map.</summary>
    public void LeaveArea(Tilemap layer, Vector3Int cell)
    {
        var key = Cell(layer.CellToWorld(cell));
        fishingAreas.Remove(key);
        DropTapTarget(key);
    }

    void DropTapTarget(Vector3Int key)
    {
        if (!tapTargets.Remove(key, out var target)) return;
        EngineObject.Destroy(target);
    }

    /// <summary>
    /// The water object a tap at <paramref name="point"/> on the shared area layer casts at, made for its cell on the
    /// first tap (under the cell's area, so its tag names the area); null where the layer has no fishing area.
    /// </summary>
    public SceneObject? WaterAt(Vector3 point)
    {
        if (sharedLayer is null || !tapWater.Exists()) return null;
        var at = sharedLayer.WorldToCell(point);
        var cell = new Vector3Int(at.X, at.Y, 0);
        var centre = sharedLayer.CellToWorld(cell);
        var key = Cell(centre);
        if (!fishingAreas.TryGetValue(key, out var area) || !area.Exists()) return null;
        if (tapTargets.TryGetValue(key, out var made) && made.Exists()) return made;
        made = SceneObject.Instantiate(tapWater!, area);
        made.Position = centre;
        made.Name = "Water " + key.X + "," + key.Z;
        tapTargets[key] = made;
        return made;
    }

    /// <summary>Each coordinate rounded to the nearest integer, halves to even, in double.</summary>
    public static Vector3Int Cell(Vector3 position) => new(
        (int)Math.Round((double)position.X), (int)Math.Round((double)position.Y), (int)Math.Round((double)position.Z));

    public bool IsInFishingArea(Vector3 position) => fishingAreas.ContainsKey(Cell(position));

    /// <summary>Whether the cell of <paramref name="position"/> (x, y and z rounded, in that order) lies on the map's deep-sea band.</summary>
    public bool IsInDeedSea(Vector3 position) =>
        LocalSettings.instance?.lastWaterFade is { } band && band.Exists() && band.HasTile(Cell(position));

    public SceneObject? GetFishingArea(Vector3 position) =>
        fishingAreas.TryGetValue(Cell(position), out var area) && area.Exists() ? area : null;

    public Types.FishingArea GetFishingAreaColor(Vector3 position) =>
        GetFishingArea(position) is { } area ? TagToFishingArea(area.Tag) : Types.FishingArea.NONE;

    public static Types.FishingArea TagToFishingArea(string tag) => tag switch
    {
        "AreaRed" => Types.FishingArea.RED,
        "AreaGreen" => Types.FishingArea.GREEN,
        "AreaLightBlue" => Types.FishingArea.LIGHTBLUE,
        "AreaBlue" => Types.FishingArea.BLUE,
        "AreaPurple" => Types.FishingArea.PURPLE,
        "AreaPink" => Types.FishingArea.PINK,
        "AreaYellow" => Types.FishingArea.YELLOW,
        "AreaOrange" => Types.FishingArea.ORANGE,
        "AreaGray" => Types.FishingArea.GRAY,
        _ => Types.FishingArea.NONE,
    };
}
