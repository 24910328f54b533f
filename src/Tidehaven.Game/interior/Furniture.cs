using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;

namespace Tidehaven.Game.Interior;

/// <summary>The furniture lists' filter.</summary>
public enum Category { LIVING_ROOM = 0, BEDROOM = 1, KITCHEN = 2, BATHROOM = 3, ELECTRONIC = 4, DECOR = 5, FLOOR = 6, NONE = 7 }

/// <summary>
/// A piece of furniture: a rectangle of <see cref="lines"/> rows and <see cref="cols"/> columns whose first cell is
/// (<see cref="i"/>, <see cref="j"/>), one footprint mask per rotation, the layer map it takes on its deck, and where
/// it stands. A piece without rotation masks takes its whole rectangle. Selecting it shows the edit screen's
/// floating controls; the remove control sends it back to the inventory.
/// </summary>
public class Furniture : Component, IGameSelectable
{
    public Category category = Category.NONE;
    public int lines = 1;
    public int cols = 1;
    public bool savePosition;
    public SpriteRenderer? dragSprite;
    public FurnitureRotation[] rotations = Array.Empty<FurnitureRotation>();
    public SceneObject?[] points = Array.Empty<SceneObject?>();
    public SceneObject? upgradePoint;
    public SceneObject? rotatePoint;
    public SceneObject? removePoint;
    /// <summary>The piece stands at its first cell's corner minus this.</summary>
    public Vector3 originOffset;
    /// <summary>The layer map it takes, 0 to 4; pieces on different layers may share cells.</summary>
    public int layer;
    public GroundType groundType;
    public GroundMask groundMask;
    public Vector3 boundsOffset;
    /// <summary>The size of the box the edit screen frames it with (<see cref="getBounds"/>).</summary>
    public Bounds bounds = new(Vector3.Zero, Vector3.One);
    [NonSerialized] public int i;
    [NonSerialized] public int j;
    [NonSerialized] public int rotation;
    [NonSerialized] public int lastRotation;
    /// <summary>The deck it stands on.</summary>
    [NonSerialized] public int floor;
    [NonSerialized] public bool readyToPlace;
    /// <summary>The hidden markers of the cells where it was dropped.</summary>
    [NonSerialized] public SceneObject? placeBlocks;
    /// <summary>The interior it is registered in.</summary>
    [NonSerialized] public MyShip? store;

    /// <summary>The item it is a unit of: its object's name without "(Clone)".</summary>
    public string ItemName => Owner.Name.Replace("(Clone)", "");

    /// <summary>The mask lookup in the current rotation; false without rotations and outside the mask.</summary>
    public bool getBlock(int a, int b) => getBlock(a, b, rotation);

    public bool getBlock(int a, int b, int r)
    {
        if (rotations.Length == 0 || r < 0 || r >= rotations.Length) return false;
        var mask = rotations[r]?.blocks;
        int k = a * cols + b;
        return mask is not null && k >= 0 && k < mask.Length && mask[k];
    }

    /// <summary>Whether the piece has a mask for rotation <paramref name="r"/>; without one it takes its whole rectangle.</summary>
    public bool HasMask(int r) => r >= 0 && r < rotations.Length && rotations[r]?.blocks is { Length: > 0 };

    /// <summary>Whether cell (a, b) of the rectangle belongs to the footprint of rotation <paramref name="r"/>.</summary>
    public bool Covers(int a, int b, int r)
    {
        if (a < 0 || a >= lines || b < 0 || b >= cols) return false;
        return !HasMask(r) || getBlock(a, b, r);
    }

    public Vector3 getPos() => Owner.Position;
    public void setPos(Vector3 pos) => Owner.Position = pos;
    public Quaternion getRot() => Owner.Rotation;
    public void setRot(Quaternion q) => Owner.Rotation = q;
    public Vector3 getOriginPos() => originOffset;

    public bool canRotate() => rotations.Length > 1;

    /// <summary>Shows the current rotation's objects and moves the anchor points to it.</summary>
    public void updateSprite()
    {
        for (int r = 0; r < rotations.Length; r++)
            foreach (var o in rotations[r]?.objs ?? Array.Empty<SceneObject?>())
                o.OrNull()?.SetActive(r == rotation);
        if (rotation < 0 || rotation >= rotations.Length || rotations[rotation] is not { } current) return;
        for (int k = 0; k < current.points.Length && k < points.Length; k++)
        {
            if (!points[k].Exists() || !current.points[k].Exists()) continue;
            points[k]!.Position = current.points[k]!.Position;
            points[k]!.Rotation = current.points[k]!.Rotation;
        }
    }

    /// <summary>The deck test of the first cell (pos.X column, pos.Y row): every footprint cell has a floor tile.</summary>
    public bool isInsideShip(Vector3 pos)
    {
        var tiles = MyShip.Focused()?.tileMap;
        int col = (int)MathF.Floor(pos.X), row = (int)MathF.Floor(pos.Y);
        for (int a = 0; a < lines; a++)
            for (int b = 0; b < cols; b++)
                if (Covers(a, b, rotation) && !(tiles?.HasTile(new Vector3Int(col + b, row + a, 0)) ?? false))
                    return readyToPlace = false;
        return readyToPlace = true;
    }

    /// <summary>
    /// Steps to the previous rotation once the interior has taken the piece out of its maps, and registers it there
    /// again; a rotation that leaves the deck or meets another piece keeps the rotation it had.
    /// </summary>
    public void rotate()
    {
        if (MyShip.Focused() is not { } interior || rotations.Length == 0) return;
        lastRotation = rotation;
        int n = rotations.Length;
        rotation = (rotation + n - 1) % n;
        if (!isInsideShip(new Vector3(j, i, 0)) || !interior.validObject(this, i, j, rotation)) rotation = lastRotation;
        interior.add(this, interior.getCurrentFloor());
        updateSprite();
    }

    public Bounds getBounds() => new(getPos() + boundsOffset, bounds.Size);

    public void select()
    {
        FurnitureScreen.instance?.show(this);
        Tint(new Color(0f, 1f, 0f, 1f));
    }

    public void deselect()
    {
        FurnitureScreen.instance?.hide();
        Tint(Color.White);
    }

    void Tint(Color c)
    {
        foreach (var r in Owner.GetComponentsInChildren<SpriteRenderer>())
            if (r != dragSprite) r.color = c;
    }

    /// <summary>The remove control: back to the inventory.</summary>
    public void remove() => backToInventory();

    /// <summary>
    /// Leaves the interior and gives its item one unplaced unit back; the owned count already counts the piece, so it
    /// stays as it is.
    /// </summary>
    public void backToInventory()
    {
        (store.OrNull() ?? MyShip.Focused())?.remove(this);
        GiveUnitBack();
        store = null;
        EngineObject.Destroy(Owner);
    }

    /// <summary>One unplaced unit back to its item, never beyond the owned count.</summary>
    public void GiveUnitBack()
    {
        if (Items.GetItem(ItemName) is { } item && item.uids.Count < item.globalCount)
            item.uids.Add(Core.Game.instance?.getUID() ?? Guid.NewGuid().ToString("N"));
    }
}
