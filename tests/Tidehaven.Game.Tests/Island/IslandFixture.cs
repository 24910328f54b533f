/*
 * Builds a small island scene by hand that tests can start, save and reload. The constructor makes
 * the parts that outlast a scene (prefs, Global, catalogue and tiles) and calls Scene, which sets
 * up the island under an inactive root. Start hands over the default strings, activates the root
 * and runs the frame in which the store builds. Reload saves, destroys the root and goes through
 * Scene and Start again, so what comes back was read from the prefs. Scene replaces the public
 * scene fields, so a test must read them again after a Reload instead of keeping old references.
 */
using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Island;
using Tidehaven.Game.Persistence;
using Tidehaven.Game.Tests.Support;
using Tidehaven.Game.World.Objects;
using Tidehaven.Game.World.Water;

namespace Tidehaven.Game.Tests.Island;

/// <summary>
/// A small island scene: the store with its three parents, the house and the NPC spot, a respawn spot to copy,
/// the terrain editor with its layers and named tiles, and a catalogue of a tree, a rock, a two-variant fence, a
/// plot and a seven-stage apple seed whose stage 5 bears the fruit.
/// </summary>
public sealed class IslandFixture : IDisposable
{
    public readonly GameWorld world = new(scene: "MyIsland");
    public readonly SecurePrefs prefs;
    public readonly Global global;
    public readonly Items items;
    public readonly ItemValues tree, rock, fence, plotItem, seed;
    /// <summary>
    /// The tiles are made once and handed to each editor that Scene builds, so a test can compare
    /// them by reference, even after a Reload.
    /// </summary>
    public readonly Dictionary<string, Tile> tiles = new();

    public MyIsland island = null!;
    public MapEditorController editor = null!;
    public LocalSettings settings = null!;
    public SceneObject house = null!, agent = null!, plots = null!;

    public IslandFixture()
    {
        prefs = world.AddSecurePrefs();
        global = world.AddGlobal();
        items = new SceneObject("Items", world.Managers).AddComponent<Items>();
        tree = Decoration("TreeDecoration", Resource("Tree", Types.ActionType.CHOP));
        rock = Decoration("StoneDecoration", Resource("Rock", Types.ActionType.MINE));
        fence = Decoration("FenceHorizontalDecoration", SceneObject.CreateDetached("FenceHorizontal"), SceneObject.CreateDetached("FenceVertical"));
        plotItem = Decoration("PlantAreaDecoration", Plot());
        seed = Item("SeedApple", "apple_seed", ItemType.SEED);
        // The fruit is on index 5 of seven stages, so index 6 is a stage after the fruit. With 10
        // seconds each, the stages add up to 70 seconds.
        seed.stages = Plant("ApplePlant", [10, 10, 10, 10, 10, 10, 10], fruitAt: 5, water: 0);
        foreach (var name in new[] { MapEditorController.WaterName, MapEditorController.Grass1Name, MapEditorController.Grass2Name,
            MapEditorController.Grass3Name, MapEditorController.Grass4Name, MapEditorController.Dirt1Name, MapEditorController.Dirt2Name,
            MapEditorController.LakeName, MapEditorController.ParkName, MapEditorController.SlopeName, MapEditorController.SandName, "effect", "area" })
            tiles[name] = new Tile { Id = name };
        Scene();
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The two names serve different records: a decoration is recorded under its object name, as in
    /// TreeDecoration, while a plot's record names its seed by showName, here apple_seed.
    /// </summary>
    ItemValues Item(string name, string showName, ItemType type)
    {
        var item = new SceneObject(name, items.Owner).AddComponent<ItemValues>();
        item.showName = showName;
        item.uniqueName = name;
        item.type = type;
        items.items.Add(item);
        // The indexes are rebuilt after each addition, so that lookups find the new item.
        items.BuildIndexes();
        return item;
    }

    /// <summary>
    /// The order of the variants matters, because a record's fifth field is an index into them: a
    /// fence recorded with 1 becomes FenceVertical. Each variant also points back to its item.
    /// </summary>
    ItemValues Decoration(string name, params SceneObject[] variants)
    {
        var item = Item(name, "item_" + name.ToLowerInvariant(), ItemType.ENVIRONMENT_DECORATION);
        foreach (var v in variants) v.AddComponent<EnvironmentDecoration>().itemReference = item;
        item.objectReference = variants;
        return item;
    }

    static SceneObject Resource(string name, Types.ActionType type)
    {
        // The object is created detached, as a template for copies and not as part of the scene.
        var o = SceneObject.CreateDetached(name);
        var action = o.AddComponent<ProgressiveAction>();
        action.type = type;
        action.resistence = 1;
        // The stump is a child that starts hidden.
        action.destroyedSprite = new SceneObject("Stump", o, active: false);
        return o;
    }

    static SceneObject Plot()
    {
        var o = SceneObject.CreateDetached("PlantArea");
        var plot = o.AddComponent<PlantController>();
        plot.collider = o.AddComponent<BoxCollider>();
        // The pivot starts active. The tests expect it to stay so on an empty plot and to be
        // hidden once something is planted.
        plot.pivot = new SceneObject("Pivot", o);
        return o;
    }

    /// <summary>A plant template: stage durations in seconds, the fruit (a COLLECT action) on one stage, its starting water.</summary>
    public static PlantStages Plant(string name, float[] durations, int fruitAt, float water)
    {
        var o = SceneObject.CreateDetached(name);
        var plant = o.AddComponent<PlantStages>();
        // The water levels the tests record, 10 and 7, stay below this total of 20.
        plant.plantSettings.totalWater = 20;
        plant.plantSettings.currentWater = water;
        plant.plantSettings.stages = durations.Select((d, i) =>
        {
            // The looks start hidden, so a look that is active in a test was switched on by the
            // code under test.
            var look = new SceneObject("Stage" + i, o, active: false);
            // One stage at most gets the action; a fruitAt outside the array gives a plant without
            // fruit.
            if (i == fruitAt) look.AddComponent<ProgressiveAction>().type = Types.ActionType.COLLECT;
            return new FruitStage { stageObj = look, stageDuration = d };
        }).ToArray();
        return plant;
    }

    /// <summary>Builds the island's objects in the active scene, its store not started yet (<see cref="Start"/>).</summary>
    public void Scene(bool withEditor = true)
    {
        // The root stays inactive while the components are added and their fields assigned. Start
        // activates it, so they first run with their references in place.
        var root = new SceneObject("Island", active: false);
        var objects = new SceneObject("Objects", root);
        house = new SceneObject("PlayerHouse", objects) { Position = new Vector3(1, 0, 1) };
        house.AddComponent<EnvironmentDecoration>();
        var npcs = new SceneObject("Npcs", root);
        agent = new SceneObject("Agent", npcs) { Position = new Vector3(1, 0, 2) };
        agent.AddComponent<EnvironmentDecoration>();
        var agriculture = new SceneObject("Agriculture", root);
        plots = new SceneObject("Plots", agriculture);
        // The height of 0.1 passes to the spots made from this template: a tree recorded at -2;0;2
        // gets a spot at (-2, 0.1, 2) and is saved as -2;0,1;2.
        var example = new SceneObject("RespawnSpot", root) { Position = new Vector3(0, 0.1f, 0) };
        settings = root.AddComponent<LocalSettings>();
        settings.sceneObjectsParent = objects;
        settings.sceneAgricultureParent = agriculture;
        // Without an editor the field is not reset, so after a Reload it still refers to the
        // destroyed one. That is why Reload goes through OrNull before saving it.
        if (withEditor)
        {
            editor = new SceneObject("Editor", root).AddComponent<MapEditorController>();
            SceneParts.TerrainLayers(editor);
            editor.waterTile = tiles[MapEditorController.WaterName];
            editor.grassTile_1 = tiles[MapEditorController.Grass1Name];
            editor.grassTile_2 = tiles[MapEditorController.Grass2Name];
            editor.grassTile_3 = tiles[MapEditorController.Grass3Name];
            editor.grassTile_4 = tiles[MapEditorController.Grass4Name];
            editor.dirtTile_1 = tiles[MapEditorController.Dirt1Name];
            editor.dirtTile_2 = tiles[MapEditorController.Dirt2Name];
            editor.lakeTile = tiles[MapEditorController.LakeName];
            editor.parkTile = tiles[MapEditorController.ParkName];
            editor.slopeTile = tiles[MapEditorController.SlopeName];
            editor.sandTile = tiles[MapEditorController.SandName];
            editor.waterEffectTile = tiles["effect"];
            editor.fishingArea = tiles["area"];
        }
        island = root.AddComponent<MyIsland>();
        island.objectsParent = objects;
        island.npcs = npcs;
        island.agricultureParent = agriculture;
        var spot = example.AddComponent<ItemSpawnController>();
        island.respawnItemExample = spot;
    }

    /// <summary>Starts the island with these strings as its defaults; it builds within the frame.</summary>
    public void Start(string defaultObjects = "", string defaultTiles = "")
    {
        island.defaultObjectSave = defaultObjects;
        island.defaultTileSave = defaultTiles;
        // Both default strings must be set before this line, since activation is what lets the
        // store read them.
        island.Owner.SetActive(true);
        world.Frame();
    }

    /// <summary>Saves, leaves for a new copy of the scene and starts it again from what was saved.</summary>
    public void Reload(double offlineSeconds = 0, bool withEditor = true)
    {
        // Both saves have to come before the root is destroyed, as they read the live scene. The
        // editor keeps its terrain types under a key of its own.
        island.save();
        editor.OrNull()?.save();
        EngineObject.Destroy(island.Owner);
        world.EnterScene("MyIsland");
        world.Frame();
        // The time away must be set before Start, because the store counts it in while it builds:
        // a tree that has waited 10 seconds and was left for 40 comes back with 50.
        global.differenceDate = TimeSpan.FromSeconds(offlineSeconds);
        Scene(withEditor);
        // The defaults are empty here, so nothing but the saved strings can fill the new scene.
        Start();
    }

    /// <summary>
    /// Read from the prefs and not from the island, so this shows the last save and not later
    /// changes in the scene.
    /// </summary>
    public string Objects => prefs.getString(MyIsland.ObjectsKey, "", forceEdit: true);
    public string Tiles => prefs.getString(MyIsland.TilesKey, "", forceEdit: true);

    /// <summary>
    /// The name is that of the variant, such as FenceVertical, and not that of the item. Destroyed
    /// objects still in the list are left out.
    /// </summary>
    public List<SceneObject> Made(string name) =>
        island.allEnvironmentDecorations.Where(o => o.Exists() && o.Name == name).ToList();

    /// <summary>
    /// Single throws unless there is exactly one plot, so this suits only tests that record one.
    /// </summary>
    public PlantController Plot0 => plots.GetComponentsInChildren<PlantController>(includeInactive: true).Single();
}
