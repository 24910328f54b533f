using Tidehaven.Engine;

namespace Tidehaven.Desktop.Rendering;

/// <summary>
/// A unit quad in the object's local x-y plane showing the material's main texture (what a camera drew into it,
/// upright), coloured by the material's tint and combined by its kind: multiply for the day-night light overlay.
/// Without a texture (or before any camera drew it) the quad is the tint alone.
/// </summary>
public sealed class QuadDrawer : IRendererDrawer
{
    public void Draw(Renderer renderer, DrawContext context)
    {
        var material = renderer.material;
        if (material is null) return;
        var texture = QuadBatch.White;
        bool picture = material.MainTexture is { } rt && context.Targets.TryGetTexture(rt, out texture);
        context.Quads.Use(material);
        var p = context.Project(renderer.Owner.WorldMatrix);
        // Render textures are stored bottom row first: v is 1 at the top.
        float vTop = picture ? 1 : 0, vBottom = picture ? 0 : 1;
        context.Quads.Quad(texture, p.At(-0.5f, 0.5f), p.At(-0.5f, -0.5f), p.At(0.5f, -0.5f), p.At(0.5f, 0.5f),
            0, vTop, 1, vBottom, QuadBatch.Bytes(material.Tint));
    }
}
