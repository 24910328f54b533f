using Raylib_cs;
using Tidehaven.Engine;

namespace Tidehaven.Desktop.Rendering;

/// <summary>
/// Draws one frame of the engine's world: every enabled camera by depth (its clear, then its culled renderers in
/// draw order, each by the drawer registered for its type), then the canvas pass on the window. Renderers hear
/// whether any camera drew them. Call between BeginDrawing and EndDrawing.
/// </summary>
public sealed class FramePainter : IDisposable
{
    readonly TextureCache textures = new();
    readonly QuadBatch quads = new();
    readonly RenderTargets targets = new();
    readonly DrawContext context;
    HashSet<Renderer> visible = new(), visibleBefore = new();
    readonly HashSet<Type> failedDrawers = new();
    readonly List<Renderer> inView = new();

    public FramePainter()
    {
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

    /// <summary>Figures of the last frame, for the drawing benchmark.</summary>
    public int CamerasDrawn { get; private set; }
    public int RenderersDrawn { get; private set; }
    public int RenderersCulled { get; private set; }
    public int Quads => quads.Quads;
    public int StateChanges => quads.StateChanges;

    /// <summary>Draws the cameras; false when there is no enabled camera (the host then shows its placeholder).</summary>
    public bool DrawWorld()
    {
        CamerasDrawn = RenderersDrawn = RenderersCulled = 0;
        quads.ResetCounters();
        Tiles.BeginFrame();
        (visible, visibleBefore) = (visibleBefore, visible);
        visible.Clear();

        bool any = false;
        if (Runtime.HasCurrent && Runtime.Current.TryGetSystem<RenderRegistry>(out var registry))
        {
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
        return any;
    }

    /// <summary>The screen-space hooks, after the world.</summary>
    public void DrawCanvases() => Canvas.Run(finishQuads ??= quads.Finish);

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

        bool offscreen = camera.targetTexture is not null;
        if (offscreen) Raylib.BeginTextureMode(targets.Get(camera.targetTexture!));
        int width = offscreen ? camera.targetTexture!.Width : Engine.Screen.Width;
        int height = offscreen ? camera.targetTexture!.Height : Engine.Screen.Height;
        context.BeginCamera(camera, width, height);

        var px = camera.PixelRect;
        int sx = (int)MathF.Round(px.X), sy = (int)MathF.Round(height - px.YMax);
        int sw = (int)MathF.Round(px.Width), sh = (int)MathF.Round(px.Height);
        bool whole = sx <= 0 && sy <= 0 && sx + sw >= width && sy + sh >= height;
        if (!whole) Raylib.BeginScissorMode(sx, sy, sw, sh);

        if (camera.clearFlags == CameraClear.SolidColor)
        {
            var (r, g, b, a) = camera.backgroundColor.ToBytes();
            var bg = new Raylib_cs.Color(r, g, b, a);
            if (whole) Raylib.ClearBackground(bg);
            else Raylib.DrawRectangle(sx, sy, sw, sh, bg);
        }

        for (int i = 0; i < inView.Count; i++)
        {
            var renderer = inView[i];
            var type = renderer.GetType();
            var drawer = Drawers.For(type);
            if (drawer is null) continue;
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
        quads.Finish();
        inView.Clear();

        if (!whole) Raylib.EndScissorMode();
        if (offscreen) Raylib.EndTextureMode();
    }

    void ReportVisibility()
    {
        foreach (var r in visible) if (!r.IsVisible) r.ReportVisibility(true);
        foreach (var r in visibleBefore)
            if (!visible.Contains(r) && r.Exists()) r.ReportVisibility(false);
    }

    public void Dispose()
    {
        Tiles.Dispose();
        textures.Dispose();
        targets.Dispose();
        quads.Dispose();
    }
}
