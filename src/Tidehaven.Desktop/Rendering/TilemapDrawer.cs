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

    // A drawing kept in a render texture while it is in use.
    abstract class Held
    {
        public RenderTexture2D Target;
        public bool HasTarget;
        public int LastUsedFrame;
    }

    sealed class Chunk : Held
    {
        public bool Empty;
        public int Version = -1, LookKey;
        public readonly List<(ImageData image, int version)> Images = new(1);
        // A chunk that changes frame after frame (a cell tinted every frame) is drawn cell by cell for a while
        // instead of being drawn again into its texture every frame.
        public int LastRedraw = int.MinValue / 2, PrevRedraw = int.MinValue / 2, CellByCellUntil;
        // Moves on at every redraw, so a joined picture knows when its part changed.
        public int Stamp;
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
    readonly Dictionary<TilemapRenderer, GroundRun> runs = new(ReferenceEqualityComparer.Instance);
    // This camera's pass: the first layer of each joined run, and the layers its picture already holds.
    readonly Dictionary<TilemapRenderer, GroundRun> leading = new(ReferenceEqualityComparer.Instance);
    readonly HashSet<TilemapRenderer> joined = new(ReferenceEqualityComparer.Instance);
    readonly List<TilemapRenderer> candidates = new();
    readonly List<Chunk> parts = new();
    readonly List<TilemapRenderer> goneRuns = new();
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
    /// <summary>Layers of the last frame drawn inside the joined picture of the layers below them.</summary>
    public int LayersJoined { get; private set; }

    /// <summary>Called by the painter before the cameras draw: the figures start again.</summary>
    public void BeginFrame() => CellsDrawn = ChunksDrawn = ChunksRedrawn = LayersJoined = 0;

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
        chunk.Stamp++;
        chunk.Images.Clear();
        chunk.Empty = cells.Count == 0;
        if (chunk.Empty) return true;

        int ppu = layer.PixelsPerUnit, pixels = size * ppu;
        Hold(chunk, pixels);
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

    // Layers of one grid drawn one after the other (water, sand, grass...) each cover the whole view, and a
    // software renderer pays for every covered pixel of each: such a run is drawn as one picture per chunk, the
    // layers joined into it with their alpha kept (premultiplied), made again only when one of its chunks is.
    sealed class GroundRun
    {
        public readonly List<TilemapRenderer> Layers = new();
        public readonly Dictionary<Vector3Int, JoinedChunk> Pictures = new();
        public Vector3Int From, To;
        public int Size, PixelsPerUnit, LastUsedFrame;
        public Vector3 Origin;
    }

    sealed class JoinedChunk : Held
    {
        public readonly List<(Chunk chunk, int stamp)> Parts = new(4);
    }

    /// <summary>
    /// Finds the runs of cached layers of one grid, one after the other in <paramref name="inView"/> (draw order) with
    /// nothing between them, and brings their joined pictures up to date; <see cref="Draw"/> then draws a run's picture
    /// for its first layer and nothing for the rest. Call after <see cref="Prepare"/> for every layer, before the camera's
    /// target is bound; false for <paramref name="join"/> draws every layer apart.
    /// </summary>
    public void PrepareRuns(List<Renderer> inView, Camera camera, RendererDrawers drawers, QuadBatch quads, bool join)
    {
        leading.Clear();
        joined.Clear();
        if (!join || !CacheChunks) return;
        var rect = CellRect(camera);
        for (int i = 0; i < inView.Count; i++)
        {
            if (!Joinable(inView[i], drawers, rect, out var first, out _, out _)) continue;
            candidates.Clear();
            candidates.Add(first);
            var firstMap = first.Tilemap!;
            var size = first.Chunks!.Size;
            int ppu = layers[first].PixelsPerUnit;
            var from = new Vector3Int(int.MaxValue, int.MaxValue, int.MaxValue);
            var to = new Vector3Int(int.MinValue, int.MinValue, int.MinValue);
            Joinable(first, drawers, rect, out _, out var c0, out var c1);
            Widen(ref from, ref to, c0, c1);
            int j = i + 1;
            for (; j < inView.Count; j++)
            {
                if (!Joinable(inView[j], drawers, rect, out var next, out c0, out c1)) break;
                if (next.Chunks!.Size != size || layers[next].PixelsPerUnit != ppu || next.Tilemap!.Owner.Position != firstMap.Owner.Position) break;
                candidates.Add(next);
                Widen(ref from, ref to, c0, c1);
            }
            if (candidates.Count >= 2 &&
                (long)(to.X - from.X + 1) * (to.Y - from.Y + 1) * (to.Z - from.Z + 1) <= MaxChunksInView)
            {
                var run = RunOf(first);
                run.From = from;
                run.To = to;
                run.Size = size;
                run.PixelsPerUnit = ppu;
                run.Origin = firstMap.Owner.Position;
                UpdateRun(run, quads);
                leading[first] = run;
                for (int k = 1; k < candidates.Count; k++) joined.Add(candidates[k]);
                LayersJoined += candidates.Count - 1;
            }
            i = j - 1;
        }
    }

    static void Widen(ref Vector3Int from, ref Vector3Int to, Vector3Int c0, Vector3Int c1)
    {
        from = new Vector3Int(Math.Min(from.X, c0.X), Math.Min(from.Y, c0.Y), Math.Min(from.Z, c0.Z));
        to = new Vector3Int(Math.Max(to.X, c1.X), Math.Max(to.Y, c1.Y), Math.Max(to.Z, c1.Z));
    }

    // A layer drawn from its chunks alone, every one in view current, in plain alpha blending.
    bool Joinable(Renderer renderer, RendererDrawers drawers, Rect rect, out TilemapRenderer tr, out Vector3Int c0, out Vector3Int c1)
    {
        tr = null!;
        c0 = c1 = default;
        if (renderer is not TilemapRenderer t || !ReferenceEquals(drawers.For(t.GetType()), this)) return false;
        tr = t;
        if (t.material is { Kind: not (MaterialKind.Default or MaterialKind.Tint) }) return false;
        if (t.Tilemap is not { TileCount: > 0 } map || t.Chunks is not { } tracker) return false;
        if (!layers.TryGetValue(t, out var layer) || layer.CellByCell || layer.PixelsPerUnit <= 0) return false;
        if (!ChunkRange(map, tracker, rect, out c0, out c1)) return false;
        for (int z = c0.Z; z <= c1.Z; z++)
            for (int cy = c0.Y; cy <= c1.Y; cy++)
                for (int cx = c0.X; cx <= c1.X; cx++)
                {
                    var key = new Vector3Int(cx, cy, z);
                    if (!layer.Chunks.TryGetValue(key, out var chunk) || !IsCurrent(chunk, layer, tracker.VersionOf(key)) ||
                        frame < chunk.CellByCellUntil) return false;
                }
        return true;
    }

    GroundRun RunOf(TilemapRenderer first)
    {
        if (!runs.TryGetValue(first, out var run)) runs.Add(first, run = new GroundRun());
        run.LastUsedFrame = frame;
        bool same = run.Layers.Count == candidates.Count;
        for (int k = 0; same && k < candidates.Count; k++) same = ReferenceEquals(run.Layers[k], candidates[k]);
        if (!same)
        {
            ReleaseRun(run);
            run.Layers.Clear();
            run.Layers.AddRange(candidates);
        }
        return run;
    }

    // The parts of each chunk in view: every layer's chunk there that holds cells, in draw order.
    void UpdateRun(GroundRun run, QuadBatch quads)
    {
        for (int z = run.From.Z; z <= run.To.Z; z++)
            for (int cy = run.From.Y; cy <= run.To.Y; cy++)
                for (int cx = run.From.X; cx <= run.To.X; cx++)
                {
                    var key = new Vector3Int(cx, cy, z);
                    parts.Clear();
                    foreach (var tr in run.Layers)
                        if (layers[tr].Chunks.TryGetValue(key, out var chunk) && chunk.Version >= 0 && !chunk.Empty && chunk.HasTarget)
                            parts.Add(chunk);
                    if (!run.Pictures.TryGetValue(key, out var picture)) run.Pictures.Add(key, picture = new JoinedChunk());
                    picture.LastUsedFrame = frame;
                    if (SameParts(picture)) continue;
                    picture.Parts.Clear();
                    foreach (var c in parts) picture.Parts.Add((c, c.Stamp));
                    // One part or none needs no picture of its own: its chunk is drawn as it is.
                    if (parts.Count < 2)
                    {
                        Release(picture);
                        continue;
                    }
                    Join(run, picture, quads);
                }
    }

    bool SameParts(JoinedChunk picture)
    {
        if (picture.Parts.Count != parts.Count) return false;
        for (int k = 0; k < parts.Count; k++)
            if (!ReferenceEquals(picture.Parts[k].chunk, parts[k]) || picture.Parts[k].stamp != parts[k].Stamp) return false;
        return true;
    }

    void Join(GroundRun run, JoinedChunk picture, QuadBatch quads)
    {
        int pixels = run.Size * run.PixelsPerUnit;
        Hold(picture, pixels);
        ChunksRedrawn++;
        quads.BeginTarget(picture.Target);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        // Colour as drawing over the window would blend it, alpha as "over": the picture is premultiplied.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        var white = new Raylib_cs.Color(255, 255, 255, 255);
        foreach (var (chunk, _) in picture.Parts)
            quads.Quad(chunk.Target.Texture, new Vector2(0, 0), new Vector2(0, pixels), new Vector2(pixels, pixels), new Vector2(pixels, 0),
                0, 1, 1, 0, white);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndBlendMode();
        quads.EndTarget();
    }

    const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    void DrawRun(GroundRun run, DrawContext context)
    {
        run.LastUsedFrame = frame;
        context.Quads.Use(null);
        int size = run.Size;
        var o = run.Origin;
        var white = QuadBatch.Bytes(Color.White);
        var axes = context.Project(Flat);
        // Chunks do not overlap, so the joined pictures go first in one blend mode, then the single chunks.
        for (int pass = 0; pass < 2; pass++)
        {
            bool joinedPass = pass == 0;
            bool begun = false;
            for (int z = run.From.Z; z <= run.To.Z; z++)
                for (int cy = run.To.Y; cy >= run.From.Y; cy--)
                    for (int cx = run.From.X; cx <= run.To.X; cx++)
                    {
                        if (!run.Pictures.TryGetValue(new Vector3Int(cx, cy, z), out var picture) || picture.Parts.Count == 0) continue;
                        if ((picture.Parts.Count >= 2) != joinedPass) continue;
                        if (joinedPass && !begun)
                        {
                            context.Quads.Finish();
                            Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
                            context.Quads.Flushed();
                            begun = true;
                        }
                        var texture = joinedPass ? picture.Target.Texture : picture.Parts[0].chunk.Target.Texture;
                        var plane = axes with { Origin = context.ToTarget(new Vector3(o.X + cx * size - 0.5f, o.Y + z, o.Z + cy * size - 0.5f)) };
                        context.Quads.Quad(texture, plane.At(0, size), plane.At(0, 0), plane.At(size, 0), plane.At(size, size), 0, 1, 1, 0, white);
                        ChunksDrawn++;
                    }
            if (begun)
            {
                Rlgl.DrawRenderBatchActive();
                Raylib.EndBlendMode();
                context.Quads.Flushed();
            }
        }
    }

    void ReleaseRun(GroundRun run)
    {
        foreach (var picture in run.Pictures.Values) Release(picture);
        run.Pictures.Clear();
    }

    public void Draw(Renderer renderer, DrawContext context)
    {
        var tr = (TilemapRenderer)renderer;
        if (joined.Contains(tr)) return;
        if (leading.TryGetValue(tr, out var run))
        {
            DrawRun(run, context);
            return;
        }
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
        leading.Clear();
        joined.Clear();
        if (frame % 60 != 0) return;
        goneRuns.Clear();
        foreach (var (first, run) in runs)
        {
            if (!first.Exists() || frame - run.LastUsedFrame > ReleaseAfterFrames) { ReleaseRun(run); goneRuns.Add(first); continue; }
            ReleaseStale(run.Pictures);
        }
        foreach (var first in goneRuns) runs.Remove(first);
        gone.Clear();
        foreach (var (tr, layer) in layers)
        {
            if (!tr.Exists() || frame - layer.LastUsedFrame > ReleaseAfterFrames) { ReleaseLayer(layer); gone.Add(tr); continue; }
            ReleaseStale(layer.Chunks);
        }
        foreach (var tr in gone) layers.Remove(tr);
    }

    // A square render texture for the drawing, made once and kept until it is let go.
    void Hold(Held drawing, int pixels)
    {
        if (drawing.HasTarget) return;
        drawing.Target = Raylib.LoadRenderTexture(pixels, pixels);
        Raylib.SetTextureFilter(drawing.Target.Texture, TextureFilter.Point);
        Raylib.SetTextureWrap(drawing.Target.Texture, TextureWrap.Clamp);
        drawing.HasTarget = true;
        ChunksHeld++;
    }

    // Lets go of the drawings out of use for a while.
    void ReleaseStale<T>(Dictionary<Vector3Int, T> held) where T : Held
    {
        released.Clear();
        foreach (var (key, drawing) in held)
            if (frame - drawing.LastUsedFrame > ReleaseAfterFrames) released.Add(key);
        foreach (var key in released)
        {
            Release(held[key]);
            held.Remove(key);
        }
    }

    void Release(Held drawing)
    {
        if (!drawing.HasTarget) return;
        Raylib.UnloadRenderTexture(drawing.Target);
        drawing.HasTarget = false;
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
        foreach (var run in runs.Values) ReleaseRun(run);
        runs.Clear();
    }
}
