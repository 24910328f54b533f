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
        context.Quads.Use(material);
        var p = context.Project(renderer.Owner.WorldMatrix);
        var tint = QuadBatch.Bytes(material.Tint);
        if (material.MainTexture is { } rt && context.Targets.TryGetTexture(rt, out var picture))
        {
            // Render textures are stored bottom row first: v is 1 at the top.
            context.Quads.Quad(picture, p.At(-0.5f, 0.5f), p.At(-0.5f, -0.5f), p.At(0.5f, -0.5f), p.At(0.5f, 0.5f), 0, 1, 1, 0, tint);
            return;
        }
        context.Quads.Fill(p.At(-0.5f, 0.5f), p.At(-0.5f, -0.5f), p.At(0.5f, -0.5f), p.At(0.5f, 0.5f), tint, tint, tint, tint);
    }
}
