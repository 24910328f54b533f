using System.Numerics;
using Tidehaven.Engine;

namespace Tidehaven.Game.Interior;

// What a card dragged in from the inventory needs of the piece's template: its picture's box and where it grabs.
public partial class Furniture
{
    /// <summary>The piece an item stands for: the furniture on its object; null for an item that is no furniture.</summary>
    public static Furniture? TemplateOf(Catalogues.ItemValues? item)
    {
        if (item is null) return null;
        foreach (var o in item.objectReference)
            if (o.Exists() && o.GetComponent<Furniture>() is { } f) return f;
        return null;
    }

    /// <summary>The category of an item's piece; <see cref="Category.NONE"/> for an item that is no furniture.</summary>
    public static Category CategoryOf(Catalogues.ItemValues? item) => TemplateOf(item)?.category ?? Category.NONE;

    /// <summary>
    /// The box around the drag picture's renderers, grown from the first one's (a box grown from the world origin
    /// would reach it from a template standing away from it). A piece without a drag picture uses its upright look.
    /// </summary>
    public Bounds getDragBounds()
    {
        Bounds? box = null;
        foreach (var r in DragRenderers())
        {
            if (box is { } b)
            {
                b.Encapsulate(r.WorldBounds);
                box = b;
            }
            else box = r.WorldBounds;
        }
        return box ?? new Bounds(getPos(), Vector3.Zero);
    }

    List<SpriteRenderer> DragRenderers()
    {
        if (dragSprite.Exists()) return dragSprite!.Owner.GetComponentsInChildren<SpriteRenderer>(includeInactive: true);
        var upright = new List<SpriteRenderer>();
        if (rotations.Length > 0 && rotations[0] is { } first)
            foreach (var o in first.objs)
                if (o.Exists()) upright.AddRange(o!.GetComponentsInChildren<SpriteRenderer>(includeInactive: true));
        return upright.Count > 0 ? upright : Owner.GetComponentsInChildren<SpriteRenderer>(includeInactive: true);
    }

    /// <summary>
    /// What is added to the world point under the dragged picture to find the piece's place: the drag picture's offset
    /// from the piece, or, without one, the way from the picture's middle back to the piece on the floor.
    /// </summary>
    public Vector3 DragOffset()
    {
        if (dragSprite.Exists()) return dragSprite!.Owner.Position - getPos();
        var centre = getDragBounds().Center;
        return new Vector3(getPos().X - centre.X, 0, getPos().Z - centre.Z);
    }
}
