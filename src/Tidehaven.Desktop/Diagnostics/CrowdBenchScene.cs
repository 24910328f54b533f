using System.Numerics;
using Tidehaven.Engine;

namespace Tidehaven.Desktop.Diagnostics;

/// <summary>
/// The drawing benchmark's crowd: a 200x200 ground of 40,000 sprite renderers, one per cell, of which 400 walk,
/// under a close map camera that sees a few hundred of them. It measures finding what is in view among many.
/// </summary>
public static class CrowdBenchScene
{
    public const string Name = "bench-draw-crowd";
    public const int Side = 200, Walkers = 400;

    public static void Build(Runtime runtime)
    {
        runtime.ReplaceScenes(Name, -1);
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag, LocalPosition = new Vector3(100, 10, 100) };
        var camera = cameraObject.AddComponent<Camera>();
        camera.LookDown();
        camera.orthographicSize = 8f;

        var atlas = DrawBenchScene.Atlas();
        var tiles = Enumerable.Range(0, 4).Select(t => new Sprite(atlas, new Rect(t * 16, 0, 16, 16), pixelsPerUnit: 16)).ToArray();
        var flat = Rotations.Euler(90, 0, 0);
        var ground = new SceneObject("Ground") { IsStatic = true };
        for (int j = 0; j < Side; j++)
            for (int i = 0; i < Side; i++)
            {
                var o = new SceneObject($"Cell {i},{j}", ground) { LocalPosition = new Vector3(i, 0, j), LocalRotation = flat };
                var r = o.AddComponent<SpriteRenderer>();
                r.sprite = tiles[DrawBenchScene.TileAt(i, j)];
                r.sortingOrder = -10;
                // Every hundredth cell wanders about its place, so the index refiles movers every frame.
                if ((i * Side + j) % (Side * Side / Walkers) == 0)
                {
                    var w = o.AddComponent<Wanderer>();
                    w.centre = new Vector3(i, 0.5f, j);
                    w.phase = i + j;
                }
            }
    }
}
