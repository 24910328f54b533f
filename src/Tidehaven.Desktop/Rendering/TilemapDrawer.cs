using System.Numerics;
using Raylib_cs;
using Tidehaven.Engine;
using Color = Tidehaven.Engine.Color;

namespace Tidehaven.Desktop.Rendering;

/// <summary>
/// A tile layer, each sprite flat on the ground facing +y, image up along world +z, coloured by the cell's tint.
/// The layer is kept as drawings of square chunks (render textures at the sprites' own pixel size), made when a
/// chunk first comes into view and made again only when one of its cells changes look, so a still ground costs a
/// few quads per frame. Cells whose sprites do not fit their cell (or that share no pixel size) would need the
/// order between chunks, so such a layer is drawn cell by cell: only the cells whose centres lie in the view, rows
/// from the top down so lower rows draw over upper ones.
/// </summary>
public sealed class TilemapDrawer : IRendererDrawer, IDisposable
{
    // A flat object: local x along world x, local y along world z.
    static readonly Matrix4x4 Flat = new(1, 0, 0, 0, 0, 0, 1, 0, 0, -1, 0, 0, 0, 0, 0, 1);
    const int MaxChunkPixels = 2048;
    const int MaxChunksInView = 160;
    const int ReleaseAfterFrames = 300;
    const int ChurnPauseFrames = 30;
    const float Fit = 1e-4f;

    sealed class Chunk
    {
        public RenderTexture2D Target;
        public bool HasTarget, Empty;
        public int Version = -1, LookKey;
        public readonly List<(ImageData image, int version)> Images = new(1);
        public int LastUsedFrame;
        // A chunk that changes frame after frame (a cell tinted every frame) is drawn cell by cell for a while
        // instead of being drawn again into its texture every frame.
        public int LastRedraw = int.MinValue / 2, PrevRedraw = int.MinValue / 2, CellByCellUntil;
    }

    sealed class Layer
    {
        public readonly Dictionary<Vector3Int, Chunk> Chunks = new();
        /// <summary>Cell by cell from now on: a sprite does not fit its cell or pixel sizes differ.</summary>
        public bool CellByCell;
        public int PixelsPerUnit;
        public int LookKey;
        public Color LastLook;
        public bool HasLook;
        public int LastUsedFrame;
    }

    readonly Dictionary<TilemapRenderer, Layer> layers = new(ReferenceEqualityComparer.Instance);
    readonly List<TileDraw> cells = new();
    readonly List<Vector3Int> released = new();
    readonly List<TilemapRenderer> gone = new();
    int frame;

    /// <summary>False draws every layer cell by cell (the benchmark's comparison, and a way to check the cache).</summary>
    public bool CacheChunks { get; set; } = true;

    /// <summary>Figures of the last frame, for the benchmark and tests.</summary>
    public int CellsDrawn { get; private set; }
    public int ChunksDrawn { get; private set; }
    public int ChunksRedrawn { get; private set; }
    /// <summary>Chunk drawings held now.</summary>
    public int ChunksHeld { get; private set; }

    /// <summary>Called by the painter before the cameras draw: the figures start again.</summary>
    public void BeginFrame() => CellsDrawn = ChunksDrawn = ChunksRedrawn = 0;

    static Rect CellRect(Camera camera)
    {
        var view = camera.ViewBounds();
        // Half a cell more on each side: a cell whose centre is just outside still shows its near half.
        return Rect.FromMinMax(view.Min.X - 0.5f, view.Min.Z - 0.5f, view.Max.X + 0.5f, view.Max.Z + 0.5f);
    }

    // The colour every cell is multiplied by besides its own tint: the layer's colour and a tint material.
    static Color LayerLook(TilemapRenderer tr, Tilemap map) =>
        tr.material is { Kind: MaterialKind.Tint } m ? map.color * m.Tint : map.color;

    /// <summary>
    /// Brings the chunk drawings the camera will show up to date. Call before the camera's target is bound: drawing
    /// into a chunk switches the render target.
    /// </summary>
    public void Prepare(TilemapRenderer tr, Camera camera, TextureCache textures, QuadBatch quads)
    {
        if (!CacheChunks || tr.Tilemap is not { TileCount: > 0 } map || tr.Chunks is not { } tracker) return;
        var layer = LayerOf(tr);
        if (layer.CellByCell) return;
        var look = LayerLook(tr, map);
        if (!layer.HasLook || look != layer.LastLook)
        {
            layer.HasLook = true;
            layer.LastLook = look;
            layer.LookKey++;
        }
        if (!ChunkRange(map, tracker, CellRect(camera), out var c0, out var c1)) return;
        for (int z = c0.Z; z <= c1.Z; z++)
            for (int cy = c0.Y; cy <= c1.Y; cy++)
                for (int cx = c0.X; cx <= c1.X; cx++)
                {
                    var key = new Vector3Int(cx, cy, z);
                    if (!layer.Chunks.TryGetValue(key, out var chunk)) layer.Chunks.Add(key, chunk = new Chunk());
                    chunk.LastUsedFrame = frame;
                    if (IsCurrent(chunk, layer, tracker.VersionOf(key)) || frame < chunk.CellByCellUntil) continue;
                    if (chunk.LastRedraw == frame - 1 && chunk.PrevRedraw == frame - 2)
                    {
                        chunk.CellByCellUntil = frame + ChurnPauseFrames;
                        continue;
                    }
                    if (!Redraw(tr, map, tracker, layer, key, chunk, textures, quads)) return;
                    chunk.PrevRedraw = chunk.LastRedraw;
                    chunk.LastRedraw = frame;
                }
    }

    static bool IsCurrent(Chunk chunk, Layer layer, int version)
    {
        if (chunk.Version != version || chunk.LookKey != layer.LookKey) return false;
        foreach (var (image, v) in chunk.Images) if (image.Version != v) return false;
        return true;
    }

    // The chunks (x, y, height) that the rectangle's cells fall in, within the used cells; false when none or too many.
    static bool ChunkRange(Tilemap map, TileChunks tracker, Rect rect, out Vector3Int c0, out Vector3Int c1)
    {
        var b = map.CellBounds;
        var o = map.Owner.Position;
        int x0 = Math.Max(b.Min.X, (int)MathF.Ceiling(rect.XMin - o.X));
        int x1 = Math.Min(b.Max.X - 1, (int)MathF.Floor(rect.XMax - o.X));
        int y0 = Math.Max(b.Min.Y, (int)MathF.Ceiling(rect.YMin - o.Z));
        int y1 = Math.Min(b.Max.Y - 1, (int)MathF.Floor(rect.YMax - o.Z));
        c0 = tracker.ChunkOf(new Vector3Int(x0, y0, b.Min.Z));
        c1 = tracker.ChunkOf(new Vector3Int(x1, y1, b.Max.Z - 1));
        if (x0 > x1 || y0 > y1) return false;
        return (long)(c1.X - c0.X + 1) * (c1.Y - c0.Y + 1) * (c1.Z - c0.Z + 1) <= MaxChunksInView;
    }

    Layer LayerOf(TilemapRenderer tr)
    {
        if (!layers.TryGetValue(tr, out var layer)) layers.Add(tr, layer = new Layer());
        layer.LastUsedFrame = frame;
        return layer;
    }

    // Draws the chunk's cells into its render texture; false when the layer turned out to need cell-by-cell drawing.
    bool Redraw(TilemapRenderer tr, Tilemap map, TileChunks tracker, Layer layer, Vector3Int key, Chunk chunk,
        TextureCache textures, QuadBatch quads)
    {
        int size = tracker.Size;
        var first = tracker.CellsOf(key).Min;
        var o = map.Owner.Position;
        cells.Clear();
        map.CollectCells(Rect.FromMinMax(o.X + first.X - 0.25f, o.Z + first.Y - 0.25f,
            o.X + first.X + size - 0.75f, o.Z + first.Y + size - 0.75f), cells);
        for (int i = cells.Count - 1; i >= 0; i--)
            if (cells[i].Cell.Z != key.Z) cells.RemoveAt(i);

        foreach (var cell in cells)
            if (!Fits(cell.Sprite, layer, size))
            {
                layer.CellByCell = true;
                ReleaseLayer(layer);
                return false;
            }

        chunk.Version = tracker.VersionOf(key);
        chunk.LookKey = layer.LookKey;
        chunk.Images.Clear();
        chunk.Empty = cells.Count == 0;
        if (chunk.Empty) return true;

        int ppu = layer.PixelsPerUnit, pixels = size * ppu;
        if (!chunk.HasTarget)
        {
            chunk.Target = Raylib.LoadRenderTexture(pixels, pixels);
            Raylib.SetTextureFilter(chunk.Target.Texture, TextureFilter.Point);
            Raylib.SetTextureWrap(chunk.Target.Texture, TextureWrap.Clamp);
            chunk.HasTarget = true;
            ChunksHeld++;
        }
        ChunksRedrawn++;

        quads.BeginTarget(chunk.Target);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        // Cells do not overlap, so each pixel is written as the tile gives it (colour and alpha), not blended:
        // drawing the chunk later blends exactly as drawing the tiles would.
        Rlgl.SetBlendFactors(1, 0, 0x8006);
        Raylib.BeginBlendMode(BlendMode.Custom);
        foreach (var cell in cells)
        {
            var sprite = cell.Sprite;
            var image = sprite.Image;
            bool known = false;
            foreach (var (img, _) in chunk.Images) if (ReferenceEquals(img, image)) { known = true; break; }
            if (!known) chunk.Images.Add((image, image.Version));
            // Rows of the texture from the top of the chunk down; local y is world +z, up the texture.
            var centre = new Vector2((cell.Cell.X - first.X + 0.5f) * ppu, (first.Y + size - 1 - cell.Cell.Y + 0.5f) * ppu);
            var plane = new ProjectedPlane(centre, new Vector2(ppu, 0), new Vector2(0, -ppu));
            var ws = sprite.WorldSize;
            float x0 = -sprite.Pivot.X * ws.X, y0 = -sprite.Pivot.Y * ws.Y;
            var colour = QuadBatch.ColourFor(cell.Tint, tr.material);
            SpriteDrawer.DrawSprite(quads, textures.Get(image), plane, sprite, SpriteDrawMode.Simple,
                x0, y0, x0 + ws.X, y0 + ws.Y, false, false, colour);
        }
        Rlgl.DrawRenderBatchActive();
        Raylib.EndBlendMode();
        quads.EndTarget();
        return true;
    }

    // A sprite fits when it lies inside its cell at a whole pixel offset and has the layer's whole pixel size.
    static bool Fits(Sprite sprite, Layer layer, int size)
    {
        float ppuF = sprite.PixelsPerUnit;
        int ppu = (int)MathF.Round(ppuF);
        if (ppu <= 0 || MathF.Abs(ppuF - ppu) > Fit || ppu * size > MaxChunkPixels) return false;
        if (layer.PixelsPerUnit == 0) layer.PixelsPerUnit = ppu;
        else if (layer.PixelsPerUnit != ppu) return false;
        var ws = sprite.WorldSize;
        float x0 = -sprite.Pivot.X * ws.X, y0 = -sprite.Pivot.Y * ws.Y;
        if (x0 < -0.5f - Fit || y0 < -0.5f - Fit || x0 + ws.X > 0.5f + Fit || y0 + ws.Y > 0.5f + Fit) return false;
        float px = (x0 + 0.5f) * ppu, py = (y0 + 0.5f) * ppu;
        return MathF.Abs(px - MathF.Round(px)) <= 1e-3f && MathF.Abs(py - MathF.Round(py)) <= 1e-3f;
    }

    public void Draw(Renderer renderer, DrawContext context)
    {
        var tr = (TilemapRenderer)renderer;
        if (tr.Tilemap is not { TileCount: > 0 } map) return;
        var rect = CellRect(context.Camera);
        context.Quads.Use(tr.material);
        if (CacheChunks && tr.Chunks is { } tracker && layers.TryGetValue(tr, out var layer) && !layer.CellByCell &&
            ChunkRange(map, tracker, rect, out var c0, out var c1))
        {
            DrawChunks(tr, map, tracker, layer, c0, c1, rect, context);
            return;
        }
        cells.Clear();
        tr.CollectCells(rect, cells);
        DrawCells(tr, context);
    }

    void DrawChunks(TilemapRenderer tr, Tilemap map, TileChunks tracker, Layer layer, Vector3Int c0, Vector3Int c1, Rect rect, DrawContext context)
    {
        int size = tracker.Size;
        var o = map.Owner.Position;
        var white = QuadBatch.Bytes(Color.White);
        var axes = context.Project(Flat);
        for (int z = c0.Z; z <= c1.Z; z++)
            for (int cy = c1.Y; cy >= c0.Y; cy--)
                for (int cx = c0.X; cx <= c1.X; cx++)
                {
                    var key = new Vector3Int(cx, cy, z);
                    if (layer.Chunks.TryGetValue(key, out var chunk) && IsCurrent(chunk, layer, tracker.VersionOf(key)))
                    {
                        chunk.LastUsedFrame = frame;
                        if (chunk.Empty) continue;
                        // The chunk's square on the ground: from the outer edges of its corner cells.
                        var plane = axes with { Origin = context.ToTarget(new Vector3(o.X + cx * size - 0.5f, o.Y + z, o.Z + cy * size - 0.5f)) };
                        // Render textures are stored bottom row first: v is 1 at the top.
                        context.Quads.Quad(chunk.Target.Texture, plane.At(0, size), plane.At(0, 0), plane.At(size, 0), plane.At(size, size),
                            0, 1, 1, 0, white);
                        ChunksDrawn++;
                        continue;
                    }
                    // Changing every frame, or not prepared (a drawer used outside the painter): this chunk's cells one by one.
                    var cellRect = Rect.FromMinMax(
                        MathF.Max(rect.XMin, o.X + cx * size - 0.25f), MathF.Max(rect.YMin, o.Z + cy * size - 0.25f),
                        MathF.Min(rect.XMax, o.X + (cx + 1) * size - 0.75f), MathF.Min(rect.YMax, o.Z + (cy + 1) * size - 0.75f));
                    cells.Clear();
                    map.CollectCells(cellRect, cells);
                    for (int i = cells.Count - 1; i >= 0; i--)
                        if (cells[i].Cell.Z != z) cells.RemoveAt(i);
                    DrawCells(tr, context);
                }
    }

    void DrawCells(TilemapRenderer tr, DrawContext context)
    {
        if (cells.Count == 0) return;
        var axes = context.Project(Flat);
        foreach (var cell in cells)
        {
            var sprite = cell.Sprite;
            var plane = axes with { Origin = context.ToTarget(cell.Center) };
            var size = sprite.WorldSize;
            float x0 = -sprite.Pivot.X * size.X, y0 = -sprite.Pivot.Y * size.Y;
            SpriteDrawer.DrawSprite(context.Quads, context.Textures.Get(sprite.Image), plane, sprite, SpriteDrawMode.Simple,
                x0, y0, x0 + size.X, y0 + size.Y, false, false, QuadBatch.ColourFor(cell.Tint, tr.material));
        }
        CellsDrawn += cells.Count;
    }

    /// <summary>Called once per drawn frame; lets go of chunk drawings out of view for a while, and of layers that are gone.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % 60 != 0) return;
        gone.Clear();
        foreach (var (tr, layer) in layers)
        {
            if (!tr.Exists() || frame - layer.LastUsedFrame > ReleaseAfterFrames) { ReleaseLayer(layer); gone.Add(tr); continue; }
            released.Clear();
            foreach (var (key, chunk) in layer.Chunks)
                if (frame - chunk.LastUsedFrame > ReleaseAfterFrames) released.Add(key);
            foreach (var key in released)
            {
                Release(layer.Chunks[key]);
                layer.Chunks.Remove(key);
            }
        }
        foreach (var tr in gone) layers.Remove(tr);
    }

    void Release(Chunk chunk)
    {
        if (!chunk.HasTarget) return;
        Raylib.UnloadRenderTexture(chunk.Target);
        chunk.HasTarget = false;
        ChunksHeld--;
    }

    void ReleaseLayer(Layer layer)
    {
        foreach (var chunk in layer.Chunks.Values) Release(chunk);
        layer.Chunks.Clear();
    }

    public void Dispose()
    {
        foreach (var layer in layers.Values) ReleaseLayer(layer);
        layers.Clear();
    }
}
