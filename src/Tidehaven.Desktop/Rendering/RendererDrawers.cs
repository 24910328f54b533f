using Tidehaven.Engine;

namespace Tidehaven.Desktop.Rendering;

/// <summary>
/// Which drawer draws which renderer type. A renderer without a drawer of its own uses the drawer of its nearest
/// base type; one with none at all is skipped. Tilemaps, particles, lines and world text add theirs with one line:
/// <c>drawers.Register&lt;TilemapRenderer&gt;(new TilemapDrawer());</c>
/// </summary>
public sealed class RendererDrawers
{
    readonly Dictionary<Type, IRendererDrawer> registered = new();
    readonly Dictionary<Type, IRendererDrawer?> resolved = new();

    public void Register<T>(IRendererDrawer drawer) where T : Renderer => Register(typeof(T), drawer);

    public void Register(Type rendererType, IRendererDrawer drawer)
    {
        if (!typeof(Renderer).IsAssignableFrom(rendererType))
            throw new ArgumentException($"{rendererType.Name} is not a renderer", nameof(rendererType));
        registered[rendererType] = drawer;
        resolved.Clear();
    }

    public IRendererDrawer? For(Type rendererType)
    {
        if (resolved.TryGetValue(rendererType, out var hit)) return hit;
        IRendererDrawer? found = null;
        for (var t = rendererType; t is not null && found is null; t = t.BaseType)
            registered.TryGetValue(t, out found);
        resolved[rendererType] = found;
        return found;
    }
}
