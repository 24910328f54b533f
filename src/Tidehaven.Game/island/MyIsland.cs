/*
 * Turns the island's placed objects and painted tiles into two strings, records ended by "|" with
 * fields split by ";", and rebuilds the scene from them. OnStart runs Build, which hands each
 * object record to BuildObject, where the name and the item's template decide between moving a
 * scene object and copying a decoration, a plot or a respawn spot; BuildTiles then fills the
 * terrain editor's layers. save goes the other way through BuildStringTileList, so a change to a
 * record's fields has to be made on both sides. Both directions share allEnvironmentDecorations
 * and the SecurePrefs keys.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text;
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Persistence;
using Tidehaven.Game.World.Objects;
using Tidehaven.Game.World.Water;

namespace Tidehaven.Game.Island;

/// <summary>
/// The island's store: its decorations, plots, respawning trees and rocks ("island_objects") and the tiles of its
/// painted layers ("island_tiles"). The island is rebuilt from them, or from the defaults on a first run, within the
/// scene's first frame; the loading screen waits for <see cref="loadedIsland"/>, which is set whatever the strings hold.
/// </summary>
public class MyIsland : SaveLoad, IReportState
{
    /// <summary>
    /// Holds 1 once the island has been saved, the reverse of what the key's name suggests.
    /// </summary>
    public const string FirstTimeKey = "first_time_island";
    public const string ObjectsKey = "island_objects";
    public const string TilesKey = "island_tiles";
    /// <summary>
    /// Given to each rebuilt spot as its timeToSpawn; a spot's saved waiting time is counted in the
    /// same seconds.
    /// </summary>
    public const float RespawnSeconds = 60f;

    static MyIsland? _instance;

    public static MyIsland? instance => Singleton.Find(ref _instance, includeInactive: true);

    /// <summary>Decorations and respawn spots below it are saved.</summary>
    public SceneObject? objectsParent;
    /// <summary>The NPC spots below it are saved.</summary>
    public SceneObject? npcs;
    /// <summary>The plant plots below it are saved.</summary>
    public SceneObject? agricultureParent;
    /// <summary>Copied for every tree and rock.</summary>
    public ItemSpawnController? respawnItemExample;
    /// <summary>The island of a new game.</summary>
    public IslandDefaults? defaults;
    /// <summary>
    /// Set by load when an earlier save left its mark. Build does not consult it: an empty stored
    /// string is what selects the defaults.
    /// </summary>
    [NonSerialized] public bool canLoadIsland;
    /// <summary>True once the island has been built from its saved strings.</summary>
    [NonSerialized] public bool loadedIsland;
    /// <summary>Every decoration object the build made; entries destroyed since are skipped by the readers.</summary>
    [NonSerialized] public List<SceneObject> allEnvironmentDecorations = new();
    /// <summary>
    /// A value already present here wins over the one OnCreate takes from the defaults, which fills
    /// only an empty string.
    /// </summary>
    public string defaultObjectSave = "";
    public string defaultTileSave = "";
    /// <summary>
    /// The two builders are reused from save to save. BuildStringTileList only appends, so they
    /// have to be cleared before it runs.
    /// </summary>
    [NonSerialized] readonly StringBuilder saveStringTiles = new();
    [NonSerialized] readonly StringBuilder saveStringObjects = new();
    /// <summary>
    /// Set by load and required by save, so nothing is written over the stored island before load
    /// has run. It says nothing about the scene being built; that is loadedIsland.
    /// </summary>
    [NonSerialized] public bool loaded;

    protected override void OnCreate()
    {
        _instance = this;
        if (defaults is not null)
        {
            if (defaultObjectSave.Length == 0) defaultObjectSave = defaults.ObjectString();
            if (defaultTileSave.Length == 0) defaultTileSave = defaults.TileString();
        }
    }

    protected override void OnDestroy()
    {
        // Another island may have registered itself in the meantime; its reference must survive
        // this one's destruction.
        if (_instance == this) _instance = null;
    }

    protected override void OnStart()
    {
        _instance = this;
        base.OnStart();
        Build();
    }

    public override void load()
    {
        // With no prefs the comparison is null == 1, which is false, so the island counts as never
        // saved.
        canLoadIsland = SecurePrefs.instance?.getInt(FirstTimeKey, 0, forceEdit: true) == 1;
        loaded = true;
    }

    public override void save()
    {
        if (!loaded || SecurePrefs.instance is not { } prefs) return;
        prefs.set(FirstTimeKey, 1, forceEdit: true);
        saveStringObjects.Clear();
        saveStringTiles.Clear();
        BuildStringTileList();
        prefs.set(ObjectsKey, saveStringObjects.ToString(), forceEdit: true);
        // Where the terrain editor is missing the tiles were not built from its layers: what is stored stays.
        if (MapEditorController.instance is not null) prefs.set(TilesKey, saveStringTiles.ToString(), forceEdit: true);
    }

    /// <summary>Appends the object records, then (with the terrain editor) the tile records, to the two builders.</summary>
    public void BuildStringTileList()
    {
        var o = saveStringObjects;
        // Objects built from an item are recorded under the item's name and can be copied again
        // from the catalogue. Those without one belong to the scene, and their prefix tells
        // BuildObject to look for an existing object to move. An item "Bench" at (3, 0, -2) with
        // rot 1 becomes "Bench;3;0;-2;1|".
        if (objectsParent.Exists())
            foreach (var d in objectsParent!.GetComponentsInChildren<EnvironmentDecoration>())
            {
                // A decoration still following the pointer out of the palette is not the player's yet.
                if (EditMapManager.instance?.IsPaletteCopy(d) ?? false) continue;
                Record(o, d.itemReference is { } item ? item.name : "(MAP)" + d.Name, d.Owner.Position, d.rot).Append('|');
            }
        if (npcs.Exists())
            foreach (var d in npcs!.GetComponentsInChildren<EnvironmentDecoration>())
                Record(o, d.itemReference is { } item ? item.name : "(NPC)" + d.Name, d.Owner.Position, d.rot).Append('|');
        if (agricultureParent.Exists())
            foreach (var d in agricultureParent!.GetComponentsInChildren<EnvironmentDecoration>(includeInactive: true))
            {
                // A plot without an item ends at the five common fields, since only its place is
                // restored. One with an item always gets four more: seed, water, stage and grown
                // time.
                if (d.itemReference is not { } item)
                {
                    Record(o, "(PLANT)" + d.Name, d.Owner.Position, d.rot).Append('|');
                    continue;
                }
                Record(o, item.name, d.Owner.Position, d.rot);
                var plot = d.GetComponent<PlantController>();
                if (plot is { itemReference: { } seed, stagesReference: { } plant } && plant.Exists())
                    o.Append(';').Append(seed.showName).Append(';').Append(IslandText.Float(plant.plantSettings.currentWater))
                        .Append(';').Append(IslandText.Int(plant.growIndex)).Append(';').Append(IslandText.Float(plant.grownTime));
                else
                    o.Append(";;0;0;0");
                o.Append('|');
            }
        // What stands on a spot is a decoration below objectsParent and was recorded by the first
        // loop. Here only spots that are counting down are added, with the time as a sixth field;
        // BuildSpot tells the two cases apart by that field alone.
        if (objectsParent.Exists())
            foreach (var spot in objectsParent!.GetComponentsInChildren<ItemSpawnController>())
            {
                if (!spot.counting) continue;
                // The item comes from the spot's first spawnable, because while it waits there
                // need be no object on it to ask. BuildSpot puts the template there as the sole
                // entry.
                var item = spot.items.Length > 0 && spot.items[0].obj.Exists()
                    ? spot.items[0].obj!.GetComponent<EnvironmentDecoration>()?.itemReference : null;
                if (item is null) continue;
                Record(o, item.name, spot.Owner.Position, 0).Append(';').Append(IslandText.Float(spot.currentTimeToSpawn)).Append('|');
            }
        MapEditorController.instance?.AppendTileRecords(saveStringTiles);
    }

    /// <summary>
    /// Writes the five fields common to all object records and leaves off the closing "|", so that
    /// callers can append their own fields first.
    /// </summary>
    static StringBuilder Record(StringBuilder o, string name, Vector3 p, int rot) =>
        o.Append(name).Append(';').Append(IslandText.Float(p.X)).Append(';').Append(IslandText.Float(p.Y)).Append(';')
            .Append(IslandText.Float(p.Z)).Append(';').Append(IslandText.Int(rot));

    /// <summary>The strings last saved, or the defaults; then the objects, the tiles, the bands and the decoration list.</summary>
    public void Build()
    {
        var clock = Stopwatch.StartNew();
        try
        {
            var prefs = SecurePrefs.instance;
            string objects = prefs?.getString(ObjectsKey, "", forceEdit: true) ?? "";
            string tiles = prefs?.getString(TilesKey, "", forceEdit: true) ?? "";
            using (Log.Collapse())
            {
                // Objects and tiles fall back to their defaults separately: a stored object string
                // with an empty tile string gives the saved objects on the default terrain.
                BuildObjects(objects.Length > 0 ? objects : defaultObjectSave);
                BuildTiles(tiles.Length > 0 ? tiles : defaultTileSave);
            }
            // The bands are painted from the water layer or from the band before them, so they
            // have to follow BuildTiles and keep their array order.
            if (MapEditorController.instance is { } editor)
                foreach (var band in editor.waterFades) band.OrNull()?.Build();
            LocalSettings.instance?.GetAllEnvironmentDecorations();
        }
        catch (Exception ex)
        {
            // The loading screen waits for the island: whatever went wrong, it is built as far as it got.
            Log.Exception(ex, "MyIsland: building the island");
        }
        Log.Info("finished loading island: " + clock.Elapsed);
        // Outside the try, so it is reached after a logged exception too; otherwise the loading
        // screen would go on waiting.
        loadedIsland = true;
    }

    /// <summary>Makes or moves the objects of an object string; a record that cannot be used is logged and skipped.</summary>
    public void BuildObjects(string text)
    {
        // Counts every piece from 1, empty ones included, so the number in a warning is the
        // record's place in the string.
        int index = 0;
        foreach (var piece in text.Split('|'))
        {
            index++;
            var f = piece.Split(';');
            // The closing "|" of the last record leaves an empty piece at the end, which is no
            // fault and passes without a warning.
            if (f[0].Length == 0) continue;
            string? fault = BuildObject(f);
            if (fault is not null) Log.Warning($"MyIsland: \"{ObjectsKey}\" record {index} ('{Clip(piece)}') skipped: {fault}");
        }
    }

    static string Clip(string s) => s.Length <= 60 ? s : s[..60] + "...";

    // Null when built, else why not.
    string? BuildObject(string[] f)
    {
        if (f.Length < 5) return "fewer than five fields";
        // Only x and z are read. The saved height in f[2] is ignored: copies keep their template's
        // height, and moved scene objects go to 0.
        if (!IslandText.TryFloat(f[1], out float x) || !IslandText.TryFloat(f[3], out float z)) return "a position that is not a number";
        string name = f[0];
        // The prefixed names are scene objects, not catalogue items, so they must be dealt with
        // before the item lookup, which would reject them.
        if (name.Contains("(MAP)")) return MoveNamed(objectsParent, name.Replace("(MAP)", ""), x, z);
        if (name.Contains("(NPC)")) return MoveNamed(npcs, name.Replace("(NPC)", ""), x, z);
        if (name.Contains("(PLANT)")) return MoveNamed(agricultureParent, name.Replace("(PLANT)", ""), x, z);
        if (Items.GetItem(name) is not { } item) return "no such item";
        // The rotation field doubles as the index into the item's variants: with three of them 0
        // to 2 are accepted and 3 is skipped. Make stores it back in rot, so the next save writes
        // the same number.
        if (!IslandText.TryInt(f[4], out int k) || k < 0 || k >= item.objectReference.Length || !item.objectReference[k].Exists())
            return $"variant '{f[4]}' is not one of the item's {item.objectReference.Length}";
        var template = item.objectReference[k];
        // A variant belongs to its item alone: the catalogue's item is tied to it once, so copies made later (a tree
        // grown back) are saved under the item too.
        if (template.GetComponent<EnvironmentDecoration>() is { itemReference: null } link) link.itemReference = item;
        var settings = LocalSettings.instance;
        if (name.Contains("PlantArea")) return BuildPlot(f, item, template, k, x, z, settings);
        // Anything that can be chopped or mined has to grow back, so it is placed through a
        // respawn spot and not as a plain decoration. Inactive children count, as the action may
        // be switched off in the template.
        if (template.GetComponentsInChildren<ProgressiveAction>(includeInactive: true)
                .Any(a => a.type is Types.ActionType.CHOP or Types.ActionType.MINE))
            return BuildSpot(f, template, k, x, z, settings);
        var made = Make(template, settings?.sceneObjectsParent ?? objectsParent, k);
        made.Position = new Vector3(x, made.Position.Y, z);
        return null;
    }

    SceneObject Make(SceneObject template, SceneObject? parent, int k)
    {
        var made = SceneObject.Instantiate(template, parent);
        // Instantiate adds "(Clone)" to the name; without the suffix the copy is called the same
        // as its template.
        made.Name = made.Name.Replace("(Clone)", "");
        if (made.GetComponent<EnvironmentDecoration>() is { } decoration) decoration.rot = k;
        // The terrain editor walks this list to find decorations near an erased cell, so a copy
        // made without it would stay standing on the new water.
        allEnvironmentDecorations.Add(made);
        return made;
    }

    /// <summary>
    /// Moves every active decoration of that name below the parent, without stopping at the first,
    /// so objects that need places of their own need names of their own. Returns null on success,
    /// like BuildObject.
    /// </summary>
    string? MoveNamed(SceneObject? parent, string name, float x, float z)
    {
        if (!parent.Exists()) return "no parent for it in the scene";
        bool moved = false;
        foreach (var d in parent!.GetComponentsInChildren<EnvironmentDecoration>())
            if (d.Name == name)
            {
                d.Owner.Position = new Vector3(x, 0, z);
                moved = true;
            }
        return moved ? null : "no scene object of that name";
    }

    /// <summary>
    /// The plot is placed before its plant is examined. A fault returned from here on therefore
    /// means an empty plot standing in the scene, not a missing one.
    /// </summary>
    string? BuildPlot(string[] f, ItemValues item, SceneObject template, int k, float x, float z, LocalSettings? settings)
    {
        var holder = settings?.sceneAgricultureParent is { ChildCount: > 0 } agriculture ? agriculture.GetChild(0) : agricultureParent;
        var plot = Make(template, holder, k);
        plot.Position = new Vector3(x, plot.Position.Y, z);
        if (f.Length <= 5 || f[5].Length == 0) return null;
        if (plot.GetComponent<PlantController>() is not { } controller) return "the plot has no plant controller";
        if (Items.GetItem(f[5]) is not { } seed) return "no such seed; the plot is left empty";
        if (f.Length < 9 || !IslandText.TryFloat(f[6], out float water) || !IslandText.TryInt(f[7], out int stage)
            || !IslandText.TryFloat(f[8], out float grown))
            return "a plant whose water, stage or time is not a number; the plot is left empty";
        if (water < 0)
        {
            Log.Warning($"MyIsland: a plant of '{seed.name}' saved with water {IslandText.Float(water)}; it starts dry");
            water = 0;
        }
        // Zero when the seed has no stages object; there is then no range to check against and the
        // saved stage passes through as it is. With four stages, a saved 6 becomes 3 and a saved
        // -1 becomes 0.
        int stages = seed.stages.Exists() ? seed.stages!.plantSettings.stages.Length : 0;
        if (stages > 0 && (stage < 0 || stage >= stages))
        {
            int held = Math.Clamp(stage, 0, stages - 1);
            Log.Warning($"MyIsland: a plant of '{seed.name}' saved at stage {stage} of {stages}; it grows on from stage {held}");
            stage = held;
        }
        // Planting comes first, because the water and the grown time are set on the plant that
        // stagesReference holds afterwards.
        controller.SetSeed(seed, stage, water);
        if (controller.stagesReference is { } plant)
        {
            // The saved water, whatever the stage: a reload neither drops it nor adds the template's to it.
            plant.plantSettings.currentWater = water;
            plant.SetGrownTime(grown, true);
        }
        return null;
    }

    /// <summary>
    /// Five fields mean the tree or rock is standing, and a copy is put on the spot at once. A
    /// sixth means it was growing back, and the spot resumes its countdown from that many seconds:
    /// "25" continues from 25 towards RespawnSeconds.
    /// </summary>
    string? BuildSpot(string[] f, SceneObject template, int k, float x, float z, LocalSettings? settings)
    {
        if (!respawnItemExample.Exists()) return "no respawn spot to copy";
        float waited = 0;
        if (f.Length > 5 && !IslandText.TryFloat(f[5], out waited)) return "a waiting time that is not a number";
        if (waited < 0)
        {
            Log.Warning($"MyIsland: a {template.Name} saved growing back for {IslandText.Float(waited)} s; it starts from 0");
            waited = 0;
        }
        var copy = SceneObject.Instantiate(respawnItemExample!.Owner, settings?.sceneObjectsParent ?? objectsParent);
        // Named after what stands on it and where, so each has its own path in the state file.
        copy.Name = $"Spot_{template.Name}_{Mathx.RoundToInt(x)}_{Mathx.RoundToInt(z)}";
        copy.Position = new Vector3(x, respawnItemExample.Owner.Position.Y, z);
        var spot = copy.GetComponent<ItemSpawnController>()!;
        spot.items = [new SpawnableItem { obj = template, chance = 1f }];
        spot.timeToSpawn = RespawnSeconds;
        if (f.Length <= 5)
        {
            var standing = Make(template, copy, k);
            // Make parents the copy to the spot, which already has the position, so the local
            // offset and rotation are cleared to put it exactly there.
            standing.LocalPosition = Vector3.Zero;
            standing.LocalRotation = Quaternion.Identity;
            // Ties the spot to the object standing on it, as entry 0 of the single-item list set
            // above.
            spot.reference = standing;
            spot.indexReference = 0;
        }
        else spot.Simulate(waited, false);
        return null;
    }

    /// <summary>Gathers the cells of a tile string per layer and sets each layer in one batch.</summary>
    public void BuildTiles(string text)
    {
        if (MapEditorController.instance is not { } e) return;
        var water = new List<Vector3Int>();
        var slope = new List<Vector3Int>();
        var area = new List<Vector3Int>();
        var grass = new Batch();
        var detail = new Batch();
        var agriculture = new Batch();
        var sand = new List<Vector3Int>();
        int bad = 0;
        foreach (var piece in text.Split('|'))
        {
            var f = piece.Split(';');
            if (f[0].Length == 0) continue;
            if (f.Length < 4 || !IslandText.TryInt(f[2], out int x) || !IslandText.TryInt(f[3], out int y))
            {
                bad++;
                continue;
            }
            var cell = new Vector3Int(x, y, 0);
            // Layer and tile name must match as a pair, so a known tile on a layer that does not
            // take it is counted as bad. The names are the constants AppendTileRecords writes
            // through the tile assets.
            switch ((f[1], f[0]))
            {
                // The water effect and fishing area layers are not saved but derived: each water
                // cell goes to both, while a lake cell below adds only the fishing area.
                case ("waterTilemap", MapEditorController.WaterName): water.Add(cell); area.Add(cell); break;
                case ("slope_Tilemap", MapEditorController.SlopeName): slope.Add(cell); break;
                case ("grass_Tilemap", MapEditorController.Grass1Name): grass.Add(cell, e.grassTile_1); break;
                case ("grass_Tilemap", MapEditorController.Grass2Name): grass.Add(cell, e.grassTile_2); break;
                case ("grass_Tilemap", MapEditorController.Grass3Name): grass.Add(cell, e.grassTile_3); break;
                case ("grass_Tilemap", MapEditorController.Grass4Name): grass.Add(cell, e.grassTile_4); break;
                case ("detail_Tilemap", MapEditorController.LakeName): detail.Add(cell, e.lakeTile); area.Add(cell); break;
                case ("detail_Tilemap", MapEditorController.ParkName): detail.Add(cell, e.parkTile); break;
                case ("agriculture_Tilemap", MapEditorController.Dirt1Name): agriculture.Add(cell, e.dirtTile_1); break;
                case ("agriculture_Tilemap", MapEditorController.Dirt2Name): agriculture.Add(cell, e.dirtTile_2); break;
                case ("sand_Tilemap", MapEditorController.SandName): sand.Add(cell); break;
                default: bad++; break;
            }
        }
        if (bad > 0) Log.Warning($"MyIsland: {bad} record(s) of \"{TilesKey}\" skipped: damaged, or a tile that layer does not take");
        Set(e.waterTilemap, water, e.waterTile);
        Set(e.water_effect_Tilemap, water, e.waterEffectTile);
        Set(e.area_Tilemap, area, e.fishingArea);
        Set(e.slope_Tilemap, slope, e.slopeTile);
        grass.SetOn(e.grass_Tilemap);
        detail.SetOn(e.detail_Tilemap);
        agriculture.SetOn(e.agriculture_Tilemap);
        Set(e.sand_Tilemap, sand, e.sandTile);
    }

    /// <summary>
    /// For layers with a single kind of tile: repeats it once per cell, as SetTiles takes cells and
    /// tiles side by side. The span looks straight into the list, so the list must not grow during
    /// the call.
    /// </summary>
    static void Set(Tilemap? layer, List<Vector3Int> cells, TileBase? tile)
    {
        if (!layer.Exists() || tile is null || cells.Count == 0) return;
        var tiles = new TileBase?[cells.Count];
        Array.Fill(tiles, tile);
        layer!.SetTiles(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(cells), tiles);
    }

    /// <summary>
    /// Collects cells for a layer that mixes several tiles; entry i of one list belongs to entry i
    /// of the other.
    /// </summary>
    sealed class Batch
    {
        readonly List<Vector3Int> cells = new();
        readonly List<TileBase?> tiles = new();

        public void Add(Vector3Int cell, TileBase? tile)
        {
            // A tile missing from the editor drops its cell as well. This keeps the lists the same
            // length, and a null tile, which elsewhere clears a cell, is not passed on.
            if (tile is null) return;
            cells.Add(cell);
            tiles.Add(tile);
        }

        public void SetOn(Tilemap? layer)
        {
            if (layer.Exists() && cells.Count > 0) layer!.SetTiles(cells, tiles);
        }
    }

    public void Report(IDictionary<string, object?> values)
    {
        values["loaded"] = loadedIsland;
        // Destroyed objects can remain in the list, so only those that still exist are counted.
        values["objects"] = allEnvironmentDecorations.Count(o => o.Exists());
        int plots = 0;
        if (agricultureParent.Exists()) plots = agricultureParent!.GetComponentsInChildren<PlantController>(includeInactive: true).Count;
        values["plots"] = plots;
    }
}
