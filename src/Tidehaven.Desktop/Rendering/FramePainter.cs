using Raylib_cs;
using Tidehaven.Engine;

namespace Tidehaven.Desktop.Rendering;

/// <summary>
/// Draws one frame of the engine's world: every enabled camera by depth (its clear, then its culled renderers in
/// draw order, each by the drawer registered for its type), then the canvas pass on the window. Renderers hear
/// whether any camera drew them. Call between BeginDrawing and EndDrawing.
///
/// Passes that would fill the whole window or a whole target to no purpose are not drawn: a camera whose picture
/// is its clear colour alone clears its target once and leaves it while that colour holds, and a multiply quad over
/// a camera's whole view that shows one colour (the day-night overlay with no light in its picture) is folded into
/// the colours of everything drawn under it, or left out when it is white. <see cref="FoldPasses"/> = false draws
/// them all in full, which is what the folded frame is compared against.
/// </summary>
public sealed class FramePainter : IDisposable
{
    readonly TextureCache textures = new();
    readonly QuadBatch quads;
    readonly RenderTargets targets = new();
    readonly DrawContext context;
    HashSet<Renderer> visible = new(), visibleBefore = new();
    readonly HashSet<Type> failedDrawers = new();
    readonly List<Renderer> inView = new();

    public FramePainter()
    {
        quads = new QuadBatch(textures);
        context = new DrawContext(textures, quads, targets);
        Screen = new ScreenDrawing(textures, quads, targets);
        Drawers.Register<SpriteRenderer>(new SpriteDrawer());
        Drawers.Register<TilemapRenderer>(Tiles);
        Drawers.Register<QuadRenderer>(new QuadDrawer());
        Drawers.Register<ParticleEmitter>(new ParticleDrawer());
        Drawers.Register<LineRenderer>(new LineDrawer());
        Drawers.Register<WorldText>(new WorldTextDrawer());
    }

    public RendererDrawers Drawers { get; } = new();
    public TilemapDrawer Tiles { get; } = new();
    public CanvasPass Canvas { get; } = new();
    /// <summary>Sprites and render textures in screen space, for canvas hooks.</summary>
    public ScreenDrawing Screen { get; }
    public TextureCache Textures => textures;
    public QuadBatch Batch => quads;
    public RenderTargets Targets => targets;

    /// <summary>Skips and folds the passes that change nothing or one colour (see the summary); false draws them in full.</summary>
    public bool FoldPasses { get; set; } = true;

    /// <summary>Figures of the last frame, for the drawing benchmark.</summary>
    public int CamerasDrawn { get; private set; }
    /// <summary>Cameras of the last frame whose target already held their clear colour alone, so nothing was drawn.</summary>
    public int CameraPassesKept { get; private set; }
    /// <summary>Multiply overlays of the last frame folded into the colours under them, or left out as white.</summary>
    public int OverlaysFolded { get; private set; }
    public PassFigures WorldFigures { get; private set; }
    public PassFigures CanvasFigures { get; private set; }
    public int RenderersDrawn { get; private set; }
    public int RenderersCulled { get; private set; }
    public int Quads => quads.Quads;
    public int StateChanges => quads.StateChanges;

    /// <summary>Draws the cameras; false when there is no enabled camera (the host then shows its placeholder).</summary>
    public bool DrawWorld()
    {
        CamerasDrawn = RenderersDrawn = RenderersCulled = CameraPassesKept = OverlaysFolded = 0;
        quads.ResetCounters();
        Tiles.BeginFrame();
        (visible, visibleBefore) = (visibleBefore, visible);
        visible.Clear();

        bool any = false;
        if (Runtime.HasCurrent && Runtime.Current.TryGetSystem<RenderRegistry>(out var registry))
        {
            // Snapshots first: a camera asked to draw once does so into its target, enabled or not.
            var once = registry.PendingRenders;
            for (int i = 0; i < once.Count; i++)
                if (once[i].Exists() && once[i].targetTexture is not null) DrawCamera(registry, once[i]);
            registry.ClearPendingRenders();
            var cameras = registry.CamerasByDepth();
            for (int i = 0; i < cameras.Count; i++)
            {
                DrawCamera(registry, cameras[i]);
                any = true;
            }
        }
        ReportVisibility();
        Tiles.EndFrame();
        textures.EndFrame();
        WorldFigures = quads.Figures;
        return any;
    }

    /// <summary>
    /// A frame nobody sees (a script's skipped frame): nothing is drawn, and renderers hear whether a camera would
    /// have drawn them, as after a drawn frame, so what follows visibility plays as it would.
    /// </summary>
    public void SkipWorld()
    {
        (visible, visibleBefore) = (visibleBefore, visible);
        visible.Clear();
        if (Runtime.HasCurrent && Runtime.Current.TryGetSystem<RenderRegistry>(out var registry))
        {
            var cameras = registry.CamerasByDepth();
            for (int c = 0; c < cameras.Count; c++)
            {
                registry.CollectInView(cameras[c].ViewBounds(), cameras[c].cullingMask, inView);
                for (int i = 0; i < inView.Count; i++)
                    if (Drawers.For(inView[i].GetType()) is not null) visible.Add(inView[i]);
                inView.Clear();
            }
        }
        ReportVisibility();
    }

    /// <summary>The screen-space hooks, after the world.</summary>
    public void DrawCanvases()
    {
        var before = quads.Figures;
        Canvas.Run(finishQuads ??= quads.Finish);
        CanvasFigures = quads.Figures - before;
    }

    // Made once: a method group turned into a delegate on every frame would allocate.
    Action? finishQuads;

    void DrawCamera(RenderRegistry registry, Camera camera)
    {
        CamerasDrawn++;
        registry.CollectInView(camera.ViewBounds(), camera.cullingMask, inView);
        RenderersCulled += registry.Renderers.Count - inView.Count;
        // Chunk drawings are brought up to date before the camera's own target is bound.
        for (int i = 0; i < inView.Count; i++)
            if (inView[i] is TilemapRenderer tr && Drawers.For(tr.GetType()) is TilemapDrawer tiles)
                tiles.Prepare(tr, camera, textures, quads);
        Tiles.PrepareRuns(inView, camera, Drawers, quads, FoldPasses);

        var texture = camera.targetTexture;
        int width = texture?.Width ?? Engine.Screen.Width;
        int height = texture?.Height ?? Engine.Screen.Height;
        var px = camera.PixelRect;
        int sx = (int)MathF.Round(px.X), sy = (int)MathF.Round(height - px.YMax);
        int sw = (int)MathF.Round(px.Width), sh = (int)MathF.Round(px.Height);
        bool whole = sx <= 0 && sy <= 0 && sx + sw >= width && sy + sh >= height;
        bool clears = camera.clearFlags == CameraClear.SolidColor;
        var bg = QuadBatch.Bytes(camera.backgroundColor);

        if (texture is not null && FoldPasses && whole && clears && !AnyDrawable())
        {
            // Its picture is its clear colour alone: kept from the last pass while that colour holds.
            if (!targets.TryGetPlain(texture, out var held) || !Same(held, bg))
            {
                quads.BeginTarget(targets.Get(texture));
                Raylib.ClearBackground(bg);
                quads.EndTarget();
                targets.SetPlain(texture, bg);
            }
            else CameraPassesKept++;
            inView.Clear();
            return;
        }

        if (texture is not null)
        {
            quads.BeginTarget(targets.Get(texture));
            targets.SetPlain(texture, null);
        }
        context.BeginCamera(camera, width, height);
        if (!whole)
        {
            quads.Finish();
            Raylib.BeginScissorMode(sx, sy, sw, sh);
            quads.Flushed();
        }

        var by = default(Raylib_cs.Color);
        int foldAt = FoldPasses && clears ? FoldableOverlay(sx, sy, sw, sh, out by) : -1;
        if (foldAt >= 0) quads.BeginFold(by);
        if (clears)
        {
            if (whole) Raylib.ClearBackground(quads.Folded(bg));
            else quads.Fill(sx, sy, sw, sh, bg);
        }

        for (int i = 0; i < inView.Count; i++)
        {
            var renderer = inView[i];
            var type = renderer.GetType();
            var drawer = Drawers.For(type);
            if (drawer is null) continue;
            if (i == foldAt)
            {
                // Already in the colours of everything under it; what comes after it is drawn as it is.
                quads.EndFold();
                visible.Add(renderer);
                RenderersDrawn++;
                OverlaysFolded++;
                continue;
            }
            try
            {
                drawer.Draw(renderer, context);
                visible.Add(renderer);
                RenderersDrawn++;
            }
            catch (Exception ex)
            {
                // One line per renderer type, not one per frame.
                if (failedDrawers.Add(type)) Log.Exception(ex, $"Exception drawing '{renderer.Owner.Name}' ({type.Name})");
            }
        }
        quads.EndFold();
        quads.Finish();
        inView.Clear();

        if (!whole)
        {
            Raylib.EndScissorMode();
            quads.Flushed();
        }
        if (texture is not null) quads.EndTarget();
    }

    bool AnyDrawable()
    {
        for (int i = 0; i < inView.Count; i++)
            if (Drawers.For(inView[i].GetType()) is not null) return true;
        return false;
    }

    /// <summary>
    /// The first multiply quad in view that covers the whole viewport and shows one colour, and the colour everything
    /// under it is multiplied by (-1 when there is none). Multiply blending leaves dst x (src + 1 - src alpha), so a
    /// see-through quad could brighten past white, which a vertex colour cannot: such a quad is drawn as it is.
    /// </summary>
    int FoldableOverlay(int sx, int sy, int sw, int sh, out Raylib_cs.Color by)
    {
        by = default;
        for (int i = 0; i < inView.Count; i++)
        {
            if (inView[i] is not QuadRenderer quad || Drawers.For(quad.GetType()) is not QuadDrawer) continue;
            if (quad.material is not { Kind: MaterialKind.Multiply } material) continue;
            var picture = new Raylib_cs.Color(255, 255, 255, 255);
            // Without a picture yet the quad shows its tint alone.
            if (material.MainTexture is { } rt && targets.TryGetTexture(rt, out _) && !targets.TryGetPlain(rt, out picture)) continue;
            if (!Covers(context.Project(quad.Owner.WorldMatrix), sx, sy, sw, sh)) continue;
            var tint = QuadBatch.Bytes(material.Tint);
            float alpha = picture.A / 255f * (tint.A / 255f);
            float r = picture.R / 255f * (tint.R / 255f) + 1 - alpha;
            float g = picture.G / 255f * (tint.G / 255f) + 1 - alpha;
            float b = picture.B / 255f * (tint.B / 255f) + 1 - alpha;
            if (r > 1.0001f || g > 1.0001f || b > 1.0001f) continue;
            by = new Raylib_cs.Color(Byte(r), Byte(g), Byte(b), (byte)255);
            return i;
        }
        return -1;
    }

    // Field by field: the library's colour has no equality of its own, and the default one boxes.
    static bool Same(Raylib_cs.Color a, Raylib_cs.Color b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;

    static byte Byte(float f) => (byte)Math.Clamp(MathF.Round(f * 255f), 0, 255);

    // Every pixel centre of the viewport lies inside the unit quad [-0.5, 0.5]² of this plane.
    static bool Covers(ProjectedPlane p, int sx, int sy, int sw, int sh)
    {
        float det = p.AxisX.X * p.AxisY.Y - p.AxisX.Y * p.AxisY.X;
        if (MathF.Abs(det) < 1e-6f) return false;
        Span<System.Numerics.Vector2> corners = stackalloc System.Numerics.Vector2[]
        {
            new(sx + 0.5f, sy + 0.5f), new(sx + sw - 0.5f, sy + 0.5f), new(sx + 0.5f, sy + sh - 0.5f), new(sx + sw - 0.5f, sy + sh - 0.5f),
        };
        foreach (var c in corners)
        {
            var d = c - p.Origin;
            float a = (d.X * p.AxisY.Y - d.Y * p.AxisY.X) / det, b = (p.AxisX.X * d.Y - p.AxisX.Y * d.X) / det;
            if (MathF.Abs(a) > 0.5f + 1e-4f || MathF.Abs(b) > 0.5f + 1e-4f) return false;
        }
        return true;
    }

    void ReportVisibility()
    {
        foreach (var r in visible) if (!r.IsVisible) r.ReportVisibility(true);
        foreach (var r in visibleBefore)
            if (!visible.Contains(r) && r.Exists()) r.ReportVisibility(false);
    }

    public void Dispose()
    {
        // The fonts belong to the window the painter drew in.
        Text.TextDrawing.Unload();
        Tiles.Dispose();
        textures.Dispose();
        targets.Dispose();
        quads.Dispose();
    }
}
