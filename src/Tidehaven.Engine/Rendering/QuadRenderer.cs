using System.Numerics;

namespace Tidehaven.Engine;

/// <summary>
/// A unit quad in the object's local x-y plane, centred on the object, showing its material's main texture tinted
/// by the material's colour and combined by the material's kind (multiply for a light overlay). Scale sizes it.
/// </summary>
public sealed class QuadRenderer : Renderer
{
    internal override bool FiledByPlace => true;

    /// <summary>The quad's corners in local space: bottom left, bottom right, top right, top left.</summary>
    public static void LocalCorners(Span<Vector3> corners)
    {
        corners[0] = new Vector3(-0.5f, -0.5f, 0);
        corners[1] = new Vector3(0.5f, -0.5f, 0);
        corners[2] = new Vector3(0.5f, 0.5f, 0);
        corners[3] = new Vector3(-0.5f, 0.5f, 0);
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
