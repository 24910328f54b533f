using System.Numerics;

namespace Tidehaven.Engine;

/// <summary>
/// Every used cell of the <see cref="Tilemap"/> on the same object as a box one cell wide and
/// <see cref="height"/> tall around the collider's height: the land layer as a wall for the boat, or a layer to tap.
/// Changed cells count from the next physics refresh.
/// </summary>
public sealed class TilemapCollider : Collider
{
    public float height = 1f;
    /// <summary>The layer whose cells it covers; unset, the one on its own object. Another object's layer lets one
    /// set of cells carry a second collider with a tag or layer of its own; the cells stand where this object stands.</summary>
    public Tilemap? tilemap;

    Tilemap? map;
    Vector3 origin;

    Tilemap? Map => map ??= tilemap ?? GetComponent<Tilemap>();

    BoundsInt seenCells;
    float seenHeight = float.NaN;

    internal override bool ShapeChanged()
    {
        var cells = Map?.CellBounds ?? default;
        if (cells == seenCells && seenHeight == height) return false;
        seenCells = cells; seenHeight = height;
        return true;
    }

    internal override Bounds ComputeBounds(in Matrix4x4 localToWorld)
    {
        origin = localToWorld.Translation;
        var m = Map;
        if (m is null || m.TileCount == 0) return new Bounds(origin, Vector3.Zero);
        var b = m.CellBounds;
        float half = height * 0.5f;
        return Bounds.FromMinMax(
            new Vector3(origin.X + b.Min.X - 0.5f, origin.Y - half, origin.Z + b.Min.Y - 0.5f),
            new Vector3(origin.X + b.Max.X - 0.5f, origin.Y + half, origin.Z + b.Max.Y - 0.5f));
    }

    bool Solid(int x, int y) => Map!.HasTile(new Vector3Int(x, y));

    Bounds CellBox(int x, int y) =>
        new(new Vector3(origin.X + x, origin.Y, origin.Z + y), new Vector3(1f, height, 1f));

    internal override bool MeetsBox(in Bounds box)
    {
        if (Map is null || !worldBounds.Intersects(box)) return false;
        CellRange(box, out int x0, out int y0, out int x1, out int y1);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
                if (Solid(x, y) && CellBox(x, y).Intersects(box)) return true;
        return false;
    }

    internal override bool MeetsSphere(Vector3 center, float radius)
    {
        var box = new Bounds(center, new Vector3(radius * 2f));
        if (Map is null || !worldBounds.Intersects(box)) return false;
        CellRange(box, out int x0, out int y0, out int x1, out int y1);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
                if (Solid(x, y) && Vector3.DistanceSquared(CellBox(x, y).ClosestPoint(center), center) <= radius * radius) return true;
        return false;
    }

    internal override bool Overlaps(Collider other) => other switch
    {
        SphereCollider s => MeetsSphere(s.worldCenter, s.worldRadius),
        _ => MeetsBox(other.worldBounds),
    };

    void CellRange(Bounds box, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = (int)MathF.Floor(box.Min.X - origin.X + 0.5f);
        x1 = (int)MathF.Floor(box.Max.X - origin.X + 0.5f);
        y0 = (int)MathF.Floor(box.Min.Z - origin.Z + 0.5f);
        y1 = (int)MathF.Floor(box.Max.Z - origin.Z + 0.5f);
    }

    internal override bool Intersect(in Ray ray, out float distance)
    {
        distance = 0;
        if (Map is null || Map.TileCount == 0) return false;
        // Walk the cells under the ray in order; the first solid one it enters is the hit.
        if (!IntersectLocalBox(ray, worldBounds.Min - origin, worldBounds.Max - origin, out float tEnter, allowInside: true)) return false;
        var d = ray.Direction;
        var p = ray.GetPoint(tEnter) - origin;
        int cx = (int)MathF.Floor(p.X + 0.5f), cy = (int)MathF.Floor(p.Z + 0.5f);
        int sx = d.X > 0 ? 1 : -1, sy = d.Z > 0 ? 1 : -1;
        float tx = MathF.Abs(d.X) < 1e-9f ? float.PositiveInfinity : tEnter + ((cx + 0.5f * sx) - p.X) / d.X;
        float ty = MathF.Abs(d.Z) < 1e-9f ? float.PositiveInfinity : tEnter + ((cy + 0.5f * sy) - p.Z) / d.Z;
        float dx = MathF.Abs(d.X) < 1e-9f ? float.PositiveInfinity : 1f / MathF.Abs(d.X);
        float dy = MathF.Abs(d.Z) < 1e-9f ? float.PositiveInfinity : 1f / MathF.Abs(d.Z);
        var b = Map.CellBounds;
        for (int guard = b.Size.X + b.Size.Y + 2; guard >= 0; guard--)
        {
            if (cx < b.Min.X - 1 || cy < b.Min.Y - 1 || cx > b.Max.X || cy > b.Max.Y) return false;
            if (Solid(cx, cy))
            {
                var cell = CellBox(cx, cy);
                if (IntersectLocalBox(ray, cell.Min - origin, cell.Max - origin, out distance, allowInside: false)) return true;
            }
            if (tx < ty) { cx += sx; tx += dx; } else { cy += sy; ty += dy; }
        }
        return false;
    }
}
