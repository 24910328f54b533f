using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.World.Players;

namespace Tidehaven.Game.Interior;

/// <summary>The furniture lists' filter.</summary>
public enum Category { LIVING_ROOM = 0, BEDROOM = 1, KITCHEN = 2, BATHROOM = 3, ELECTRONIC = 4, DECOR = 5, FLOOR = 6, NONE = 7 }

/// <summary>
/// A piece of furniture: a rectangle of <see cref="lines"/> rows and <see cref="cols"/> columns whose first cell is
/// (<see cref="i"/>, <see cref="j"/>), one footprint mask per rotation, the layer map it takes on its deck, and where
/// it stands. A piece without rotation masks takes its whole rectangle. A tap selects it (the edit screen's floating
/// controls follow it), a drag of the selected piece moves it cell by cell, a drag of any other pans the camera.
/// </summary>
public partial class Furniture : Component, IGameSelectable, IReportState, IPointerClickHandler, IPointerDownHandler, IBeginDragHandler,
    IDragHandler, IEndDragHandler, IScrollHandler
{
    public const string IgnoreClickTag = "IgnoreClick";
    public const string ClickLayerName = "Click";
    public const string ClickFloorLayerName = "ClickFloor";
    public static readonly Color Selected = new(0f, 1f, 0f, 1f);
    public static readonly Color Unselected = new(1f, 1f, 1f, 1f);
    public static readonly Color DoesNotFit = new(1f, 0f, 0f, 1f);

    public Category category = Category.NONE;
    public int lines = 1;
    public int cols = 1;
    public bool savePosition;
    public bool canSelect = true;
    public bool optimizeClick;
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
    /// <summary>The last rotation registered in the interior's maps: where a red rotation goes back to.</summary>
    [NonSerialized] public int fitRotation;
    [NonSerialized] public bool isDrag;
    /// <summary>The deck it stands on.</summary>
    [NonSerialized] public int floor;
    [NonSerialized] public bool readyToPlace;
    /// <summary>The hidden markers of the cells where it was dropped.</summary>
    [NonSerialized] public SceneObject? placeBlocks;
    [NonSerialized] int _skin = -1;
    [NonSerialized] public Vector2Int startTile;
    /// <summary>The interior it is registered in.</summary>
    [NonSerialized] public MyShip? store;

    /// <summary>The item it is a unit of; set as a piece is made, else its object's name without "(Clone)".</summary>
    [NonSerialized] public string itemName = "";
    public string ItemName => itemName != "" ? itemName : Owner.Name.Replace("(Clone)", "");

    /// <summary>Shows red: its last rotation did not fit and it is out of the interior's maps.</summary>
    public bool IsRed { get; private set; }

    MyShip? Interior => store.OrNull() ?? MyShip.Focused();

    protected override void OnStart()
    {
        var skins = getSkins();
        for (int k = 0; k < skins.Count; k++) skins[k].i = k;
        AddClickColliders();
        dragSprite.OrNull()?.Owner.SetActive(false);
        HideCombinationTemplates();
    }

    // The sprites' own outlines take the taps: floor pieces on their layer, the rest on the other.
    void AddClickColliders()
    {
        int clickLayer = LayerMask.NameToLayer(layer == 0 ? ClickLayerName : ClickFloorLayerName);
        foreach (var r in Owner.GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
        {
            if (r.sprite is null || r == dragSprite) continue;
            var click = new SceneObject("Click", r.Owner);
            if (clickLayer >= 0) click.Layer = clickLayer;
            click.AddComponent<SpriteCollider>().sprite = r.sprite;
        }
    }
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

    /// <summary>Shows the current rotation's objects and skins and moves the anchor points to it.</summary>
    public void updateSprite()
    {
        for (int r = 0; r < rotations.Length; r++)
            foreach (var o in rotations[r]?.objs ?? Array.Empty<SceneObject?>())
                o.OrNull()?.SetActive(r == rotation);
        if (rotation >= 0 && rotation < rotations.Length && rotations[rotation] is { } current)
            for (int k = 0; k < current.points.Length && k < points.Length; k++)
            {
                if (!points[k].Exists() || !current.points[k].Exists()) continue;
                points[k]!.Position = current.points[k]!.Position;
                points[k]!.Rotation = current.points[k]!.Rotation;
            }
        foreach (var skin in getSkins()) skin.updateSprite();
    }

    /// <summary>The deck test of the first cell (pos.X column, pos.Y row): every footprint cell has a floor tile.</summary>
    public bool isInsideShip(Vector3 pos)
    {
        var tiles = Interior?.tileMap;
        int col = (int)MathF.Floor(pos.X), row = (int)MathF.Floor(pos.Y);
        for (int a = 0; a < lines; a++)
            for (int b = 0; b < cols; b++)
                if (Covers(a, b, rotation) && !(tiles?.HasTile(new Vector3Int(col + b, row + a, 0)) ?? false))
                    return readyToPlace = false;
        return readyToPlace = true;
    }

    /// <summary>Pieces of these shapes keep one footprint in every rotation, so their rotation needs no test.</summary>
    public bool RotatesUntested => lines * cols == 1 || (cols != 0 && lines % cols == 1);

    /// <summary>
    /// Steps to the previous rotation once the interior has taken the piece out of its maps. A rotation whose
    /// footprint at (i, j) leaves the deck or meets another piece shows red and stays out of the maps until the
    /// next rotation, or a drag or deselection puts back the last rotation that fitted.
    /// </summary>
    public void rotate()
    {
        if (Interior is not { } interior || rotations.Length == 0) return;
        lastRotation = rotation;
        if (!IsRed) fitRotation = rotation;
        int n = rotations.Length;
        rotation = (rotation + n - 1) % n;
        bool fits = true;
        if (!RotatesUntested)
        {
            // The markers show the new footprint; the test itself takes its cells from (i, j) and the mask.
            if (placeBlocks.Exists())
            {
                placeBlocks!.SetActive(true);
                for (int k = 0; k < placeBlocks.ChildCount; k++)
                    placeBlocks.GetChild(k).SetActive(getBlock(k / Math.Max(1, cols), k % Math.Max(1, cols), rotation));
            }
            for (int a = 0; a < lines && fits; a++)
                for (int b = 0; b < cols && fits; b++)
                    if (Covers(a, b, rotation) && !(interior.tileMap?.HasTile(new Vector3Int(j + b, i + a, 0)) ?? false)) fits = false;
            fits = fits && interior.validObject(this, i, j, rotation);
        }
        placeBlocks.OrNull()?.SetActive(false);
        if (!fits)
        {
            IsRed = true;
            // Still one of the interior's pieces, so a save meanwhile keeps it at the rotation that fitted.
            if (!interior.furnitures.Contains(this)) interior.furnitures.Add(this);
            updateSprite();
            Tint(DoesNotFit);
            return;
        }
        IsRed = false;
        fitRotation = rotation;
        interior.add(this, interior.getCurrentFloor());
        updateSprite();
        Tint(Core.Game.instance?.selected == this ? Selected : Unselected);
    }

    /// <summary>The rotation kept in saves: the one that fitted last while the piece shows red.</summary>
    public int SavedRotation => IsRed ? fitRotation : rotation;

    /// <summary>A piece showing red goes back to the last rotation that fitted, registered there again.</summary>
    public void checkRotation()
    {
        if (Owner.CompareTag(IgnoreClickTag) || rotations.Length < 2) return;
        if (IsRed)
        {
            IsRed = false;
            rotation = lastRotation = fitRotation;
            updateSprite();
            Tint(Unselected);
            if (Interior is { } interior) interior.add(this, interior.getCurrentFloor());
        }
        placeBlocks.OrNull()?.SetActive(false);
    }

    public Bounds getBounds() => new(getPos() + boundsOffset, bounds.Size);

    public void select()
    {
        FurnitureScreen.instance?.show(this);
        Tint(Selected);
        Owner.GetComponent<Animator>()?.SetTrigger("isSelected");
    }

    public void deselect()
    {
        if (!Owner.Exists()) return;
        checkRotation();
        FurnitureScreen.instance?.hide();
        Tint(Unselected);
    }

    /// <summary>The colour goes on every rotation object of the current skin; a piece without rotations colours its first sprite.</summary>
    void Tint(Color c)
    {
        if (rotations.Length >= 2 && CurrentSkin() is { } skin)
        {
            foreach (var o in skin.rotations)
                if (o.Exists())
                    foreach (var r in o!.GetComponentsInChildren<SpriteRenderer>(includeInactive: true)) r.color = c;
            return;
        }
        foreach (var r in Owner.GetComponentsInChildren<SpriteRenderer>())
            if (r != dragSprite)
            {
                r.color = c;
                return;
            }
    }

    /// <summary>The current rotation's colour: red while it does not fit.</summary>
    public Color Colour()
    {
        if (rotations.Length >= 2 && CurrentSkin() is { } skin && rotation < skin.rotations.Length && skin.rotations[rotation].Exists()
            && skin.rotations[rotation]!.GetComponentInChildren<SpriteRenderer>(includeInactive: true) is { } r)
            return r.color;
        return Owner.GetComponentInChildren<SpriteRenderer>()?.color ?? Unselected;
    }

    FurnitureSkin? CurrentSkin()
    {
        var skins = getSkins();
        return skins.Count == 0 ? null : skins[Math.Clamp(_skin, 0, skins.Count - 1)];
    }

    // ---- skins ----

    public List<FurnitureSkin> getSkins() => Owner.GetComponentsInChildren<FurnitureSkin>(includeInactive: true);

    /// <summary>The chosen look; a value outside the skins chooses the first.</summary>
    public int skin
    {
        get => _skin;
        set
        {
            var skins = getSkins();
            if (skins.Count == 0) return;
            var previous = _skin >= 0 && _skin < skins.Count ? skins[_skin] : null;
            if (value < 0 || value >= skins.Count) value = 0;
            _skin = value;
            skinChanged(previous, skins[value]);
            for (int k = 0; k < skins.Count; k++)
                if (skins[k].Owner != Owner) skins[k].Owner.SetActive(k == _skin);
        }
    }

    public virtual void skinChanged(FurnitureSkin? previous, FurnitureSkin next) { }

    public void placeAnim()
    {
        if (Owner.GetComponent<Animator>() is { } animator && animator.HasState("Place")) animator.Play("Place");
    }

    // ---- pointer ----

    public void OnPointerDown(PointerEventData data) { }

    public void OnPointerClick(PointerEventData data) => Tap();

    /// <summary>A tap selects the piece; one tagged "IgnoreClick" clears the selection instead.</summary>
    public void Tap()
    {
        bool ignore = Owner.CompareTag(IgnoreClickTag);
        if (ignore && Core.Game.instance is { selected: not null } g) g.selected = null;
        if (isDrag || ignore || !canSelect) return;
        if (Core.Game.instance is { } game) game.selected = this;
    }

    public void OnBeginDrag(PointerEventData data) => BeginDrag();

    public void BeginDrag()
    {
        startTile = new Vector2Int(j, i);
        isDrag = true;
        checkRotation();
    }

    public void OnDrag(PointerEventData data) => Drag(data.Position, data.PressPosition, data.Delta);

    /// <summary>
    /// A drag step: the selected piece moves to the cell under the pointer's way from the press, when its
    /// footprint fits there; any other piece's drag pans the camera and clears the selection.
    /// </summary>
    public void Drag(Vector2 pointer, Vector2 press, Vector2 delta)
    {
        var main = MainCamera.instance;
        if (Core.Game.instance?.selected != this)
        {
            main?.drag(delta);
            if (Core.Game.instance is { selected: not null } g) g.selected = null;
            return;
        }
        if (main?.camera is not { } cam || Interior is not { } interior) return;
        var d = cam.ScreenToWorld(new Vector3(pointer, 0)) - cam.ScreenToWorld(new Vector3(press, 0));
        var (row, column) = DragCell(d, interior.blockSize, startTile);
        if (row == i && column == j) return;
        if (!isInsideShip(new Vector3(column, row, 0))) return;
        interior.moveObject(this, row, column);
    }

    /// <summary>The cell a drag proposes: the start cell plus the pointer's way in cells, halves to the even neighbour.</summary>
    public static (int row, int column) DragCell(Vector3 way, float blockSize, Vector2Int start) =>
        ((int)Math.Round(way.Z / blockSize + start.y, MidpointRounding.ToEven),
         (int)Math.Round(way.X / blockSize + start.x, MidpointRounding.ToEven));

    public void OnEndDrag(PointerEventData data) => isDrag = false;

    public void OnScroll(PointerEventData data) => MainCamera.instance?.scroll(data.ScrollDelta);

    public void Report(IDictionary<string, object?> values)
    {
        values["item"] = ItemName;
        values["i"] = i;
        values["j"] = j;
        values["rotation"] = rotation;
        values["deck"] = floor;
        values["selected"] = Core.Game.instance?.selected == this;
    }

    /// <summary>The remove control: back to the inventory.</summary>
    public void remove() => backToInventory();

    /// <summary>
    /// Leaves the interior and gives its item one unplaced unit back; the owned count already counts the piece, so it
    /// stays as it is.
    /// </summary>
    public void backToInventory()
    {
        Interior?.remove(this);
        IsRed = false;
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
