using System.Numerics;

namespace Tidehaven.Engine;

/// <summary>
/// Something drawn in the world. Draw order: sorting layer (authored order), then order in layer, then height y
/// (higher later). Renderers register with <see cref="RenderRegistry"/> while enabled, so the host only walks those.
/// </summary>
public abstract class Renderer : Component
{
    public string sortingLayerName = "Default";
    public int sortingOrder;
    public Material? material;

    /// <summary>Set by the host each frame: whether any camera drew it.</summary>
    public bool IsVisible { get; internal set; }

    /// <summary>World-space box used for culling and picking.</summary>
    public abstract Bounds WorldBounds { get; }

    public int SortingLayerIndex => SortingLayers.IndexOf(sortingLayerName);

    internal override void EngineEnable() => Runtime.Current.System<RenderRegistry>().Add(this);
    internal override void EngineDisable() => Runtime.Current.System<RenderRegistry>().Remove(this);

    internal void SetVisible(bool visible)
    {
        if (visible == IsVisible) return;
        IsVisible = visible;
        foreach (var c in Owner.Components)
        {
            if (!c.IsActiveAndEnabled) continue;
            if (visible) Runtime.Current.Guard(c, "OnBecameVisible", static x => x.CallBecameVisible());
            else Runtime.Current.Guard(c, "OnBecameInvisible", static x => x.CallBecameInvisible());
        }
    }

    /// <summary>The world box around a quad given by its local corners.</summary>
    protected Bounds BoundsOfLocalQuad(ReadOnlySpan<Vector3> corners)
    {
        var m = Owner.WorldMatrix;
        var b = new Bounds(Vector3.Transform(corners[0], m), Vector3.Zero);
        for (int i = 1; i < corners.Length; i++) b.Encapsulate(Vector3.Transform(corners[i], m));
        return b;
    }

    /// <summary>Lets the host report what it drew; components on the object hear "became visible".</summary>
    public void ReportVisibility(bool visible) => SetVisible(visible);
}

public enum SpriteDrawMode { Simple, Sliced, Tiled }

/// <summary>
/// Draws a sprite as a quad in the object's local x-y plane. Map objects are turned to face the camera that looks
/// down (a rotation of 90 about x), so local y becomes world +z, screen up.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? sprite;
    public Color color = Color.White;
    public bool flipX;
    public bool flipY;
    public SpriteDrawMode drawMode = SpriteDrawMode.Simple;
    /// <summary>Size in world units for sliced and tiled drawing.</summary>
    public Vector2 size = Vector2.One;

    /// <summary>The quad's corners in local space: bottom left, bottom right, top right, top left.</summary>
    public void LocalCorners(Span<Vector3> corners)
    {
        Vector2 s = drawMode == SpriteDrawMode.Simple ? sprite?.WorldSize ?? Vector2.Zero : size;
        Vector2 pivot = sprite?.Pivot ?? new Vector2(0.5f, 0.5f);
        float x0 = -pivot.X * s.X, y0 = -pivot.Y * s.Y;
        corners[0] = new Vector3(x0, y0, 0);
        corners[1] = new Vector3(x0 + s.X, y0, 0);
        corners[2] = new Vector3(x0 + s.X, y0 + s.Y, 0);
        corners[3] = new Vector3(x0, y0 + s.Y, 0);
    }

    public override Bounds WorldBounds
    {
        get
        {
            Span<Vector3> c = stackalloc Vector3[4];
            LocalCorners(c);
            return BoundsOfLocalQuad(c);
        }
    }
}

/// <summary>The renderers and cameras that are enabled now, for the host to draw.</summary>
public sealed class RenderRegistry : FrameSystem
{
    readonly List<Renderer> renderers = new();
    readonly HashSet<Renderer> renderSet = new();
    readonly List<Camera> cameras = new();

    public override FramePhase Phase => FramePhase.PostLateUpdate;
    public override void Run() { }

    public IReadOnlyList<Renderer> Renderers => renderers;
    public IReadOnlyList<Camera> Cameras => cameras;

    internal void Add(Renderer r) { if (renderSet.Add(r)) renderers.Add(r); }
    internal void Remove(Renderer r) { if (renderSet.Remove(r)) renderers.Remove(r); }
    internal void Add(Camera c) { if (!cameras.Contains(c)) cameras.Add(c); }
    internal void Remove(Camera c) => cameras.Remove(c);

    /// <summary>Enabled renderers in draw order: sorting layer, order in layer, height, then registration.</summary>
    public List<Renderer> InDrawOrder(int cullingMask = ~0)
    {
        var list = new List<(Renderer r, int layer, int order, float y, int seq)>(renderers.Count);
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsActiveAndEnabled || (cullingMask & (1 << r.Owner.Layer)) == 0) continue;
            list.Add((r, r.SortingLayerIndex, r.sortingOrder, r.Owner.Position.Y, i));
        }
        list.Sort(static (a, b) =>
        {
            int c = a.layer.CompareTo(b.layer);
            if (c != 0) return c;
            c = a.order.CompareTo(b.order);
            if (c != 0) return c;
            c = a.y.CompareTo(b.y);
            return c != 0 ? c : a.seq.CompareTo(b.seq);
        });
        return list.ConvertAll(x => x.r);
    }

    /// <summary>Enabled cameras by depth, lowest first.</summary>
    public List<Camera> CamerasByDepth()
    {
        var list = cameras.Where(c => c.IsActiveAndEnabled).ToList();
        list.Sort((a, b) => a.depth.CompareTo(b.depth));
        return list;
    }
}
