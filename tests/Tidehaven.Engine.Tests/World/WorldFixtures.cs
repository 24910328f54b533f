/*
 * Builds the small scene pieces that the world tests share: white sprites, tiles, tilemaps,
 * colliders and a main camera looking down. The building methods make a new object on each call
 * and return the sprite, tile or component the test works on, while the fill method changes a map
 * it is given.
 */
using System.Numerics;
using Tidehaven.Engine;

namespace Tidehaven.Engine.Tests.World;

static class WorldFixtures
{
    public static Sprite Sprite(string id, int size = 1)
    {
        var image = new ImageData(size, size);
        for (int y = 0; y < size; y++) for (int x = 0; x < size; x++) image.SetPixel(x, y, Color.White);
        // Pixels per unit equal the image side, so the sprite spans one world unit at any size: 4
        // pixels at 4 per unit make 1.
        return new Sprite(image, pixelsPerUnit: size) { Id = id };
    }

    public static Tile Tile(string id) => new() { Id = id, sprite = Sprite(id) };

    public static Tilemap Layer(string name = "Ground", Vector3? position = null)
    {
        var o = new SceneObject(name);
        if (position is { } p) o.Position = p;
        return o.AddComponent<Tilemap>();
    }

    /// <summary>Fills a rectangle of cells, min and max included.</summary>
    public static void Fill(Tilemap map, TileBase tile, int x0, int y0, int x1, int y1)
    {
        for (int y = y0; y <= y1; y++) for (int x = x0; x <= x1; x++) map.SetTile(new Vector3Int(x, y), tile);
    }

    public static T Box<T>(Vector3 position, Vector3 size, bool trigger = false, string name = "Box") where T : Collider, new()
    {
        var o = new SceneObject(name) { Position = position };
        var c = o.AddComponent<T>();
        c.isTrigger = trigger;
        if (c is BoxCollider b) b.size = size;
        // A sphere takes half of X as its radius and ignores Y and Z.
        if (c is SphereCollider s) s.radius = size.X / 2f;
        return c;
    }

    public static Camera MapCamera(Vector3 position, float size = 5f)
    {
        var o = new SceneObject("Camera") { Position = position, Tag = Camera.MainCameraTag };
        var cam = o.AddComponent<Camera>();
        cam.orthographicSize = size;
        cam.LookDown();
        return cam;
    }
}
