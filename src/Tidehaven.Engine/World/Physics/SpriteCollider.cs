using System.Numerics;

namespace Tidehaven.Engine;

/// <summary>
/// The outline of a sprite: a ray hits where it crosses the sprite's quad (the object's local x-y plane) on an
/// opaque pixel. Uses <see cref="sprite"/>, or the sprite of the <see cref="SpriteRenderer"/> on the same object.
/// Overlaps count the quad's world box.
/// </summary>
public sealed class SpriteCollider : Collider
{
    public Sprite? sprite;

    SpriteRenderer? renderer;

    Sprite? Current => sprite ?? (renderer ??= GetComponent<SpriteRenderer>())?.sprite;

    Sprite? seenSprite;

    internal override bool ShapeChanged()
    {
        var now = Current;
        if (ReferenceEquals(now, seenSprite)) return false;
        seenSprite = now;
        return true;
    }

    internal override Bounds ComputeBounds(in Matrix4x4 localToWorld)
    {
        var s = Current;
        if (s is null) return new Bounds(localToWorld.Translation, Vector3.Zero);
        var (min, max) = Quad(s);
        return TransformBox(localToWorld, new Vector3(min, 0), new Vector3(max, 0));
    }

    static (Vector2 min, Vector2 max) Quad(Sprite s)
    {
        var size = s.WorldSize;
        var min = -s.Pivot * size;
        return (min, min + size);
    }

    internal override bool Intersect(in Ray ray, out float distance)
    {
        distance = 0;
        var s = Current;
        if (s is null) return false;
        var o = Vector3.Transform(ray.Origin, worldToLocal);
        var d = Vector3.TransformNormal(ray.Direction, worldToLocal);
        if (MathF.Abs(d.Z) < 1e-12f) return false;
        float t = -o.Z / d.Z;
        if (t < 0) return false;
        var p = o + d * t;
        var (min, max) = Quad(s);
        if (p.X < min.X || p.Y < min.Y || p.X > max.X || p.Y > max.Y) return false;

        float u = (p.X - min.X) / (max.X - min.X), v = (p.Y - min.Y) / (max.Y - min.Y);
        var r = renderer;
        if (r is not null && sprite is null)
        {
            if (r.flipX) u = 1f - u;
            if (r.flipY) v = 1f - v;
        }
        int px = (int)(s.Rect.X + Math.Min(u * s.Rect.Width, s.Rect.Width - 1e-3f));
        // Image rows run from the top; the quad's v runs up.
        int py = (int)(s.Rect.Y + Math.Min((1f - v) * s.Rect.Height, s.Rect.Height - 1e-3f));
        if (!s.Image.IsOpaqueAt(px, py)) return false;
        distance = t;
        return true;
    }
}
