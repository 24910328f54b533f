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

    /// <summary>
    /// True when the world box follows from the transform and from fields that change rarely, so the registry can
    /// file the renderer by place and refile it only when it moves. Others (particles, lines) are tested every frame.
    /// </summary>
    internal virtual bool FiledByPlace => false;

    // Kept by the registry and its index.
    internal int registryIndex = -1;
    internal int drawSequence;
    internal Bounds filedBounds;
    internal int cellX0, cellZ0, cellX1, cellZ1;
    internal RenderRegistry.Place place;
    internal bool boundsStale;
    internal int seenStamp;

    /// <summary>Tells the registry that the world box changed without the transform changing.</summary>
    internal void MarkBoundsChanged()
    {
        if (registryIndex >= 0 && Runtime.HasCurrent && Runtime.Current.TryGetSystem<RenderRegistry>(out var registry))
            registry.MarkStale(this);
    }

    internal void SetVisible(bool visible)
    {
        if (visible == IsVisible) return;
        IsVisible = visible;
        var components = Owner.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled) continue;
            if (visible) Runtime.Current.Guard(c, "OnBecameVisible", static x => x.CallBecameVisible());
            else Runtime.Current.Guard(c, "OnBecameInvisible", static x => x.CallBecameInvisible());
        }
    }

    /// <summary>The world box around a quad given by its local corners.</summary>
    protected Bounds BoundsOfLocalQuad(ReadOnlySpan<Vector3> corners)
    {
        var m = Owner.WorldMatrix;
        var min = Vector3.Transform(corners[0], m);
        var max = min;
        for (int i = 1; i < corners.Length; i++)
        {
            var p = Vector3.Transform(corners[i], m);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return Bounds.FromMinMax(min, max);
    }

    /// <summary>Lets the host report what it drew; components on the object hear "became visible".</summary>
    public void ReportVisibility(bool visible) => SetVisible(visible);
}
