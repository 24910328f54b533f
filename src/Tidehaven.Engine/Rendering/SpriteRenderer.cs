using System.Numerics;

namespace Tidehaven.Engine;

public enum SpriteDrawMode { Simple, Sliced, Tiled }

/// <summary>
/// Draws a sprite as a quad in the object's local x-y plane. Map objects are turned to face the camera that looks
/// down (a rotation of 90 about x), so local y becomes world +z, screen up.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    internal override bool FiledByPlace => true;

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
