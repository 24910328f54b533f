using System.Numerics;
using Raylib_cs;
using Tidehaven.Desktop.Rendering;
using Tidehaven.Engine;
using Color = Tidehaven.Engine.Color;
using Material = Tidehaven.Engine.Material;

namespace Tidehaven.Desktop.Tests.Rendering;

/// <summary>Needs an X display in this process (the tests run under xvfb-run): the painter draws here, not in a game process.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) Skip = "no X display in this process";
    }
}

/// <summary>As <see cref="DisplayFactAttribute"/>, for a table of cases.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) Skip = "no X display in this process";
    }
}

[Collection(InProcess.Name)]
public class WorldDrawingTests
{
    const int Width = 320, Height = 160;

    // One texel per pixel: 16 pixels per unit over 20 x 10 units, cell edges on pixel edges, across four chunks.
    static Camera MapCamera(RenderTexture target)
    {
        var camera = new SceneObject("Camera") { Position = new Vector3(15.5f, 10, 12.5f) }.AddComponent<Camera>();
        camera.LookDown();
        camera.orthographicSize = 5;
        camera.targetTexture = target;
        camera.backgroundColor = Color.Black;
        return camera;
    }

    static uint[] Picture(FramePainter painter, RenderTexture target)
    {
        Raylib.BeginDrawing();
        painter.DrawWorld();
        Raylib.EndDrawing();
        Assert.True(painter.Targets.TryGetTexture(target, out var texture));
        return Pixels(Raylib.LoadImageFromTexture(texture));
    }

    // The picture's pixels as RGBA words; the image is let go.
    static uint[] Pixels(Raylib_cs.Image image)
    {
        try
        {
            var pixels = new uint[Width * Height];
            for (int y = 0; y < Height; y++)
                for (int x = 0; x < Width; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    pixels[y * Width + x] = (uint)(c.R << 24 | c.G << 16 | c.B << 8 | c.A);
                }
            return pixels;
        }
        finally { Raylib.UnloadImage(image); }
    }

    // The same frame drawn cell by cell, as the reference the chunks must match.
    static uint[] CellByCell(FramePainter painter, RenderTexture target)
    {
        painter.Tiles.CacheChunks = false;
        var picture = Picture(painter, target);
        painter.Tiles.CacheChunks = true;
        return picture;
    }

    static int Differences(uint[] a, uint[] b) => a.Where((p, i) => p != b[i]).Count();

    static void InWindow(Action draw)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(Width, Height, "world drawing");
        Assert.True(Raylib.IsWindowReady());
        Rlgl.DisableBackfaceCulling();
        try { draw(); }
        finally { Raylib.CloseWindow(); }
    }

    static ImageData Atlas()
    {
        var atlas = new ImageData(48, 16);
        Color[] kinds = { Color.Hex("#E8D8A8"), Color.Hex("#3FA7B5"), Color.Hex("#7BB661") };
        for (int t = 0; t < 3; t++)
            for (int y = 0; y < 16; y++)
                for (int x = 0; x < 16; x++)
                    atlas.SetPixel(t * 16 + x, y, (x + 2 * y) % 5 == 0 ? kinds[(t + 1) % 3] : kinds[t]);
        return atlas;
    }

    static Tile[] Tiles(ImageData atlas) =>
        Enumerable.Range(0, 3).Select(t => new Tile { sprite = new Sprite(atlas, new Rect(t * 16, 0, 16, 16), pixelsPerUnit: 16) }).ToArray();

    [DisplayFact]
    public void Cached_chunks_draw_what_the_cells_draw_and_a_change_redraws_only_its_chunks() => InWindow(() =>
    {
        {
            using var runtime = new Runtime(new ManualClock());
            using var painter = new FramePainter();
            var target = new RenderTexture(Width, Height);
            MapCamera(target);

            var atlas = Atlas();
            var tiles = Tiles(atlas);
            // Half a cell, in the lower right quarter: a sprite smaller than its cell still fits.
            var pebble = new Tile { sprite = new Sprite(atlas, new Rect(0, 0, 8, 8), new Vector2(0, 1), pixelsPerUnit: 16) };

            var layer = new SceneObject("Ground");
            var map = layer.AddComponent<Tilemap>();
            layer.AddComponent<TilemapRenderer>();
            for (int j = 0; j < 32; j++)
                for (int i = 0; i < 40; i++)
                    if ((i * 5 + j * 3) % 17 != 0) map.SetTile(new Vector3Int(i, j), tiles[(i * 7 + j * 3) % 3]);
            map.SetTile(new Vector3Int(20, 14), pebble);
            map.SetColor(new Vector3Int(10, 10), new Color(1, 0.5f, 0.5f));

            var cached = Picture(painter, target);
            Assert.Equal(0, painter.Tiles.CellsDrawn);
            Assert.Equal(4, painter.Tiles.ChunksDrawn);
            Assert.Equal(4, painter.Tiles.ChunksRedrawn);
            Assert.Equal(0, Differences(CellByCell(painter, target), cached));

            // A still frame draws the kept chunks again.
            Assert.Equal(cached, Picture(painter, target));
            Assert.Equal(0, painter.Tiles.ChunksRedrawn);

            // One cell set and one tinted in chunk (0, 0), nothing else: only that chunk is drawn again, and it shows.
            map.SetTile(new Vector3Int(12, 11), tiles[1]);
            map.SetColor(new Vector3Int(9, 9), new Color(0.5f, 1, 0.5f));
            var changed = Picture(painter, target);
            Assert.Equal(1, painter.Tiles.ChunksRedrawn);
            Assert.NotEqual(0, Differences(cached, changed));
            Assert.Equal(0, Differences(CellByCell(painter, target), changed));

            // The picture behind the tiles changes: every chunk using it is drawn again.
            atlas.SetPixel(3, 3, Color.Hex("#FF00FF"));
            atlas.MarkChanged();
            var repainted = Picture(painter, target);
            Assert.Equal(4, painter.Tiles.ChunksRedrawn);
            Assert.NotEqual(0, Differences(changed, repainted));
            Assert.Equal(0, Differences(CellByCell(painter, target), repainted));

            // A cell tinted anew every frame: after two redraws its chunk is drawn cell by cell, still right.
            var redrawn = new List<int>();
            uint[] flickering = cached;
            for (int f = 0; f < 6; f++)
            {
                map.SetColor(new Vector3Int(8, 8), new Color(1, 1, 0.1f * f));
                flickering = Picture(painter, target);
                redrawn.Add(painter.Tiles.ChunksRedrawn);
            }
            Assert.Equal(new[] { 1, 1, 0, 0, 0, 0 }, redrawn);
            Assert.Equal(0, Differences(CellByCell(painter, target), flickering));
            for (int f = 0; f < 40; f++) Picture(painter, target);
            Assert.Equal(0, Differences(CellByCell(painter, target), Picture(painter, target)));
            Assert.Equal(4, painter.Tiles.ChunksDrawn);

            // The layer's colour reaches every chunk too.
            map.color = new Color(0.8f, 0.8f, 1f);
            var tinted = Picture(painter, target);
            Assert.Equal(4, painter.Tiles.ChunksRedrawn);
            Assert.NotEqual(0, Differences(repainted, tinted));
            Assert.Equal(0, Differences(CellByCell(painter, target), tinted));
        }
    });

    // The largest difference of a colour channel between two pictures. Alpha is left out: drawn apart, a see-through
    // cell over opaque ground leaves the target's alpha short of opaque (alpha blended as a colour), joined it does not.
    static int Largest(uint[] a, uint[] b)
    {
        int most = 0;
        for (int i = 0; i < a.Length; i++)
            for (int shift = 8; shift < 32; shift += 8)
                most = Math.Max(most, Math.Abs((int)(a[i] >> shift & 0xFF) - (int)(b[i] >> shift & 0xFF)));
        return most;
    }

    // Layers apart: what the joined picture must match (to a rounding step of its premultiplied alpha).
    static uint[] Apart(FramePainter painter, RenderTexture target)
    {
        painter.FoldPasses = false;
        var picture = Picture(painter, target);
        painter.FoldPasses = true;
        return picture;
    }

    [DisplayFact]
    public void Ground_layers_drawn_one_after_another_are_joined_into_one_picture_that_follows_their_changes() => InWindow(() =>
    {
        using var runtime = new Runtime(new ManualClock());
        using var painter = new FramePainter();
        var target = new RenderTexture(Width, Height);
        MapCamera(target);
        var tiles = Tiles(Atlas());
        Tilemap Layer(string name, int order)
        {
            var o = new SceneObject(name);
            var map = o.AddComponent<Tilemap>();
            o.AddComponent<TilemapRenderer>().sortingOrder = order;
            return map;
        }
        var water = Layer("Water", -10);
        var sand = Layer("Sand", -8);
        var grass = Layer("Grass", -6);
        for (int j = 0; j < 32; j++)
            for (int i = 0; i < 40; i++)
            {
                water.SetTile(new Vector3Int(i, j), tiles[1]);
                if (i > 8 && i < 30 && j > 6 && j < 24) sand.SetTile(new Vector3Int(i, j), tiles[0]);
                if (i > 12 && i < 26 && j > 9 && j < 20) grass.SetTile(new Vector3Int(i, j), tiles[2]);
            }
        // See-through cells: the joined picture keeps their alpha for what lies under them.
        for (int i = 10; i < 20; i++) sand.SetColor(new Vector3Int(i, 8), new Color(1, 1, 1, 0.4f));
        grass.SetColor(new Vector3Int(14, 12), new Color(0.5f, 1, 1, 0.7f));

        var joined = Picture(painter, target);
        Assert.Equal(2, painter.Tiles.LayersJoined);
        Assert.True(Largest(Apart(painter, target), joined) <= 2);

        // A cell of the top layer changes: its joined chunk is made again and shows it.
        grass.SetTile(new Vector3Int(15, 15), tiles[0]);
        var changed = Picture(painter, target);
        Assert.NotEqual(0, Differences(joined, changed));
        Assert.True(Largest(Apart(painter, target), changed) <= 2);

        // A sprite sorted between two layers keeps them apart.
        var post = new SceneObject("Post") { Position = new Vector3(16, 0, 14), LocalRotation = Rotations.Euler(90, 0, 0) };
        var sprite = post.AddComponent<SpriteRenderer>();
        sprite.sprite = new Sprite(Atlas(), new Rect(0, 0, 16, 16), new Vector2(0.5f, 0), pixelsPerUnit: 16);
        sprite.sortingOrder = -7;
        var between = Picture(painter, target);
        Assert.Equal(1, painter.Tiles.LayersJoined);
        Assert.True(Largest(Apart(painter, target), between) <= 2);
    });

    [DisplayFact]
    public void Drawing_a_world_that_moves_allocates_nothing_once_warmed_up() => InWindow(() =>
    {
        using var runtime = new Runtime(new ManualClock());
        using var painter = new FramePainter();
        MapCamera(new RenderTexture(Width, Height));
        var window = new SceneObject("Window camera") { Position = new Vector3(15.5f, 10, 12.5f) }.AddComponent<Camera>();
        window.LookDown();
        window.depth = 1;
        window.viewport = new Rect(0.5f, 0.5f, 0.5f, 0.5f);

        var tiles = Tiles(Atlas());
        var layer = new SceneObject("Ground");
        var map = layer.AddComponent<Tilemap>();
        layer.AddComponent<TilemapRenderer>();
        for (int j = 0; j < 32; j++) for (int i = 0; i < 40; i++) map.SetTile(new Vector3Int(i, j), tiles[(i + j) % 3]);
        var walker = new Sprite(Atlas(), new Rect(0, 0, 16, 16), new Vector2(0.5f, 0), pixelsPerUnit: 16);
        var walkers = new List<SceneObject>();
        for (int k = 0; k < 60; k++)
        {
            var o = new SceneObject($"Walker {k}") { LocalRotation = Rotations.Euler(90, 0, 0) };
            o.AddComponent<SpriteRenderer>().sprite = walker;
            walkers.Add(o);
        }
        var line = new SceneObject("Line").AddComponent<LineRenderer>();
        line.points.AddRange(new[] { new Vector3(10, 0, 10), new Vector3(14, 0, 12), new Vector3(18, 0, 9) });

        void Frame(int f)
        {
            // Walkers cross the views' edges both ways, so they go in and out of sight.
            for (int k = 0; k < walkers.Count; k++)
                walkers[k].LocalPosition = new Vector3(15.5f + MathF.Cos(f * 0.05f + k) * 11, 0, 12.5f + MathF.Sin(f * 0.05f + k) * 6);
            Raylib.BeginDrawing();
            painter.DrawWorld();
            Raylib.EndDrawing();
        }

        for (int f = 0; f < 200; f++) Frame(f); // every walker has been everywhere it goes: buckets and buffers exist
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 200; f < 326; f++) Frame(f); // 126 frames: the same path again
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(painter.RenderersDrawn > 10);
    });

    // A window camera over a ground of tiles with sprites of every material, the overlay quad over its whole view
    // showing a light camera's picture, as the game's clock sets them up.
    [DisplayTheory]
    [InlineData(false, 1f, true)]   // no light in the picture: folded into the colours under it
    [InlineData(true, 1f, false)]   // a light drawn into the picture: the multiply is drawn
    [InlineData(false, 0.5f, false)] // a light, see-through overlay would brighten past white: drawn
    public void The_night_overlay_is_folded_only_when_its_picture_is_one_colour_and_it_only_darkens(bool light, float alpha, bool folds) => InWindow(() =>
    {
        using var runtime = new Runtime(new ManualClock());
        using var painter = new FramePainter();
        var camera = new SceneObject("Camera") { Position = new Vector3(15.5f, 10, 12.5f) }.AddComponent<Camera>();
        camera.LookDown();
        camera.orthographicSize = 5;
        camera.cullingMask = ~(1 << 8);
        var lights = new RenderTexture(Width, Height);
        var lightCamera = new SceneObject("Light camera") { Position = camera.Owner.Position }.AddComponent<Camera>();
        lightCamera.LookDown();
        lightCamera.orthographicSize = 5;
        lightCamera.cullingMask = 1 << 8;
        lightCamera.depth = -10;
        lightCamera.backgroundColor = Color.White;
        lightCamera.targetTexture = lights;

        var tiles = Tiles(Atlas());
        var layer = new SceneObject("Ground");
        var map = layer.AddComponent<Tilemap>();
        layer.AddComponent<TilemapRenderer>();
        for (int j = 0; j < 32; j++) for (int i = 0; i < 40; i++) map.SetTile(new Vector3Int(i, j), tiles[(i + j) % 3]);
        var sprite = new Sprite(Atlas(), new Rect(0, 0, 16, 16), pixelsPerUnit: 16);
        var kinds = new[] { null, Material.Grayscale, new Material { Kind = MaterialKind.Additive }, new Material { Kind = MaterialKind.Multiply },
            new Material { Kind = MaterialKind.Tint, Tint = new Color(1, 0.5f, 0.2f) } };
        for (int k = 0; k < kinds.Length; k++)
        {
            var o = new SceneObject($"Sprite {k}") { LocalPosition = new Vector3(12 + k * 1.5f, 1, 12), LocalRotation = Rotations.Euler(90, 0, 0), LocalScale = new Vector3(1.4f, 1.4f, 1) };
            var r = o.AddComponent<SpriteRenderer>();
            r.sprite = sprite;
            r.material = kinds[k];
            r.color = new Color(0.9f, 0.8f, 1f, 0.85f);
        }
        var line = new SceneObject("Line").AddComponent<LineRenderer>();
        line.points.AddRange(new[] { new Vector3(11, 1, 14), new Vector3(19, 1, 15) });
        if (light)
        {
            var glow = new SceneObject("Glow") { Layer = 8, LocalPosition = new Vector3(14, 1, 13), LocalRotation = Rotations.Euler(90, 0, 0), LocalScale = new Vector3(3, 3, 1) };
            glow.AddComponent<SpriteRenderer>().sprite = sprite;
        }
        var overlay = new SceneObject("Overlay") { Position = camera.Owner.Position + camera.Owner.Forward, Rotation = camera.Owner.Rotation,
            LocalScale = new Vector3(2f * 5 * Width / Height, 2f * 5, 1) }.AddComponent<QuadRenderer>();
        overlay.sortingOrder = 1000;
        overlay.material = new Material { Kind = MaterialKind.Multiply, MainTexture = lights, Tint = alpha < 1 ? new Color(0.9f, 0.9f, 1f, alpha) : new Color(0.2f, 0.25f, 0.5f) };

        uint[] Shot(bool fold)
        {
            painter.FoldPasses = fold;
            Raylib.BeginDrawing();
            painter.DrawWorld();
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            Raylib.EndDrawing();
            return Pixels(image);
        }

        var full = Shot(fold: false);
        Shot(fold: true);
        var folded = Shot(fold: true);
        Assert.Equal(folds ? 1 : 0, painter.OverlaysFolded);
        Assert.Equal(light ? 0 : 1, painter.CameraPassesKept);
        int largest = 0;
        for (int i = 0; i < full.Length; i++)
            for (int shift = 8; shift < 32; shift += 8)
                largest = Math.Max(largest, Math.Abs((int)(full[i] >> shift & 255) - (int)(folded[i] >> shift & 255)));
        Assert.True(largest <= 2, $"folded and full frames differ by up to {largest}");
    });
}
