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

    // The camera is orthographic, so world → target is affine: the target point of the world origin plus one
    // target step per world axis, found once per camera.
    Vector2 origin, stepX, stepY, stepZ;

    internal void BeginCamera(Camera camera, int width, int height)
    {
        Camera = camera;
        TargetWidth = width;
        TargetHeight = height;
        origin = Slow(Vector3.Zero);
        stepX = Slow(Vector3.UnitX) - origin;
        stepY = Slow(Vector3.UnitY) - origin;
        stepZ = Slow(Vector3.UnitZ) - origin;
    }

    Vector2 Slow(Vector3 world)
    {
        var s = Camera.WorldToScreen(world);
        return new Vector2(s.X, TargetHeight - s.Y);
    }

    Vector2 Along(float x, float y, float z) => x * stepX + y * stepY + z * stepZ;

    /// <summary>A world point on the target, in pixels from the top left (the engine's screen points start at the bottom left).</summary>
    public Vector2 ToTarget(Vector3 world) => origin + Along(world.X, world.Y, world.Z);

    /// <summary>The local x-y plane of an object with this world matrix, as seen by the camera.</summary>
    public ProjectedPlane Project(in Matrix4x4 world) =>
        new(ToTarget(world.Translation), Along(world.M11, world.M12, world.M13), Along(world.M21, world.M22, world.M23));
}
