using System.Numerics;
using Tidehaven.Engine;

namespace Tidehaven.Desktop.Diagnostics;

/// <summary>
/// The drawing benchmark's scene: a 100x50 tile layer of 5,000 cells (one <see cref="TilemapRenderer"/>) from one
/// 4-tile atlas, under 300 walking 16x24 sprites, all in view of one map camera.
/// </summary>
public static class DrawBenchScene
{
    public const string Name = "bench-draw";
    public const int TileColumns = 100, TileRows = 50, Walkers = 300;

    /// <summary>Where the camera looks from, and half its view's height, in world units.</summary>
    public static readonly Vector3 CameraAt = new(49.5f, 10, 24.5f);
    public const float ViewHalfHeight = 25f;

    /// <summary>The four 16x16 ground tiles side by side.</summary>
    public static ImageData Atlas()
    {
        var atlas = new ImageData(64, 16);
        Color[] ground = { Color.Hex("#E8D8A8"), Color.Hex("#7BB661"), Color.Hex("#5E9C4A"), Color.Hex("#3FA7B5") };
        for (int t = 0; t < 4; t++)
            for (int y = 0; y < 16; y++)
                for (int x = 0; x < 16; x++)
                    atlas.SetPixel(t * 16 + x, y, ((x ^ y) & 4) == 0 ? ground[t] : (ground[t] * 0.9f) with { A = 1 });
        return atlas;
    }

    public static ImageData WalkerImage()
    {
        var walkerImage = new ImageData(16, 24);
        for (int y = 0; y < 24; y++)
            for (int x = 3; x < 13; x++)
                walkerImage.SetPixel(x, y, y < 8 ? Color.Hex("#F0C8A0") : Color.Hex("#C04040"));
        return walkerImage;
    }

    /// <summary>Which of the four tiles cell (i, j) shows.</summary>
    public static int TileAt(int i, int j) => (i * 7 + j * 3) % 4;

    /// <summary>The centre of walker k's circle (radius 2, starting at phase k).</summary>
    public static Vector3 WalkerCentre(int k) => new(5 + (k * 37 % 90), 0.5f, 3 + (k * 13 % 44));

    public static void Build(Runtime runtime)
    {
        runtime.ReplaceScenes(Name, -1);
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag, LocalPosition = CameraAt };
        var camera = cameraObject.AddComponent<Camera>();
        camera.LookDown();
        camera.orthographicSize = ViewHalfHeight;

        var atlas = Atlas();
        var tiles = Enumerable.Range(0, 4).Select(t => new Sprite(atlas, new Rect(t * 16, 0, 16, 16), pixelsPerUnit: 16)).ToArray();
        var walker = new Sprite(WalkerImage(), pivot: new Vector2(0.5f, 0f), pixelsPerUnit: 16);

        var flat = Rotations.Euler(90, 0, 0);
        var kinds = tiles.Select(t => new Tile { sprite = t }).ToArray();
        var groundObject = new SceneObject("Ground") { IsStatic = true };
        groundObject.AddComponent<Grid>();
        var layer = new SceneObject("Ground Layer", groundObject) { IsStatic = true };
        var map = layer.AddComponent<Tilemap>();
        layer.AddComponent<TilemapRenderer>().sortingOrder = -10;
        var cells = new List<Vector3Int>(TileRows * TileColumns);
        var kindsAt = new List<TileBase?>(TileRows * TileColumns);
        for (int j = 0; j < TileRows; j++)
            for (int i = 0; i < TileColumns; i++)
            {
                cells.Add(new Vector3Int(i, j, 0));
                kindsAt.Add(kinds[TileAt(i, j)]);
            }
        map.SetTiles(cells, kindsAt);

        var people = new SceneObject("People");
        for (int k = 0; k < Walkers; k++)
        {
            var o = new SceneObject($"Walker {k}", people) { LocalRotation = flat };
            var r = o.AddComponent<SpriteRenderer>();
            r.sprite = walker;
            r.sortingOrder = 1;
            var w = o.AddComponent<Wanderer>();
            w.centre = WalkerCentre(k);
            w.phase = k;
        }
    }
}
