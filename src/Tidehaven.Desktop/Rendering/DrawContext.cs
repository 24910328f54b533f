using System.Numerics;
using Tidehaven.Engine;

namespace Tidehaven.Desktop.Rendering;

/// <summary>What a drawer needs while one camera draws: the camera, its target's size and the shared draw services.</summary>
public sealed class DrawContext
{
    internal DrawContext(TextureCache textures, QuadBatch quads, RenderTargets targets)
    {
        Textures = textures;
        Quads = quads;
        Targets = targets;
    }

    public Camera Camera { get; internal set; } = null!;
    /// <summary>Size in pixels of what the camera draws into (the window or its render texture).</summary>
    public int TargetWidth { get; internal set; }
    public int TargetHeight { get; internal set; }
    public TextureCache Textures { get; }
    public QuadBatch Quads { get; }
    public RenderTargets Targets { get; }

    /// <summary>A world point on the target, in pixels from the top left (the engine's screen points start at the bottom left).</summary>
    public Vector2 ToTarget(Vector3 world)
    {
        var s = Camera.WorldToScreen(world);
        return new Vector2(s.X, TargetHeight - s.Y);
    }

    /// <summary>The local x-y plane of an object with this world matrix, as seen by the camera.</summary>
    public ProjectedPlane Project(in Matrix4x4 world)
    {
        var o = ToTarget(world.Translation);
        var x = ToTarget(Vector3.Transform(Vector3.UnitX, world));
        var y = ToTarget(Vector3.Transform(Vector3.UnitY, world));
        return new ProjectedPlane(o, x - o, y - o);
    }
}
