using Tidehaven.Engine;

namespace Tidehaven.Desktop.Rendering;

/// <summary>
/// Draws one kind of world renderer for the camera being drawn. Registered by renderer type in
/// <see cref="RendererDrawers"/>; called once per visible renderer, in draw order.
/// </summary>
public interface IRendererDrawer
{
    void Draw(Renderer renderer, DrawContext context);
}
