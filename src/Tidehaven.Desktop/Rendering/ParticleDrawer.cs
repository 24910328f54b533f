/*
 * Draws an emitter's particles as quads sharing one material and one texture. What is the same for
 * all of them (the camera's plane, the texture rectangle, the local-to-world matrix) is found once
 * before the loop, which then projects each centre and builds the corners around it from two
 * turned half-axes.
 */
using System.Numerics;
using Tidehaven.Engine;

namespace Tidehaven.Desktop.Rendering;

/// <summary>
/// Particles as squares facing the camera (the emitter's sprite, or plain colour), of their size in world units,
/// turned by their rotation, in their colour.
/// </summary>
public sealed class ParticleDrawer : IRendererDrawer
{
    public void Draw(Renderer renderer, DrawContext context)
    {
        var emitter = (ParticleEmitter)renderer;
        var particles = emitter.Particles;
        if (particles.Length == 0) return;
        context.Quads.Use(emitter.material);
        var facing = context.Project(context.Camera.Owner.WorldMatrix); // the camera's own plane: always upright
        var sprite = emitter.sprite;
        var region = sprite is null ? context.Textures.White : context.Textures.Get(sprite.Image);
        var texture = region.Texture;
        // Without a sprite all four corners sample the middle of the white region, which leaves
        // the particle's own colour.
        float u0, v0, u1, v1;
        if (sprite is not null)
        {
            var r = sprite.Rect;
            (u0, u1) = (region.U(r.X), region.U(r.X + r.Width));
            (v0, v1) = (region.V(r.Y), region.V(r.Y + r.Height));
        }
        else
        {
            (u0, v0) = (region.U(0.5f), region.V(0.5f));
            (u1, v1) = (u0, v0);
        }
        var toWorld = emitter.simulateInLocalSpace ? emitter.Owner.WorldMatrix : Matrix4x4.Identity;
        foreach (ref readonly var p in particles)
        {
            if (p.Size <= 0) continue;
            var centre = context.ToTarget(emitter.simulateInLocalSpace ? Vector3.Transform(p.Position, toWorld) : p.Position);
            float h = p.Size * 0.5f;
            var (sin, cos) = MathF.SinCos(p.Rotation * (MathF.PI / 180f));
            // The half-axes are the camera's axes turned by the rotation, in degrees: at 90, ax
            // becomes AxisY * h and ay becomes -AxisX * h, a quarter turn.
            var ax = (cos * facing.AxisX + sin * facing.AxisY) * h;
            var ay = (-sin * facing.AxisX + cos * facing.AxisY) * h;
            var colour = QuadBatch.ColourFor(p.Color, emitter.material);
            context.Quads.Quad(texture, centre - ax + ay, centre - ax - ay, centre + ax - ay, centre + ax + ay, u0, v0, u1, v1, colour);
        }
    }
}
