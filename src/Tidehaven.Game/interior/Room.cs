using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Persistence;

namespace Tidehaven.Game.Interior;

/// <summary>One furnishing chance of a room: the catalogue item and its weight among the room's others.</summary>
[Serializable]
public class RoomPlaceInfo
{
    public string itemName = "";
    public float prob;
}

/// <summary>
/// One block of an interior's room grid: <see cref="lines"/> × <see cref="cols"/> cells from cell row
/// <see cref="i"/> × lines and column <see cref="j"/> × cols. A room not yet built shows its <see cref="block"/>
/// placeholder; once built it can furnish its cells at random from its weighted tables. The interior finds rooms
/// in <see cref="MyShip.rooms"/>; no room keeps anything of its own in the saves.
/// </summary>
public class Room : SaveLoad
{
    /// <summary>A weight must beat the drawn value by this much to place its item.</summary>
    public const float Margin = 0.001f;

    public int lines = 10;
    public int cols = 10;
    /// <summary>The wall towards the next row of rooms, hidden when that room exists.</summary>
    public SceneObject? upWall;
    public SceneObject? visibleUp;
    public SceneObject? visibleDown;
    public SceneObject? visibleUpLeft;
    public SceneObject? visibleDownLeft;
    public SceneObject? visibleDownRight;
    /// <summary>The placeholder shown while the room is not built.</summary>
    public SceneObject? block;
    public SceneObject? grid;
    /// <summary>The chances used while the house mode is inside.</summary>
    public RoomPlaceInfo[] placeObjectsInside = Array.Empty<RoomPlaceInfo>();
    /// <summary>The chances used otherwise.</summary>
    public RoomPlaceInfo[] placeObjectsOutiside = Array.Empty<RoomPlaceInfo>();
    public int i;
    public int j;
    [NonSerialized] public bool loaded;

    static MyShip? Store => MyShip.Focused();

    public override void save() { }

    public override void load() { }

    /// <summary>Shows the placeholder in the room's place (kept by the room's parent) and hides the room.</summary>
    public void build()
    {
        if (block.Exists()) block!.SetParent(Owner.Parent, true);
        Owner.SetActive(false);
        block.OrNull()?.SetActive(true);
    }

    public void set(bool a)
    {
        Owner.SetActive(a);
        block.OrNull()?.SetActive(!a);
    }

    public void update(bool isUpLeft, bool isDownLeft, bool isDown, bool isUp, bool isDownRight)
    {
        visibleUpLeft.OrNull()?.SetActive(isUpLeft);
        visibleDownLeft.OrNull()?.SetActive(isDownLeft);
        visibleDown.OrNull()?.SetActive(isDown);
        visibleUp.OrNull()?.SetActive(isUp);
        visibleDownRight.OrNull()?.SetActive(isDownRight);
        upWall.OrNull()?.SetActive(!(Store?.hasRoom(i + 1, j) ?? false));
    }

    public void construct()
    {
        Owner.SetActive(true);
        block.OrNull()?.SetActive(false);
        placeObjects();
    }

    /// <summary>
    /// Furnishes the room's free cells at random, row by row: each cell draws a value over the table's total weight
    /// and takes the first entry whose weight (less <see cref="Margin"/>) is above what is left of it and whose
    /// layer is free there. The pieces become owned units of their items as they are placed.
    /// </summary>
    public void placeObjects()
    {
        if (!Owner.ActiveSelf || Store is not { } store) return;
        var table = store.mode == MyShip.MyShipMode.Inside ? placeObjectsInside : placeObjectsOutiside;
        float total = 0;
        foreach (var entry in table) total += entry?.prob ?? 0;
        int deck = store.getCurrentFloor();
        // An item the catalogue lacks is logged once for the whole room, not once a cell.
        using var collapse = Log.Collapse();
        for (int row = i * lines; row < (i + 1) * lines; row++)
            for (int column = j * cols; column < (j + 1) * cols; column++)
            {
                float c = total * Rand.Value;
                foreach (var entry in table)
                {
                    if (entry is null) continue;
                    var item = Items.GetItem(entry.itemName);
                    var template = item is null ? null : MyShip.PieceTemplate(item);
                    if (c < entry.prob - Margin && template is not null && store.getFurn(row, column, template.layer) is null)
                    {
                        if (MyShip.NewPiece(item!) is { } piece) store.PlaceOwned(piece, row, column, deck);
                        break;
                    }
                    c -= entry.prob;
                }
            }
    }
}
