using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Interior;
using Tidehaven.Game.Island;
using Tidehaven.Game.UI;
using GameCamera = Tidehaven.Game.World.Players.MainCamera;

namespace Tidehaven.Game.Tests.Support;

/// <summary>
/// Scene parts the fixtures and the benchmarks build alike (this file is compiled into both), so a benchmark
/// measures the scene the tests check.
/// </summary>
public static class SceneParts
{
    /// <summary>The game's main camera, looking down from <paramref name="at"/>.</summary>
    public static Camera MainCamera(Vector3 at, float orthographicSize)
    {
        var eye = new SceneObject("Camera") { Tag = Camera.MainCameraTag, Position = at };
        var camera = eye.AddComponent<Camera>();
        camera.LookDown();
        camera.orthographicSize = orthographicSize;
        eye.AddComponent<GameCamera>();
        return camera;
    }

    /// <summary>The full-screen layer dragged pictures are drawn in, as the boot scene's main screen has it.</summary>
    public static RectTransform DragLayer()
    {
        var top = new SceneObject("DragCanvas");
        top.AddComponent<RectTransform>();
        top.AddComponent<Canvas>().scaleWithScreenSize = false;
        var layer = new SceneObject("DragDrop", top).AddComponent<RectTransform>();
        layer.Stretch();
        top.AddComponent<MainScreen>().dragDropView = layer;
        return layer;
    }

    /// <summary>A boat interior of one deck, <paramref name="cells"/> × <paramref name="cells"/> floor cells from (0, 0), that deck current.</summary>
    public static MyShip Interior(int cells, Sprite? marker = null)
    {
        var root = new SceneObject("Interior");
        var boat = root.AddComponent<MyShip>();
        var deck = new SceneObject("Deck0", root);
        var tiles = new SceneObject("Floor", deck).AddComponent<Tilemap>();
        for (int i = 0; i < cells; i++)
            for (int j = 0; j < cells; j++) tiles.SetTile(new Vector3Int(j, i, 0), new Tile());
        boat.floors = [new Floor { _tileMap = tiles, _objects = new SceneObject("Furniture", deck), floor = deck }];
        boat.blockBase = new SceneObject("Marker", root, active: false);
        boat.blockBase.AddComponent<SpriteRenderer>().sprite = marker;
        boat.switchFloor(0);
        return boat;
    }

    /// <summary>The island editor's eight tile layers, each a child named after its field.</summary>
    public static void TerrainLayers(MapEditorController editor)
    {
        Tilemap Layer(string name) => new SceneObject(name, editor.Owner).AddComponent<Tilemap>();
        editor.waterTilemap = Layer("waterTilemap");
        editor.water_effect_Tilemap = Layer("water_effect_Tilemap");
        editor.slope_Tilemap = Layer("slope_Tilemap");
        editor.grass_Tilemap = Layer("grass_Tilemap");
        editor.detail_Tilemap = Layer("detail_Tilemap");
        editor.agriculture_Tilemap = Layer("agriculture_Tilemap");
        editor.sand_Tilemap = Layer("sand_Tilemap");
        editor.area_Tilemap = Layer("area_Tilemap");
    }
}
