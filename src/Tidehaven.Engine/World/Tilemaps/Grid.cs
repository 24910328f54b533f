using System.Numerics;

namespace Tidehaven.Engine;

/// <summary>
/// The map grid: its child objects carrying a <see cref="Tilemap"/> are its named layers, in child order
/// (the drawing stack order comes from each layer's renderer).
/// </summary>
public sealed class Grid : Component
{
    /// <summary>The layers in child order, inactive ones included.</summary>
    public List<Tilemap> Layers
    {
        get
        {
            var list = new List<Tilemap>();
            foreach (var child in Owner.Children)
                if (child.IsAlive && child.GetComponent<Tilemap>() is { } t) list.Add(t);
            return list;
        }
    }

    /// <summary>The layer whose object has this name, or null.</summary>
    public Tilemap? GetLayer(string name) => Owner.FindChild(name)?.GetComponent<Tilemap>();

    public Vector3Int WorldToCell(Vector3 world)
    {
        var o = Owner.Position;
        return new Vector3Int(
            (int)Math.Round((double)world.X - o.X),
            (int)Math.Round((double)world.Z - o.Z),
            (int)Math.Round((double)world.Y - o.Y));
    }

    public Vector3 CellToWorld(Vector3Int cell)
    {
        var o = Owner.Position;
        return new Vector3(o.X + cell.X, o.Y + cell.Z, o.Z + cell.Y);
    }
}
