using System.Numerics;
using Tidehaven.Engine;

namespace Tidehaven.Desktop.Diagnostics;

/// <summary>Whether the pointer is over an object's sprite, seen from above (the map camera's view).</summary>
public static class PatternHit
{
    public static bool Under(Camera camera, SceneObject target)
    {
        if (target.GetComponent<SpriteRenderer>() is not { } sprite) return false;
        var world = camera.ScreenToWorld(new Vector3(Input.PointerPosition, 0));
        var b = sprite.WorldBounds;
        return world.X >= b.Min.X && world.X <= b.Max.X && world.Z >= b.Min.Z && world.Z <= b.Max.Z;
    }
}
