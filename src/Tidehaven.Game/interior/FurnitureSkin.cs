using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;

namespace Tidehaven.Game.Interior;

/// <summary>One look of a piece: a view object per rotation, shown while the piece stands in that rotation.</summary>
public class FurnitureSkin : Component
{
    public bool hidden;
    public bool available;
    public SceneObject?[] rotations = Array.Empty<SceneObject?>();
    public Sprite? sprite;
    /// <summary>Its index among its piece's skins; set as the piece starts.</summary>
    [NonSerialized] public int i;

    Furniture? Piece() => Owner.GetComponentInParent<Furniture>();

    public void updateSprite()
    {
        if (Owner.GetComponent<Furniture>() is not { } piece) piece = Piece()!;
        if (piece is null) return;
        for (int k = 0; k < rotations.Length; k++)
            rotations[k].OrNull()?.SetActive(k == piece.rotation);
    }

    public void select()
    {
        if (Piece() is { } piece) piece.skin = i;
    }

    public bool isSelected() => Piece() is { } piece && piece.skin == i;

    public Sprite? getSprite() => sprite ?? Owner.GetComponentInParent<ItemValues>()?.sprite;
}
