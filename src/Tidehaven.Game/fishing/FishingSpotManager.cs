using System.Collections;
using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.World.Water;

namespace Tidehaven.Game.Fishing;

/// <summary>
/// The fishing areas of the scene: a map from cells to the area objects under the object tagged "AreaLayer",
/// collected one frame after start. The island editor writes <see cref="fishingAreas"/> directly.
/// </summary>
public class FishingSpotManager : Component
{
    public const string AreaLayerTag = "AreaLayer";

    /// <summary>Set at creation; callers read it directly.</summary>
    public static FishingSpotManager? instance;

    [NonSerialized] public Dictionary<Vector3Int, SceneObject> fishingAreas = new();

    protected override void OnCreate() => instance = this;

    protected override void OnStart() => StartRoutine(GetAreaLayerObjects());

    // One frame late, so the area tiles of the scene have made their objects.
    IEnumerator GetAreaLayerObjects()
    {
        yield return null;
        Collect();
    }

    /// <summary>Adds every child of the area layer under its cell (the first child on a cell keeps it) and names it after the cell.</summary>
    public void Collect()
    {
        var layer = Runtime.Current.FindWithTag(AreaLayerTag);
        if (layer is null) return;
        foreach (var child in layer.Children)
        {
            var cell = Cell(child.Position);
            if (!fishingAreas.TryAdd(cell, child)) continue;
            // Tile copies share one name; the cell gives each its own path in the state file.
            child.Name = child.Tag + " " + cell.X + "," + cell.Z;
        }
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
