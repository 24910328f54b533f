using System.Collections;
using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Persistence;
using Tidehaven.Game.Story;
using Tidehaven.Game.World.Boats;

namespace Tidehaven.Game.Interior;

/// <summary>
/// The furniture grid store of one interior, the boat's or the house's (its <see cref="forceUID"/> holds "House"):
/// a stack of decks (<see cref="floors"/>), each with its floor tiles and five layer maps keyed by cell. It turns
/// world positions into cells and back, tests footprints against the current deck's maps and tiles, places, moves,
/// rotates and removes pieces, switches the deck being edited and shows the preview of a piece dragged in from
/// the inventory. Rows run along world z, columns along world x.
/// </summary>
public class MyShip : SaveLoad, IReportState
{
    public static readonly Color Green = new(0f, 1f, 0f, 1f);
    public static readonly Color Red = new(1f, 0f, 0f, 1f);
    public const string PlaceBlocksName = "PlaceBlocks";

    /// <summary>The preview markers shown now.</summary>
    [NonSerialized] public List<SceneObject> blocks = new();
    public float blockSize = 1f;
    /// <summary>The boat interior built last.</summary>
    public static MyShip? instance;
    /// <summary>Template of one preview marker (a sprite).</summary>
    public SceneObject? blockBase;
    [NonSerialized] public SceneObject? objectsTransform;
    /// <summary>The current deck's layer maps; the store's own empty ones until a deck is made current.</summary>
    [NonSerialized] public Dictionary<Vector2Int, Furniture>[] currentFloorMap = Floor.NewMaps();
    /// <summary>Every piece, in the order it was added.</summary>
    [NonSerialized] public List<Furniture> furnitures = new();
    [NonSerialized] public Dictionary<Vector2Int, GroundType> groundMap = new();
    [NonSerialized] public Tilemap? tileMap;
    public Floor[] floors = Array.Empty<Floor>();
    [NonSerialized] public bool waitToBuild;
    /// <summary>Prefix of every key of this interior; holding "House" makes it the house.</summary>
    public string forceUID = "";
    public bool isFirstHouse;
    [NonSerialized] public bool loaded;
    [NonSerialized] int pieceSerial;

    public bool IsHouse => forceUID.Contains("House");

    static MyShip() => HouseController.EnsureLayers();

    /// <summary>The interior being edited: the boat's while no house takes the focus.</summary>
    public static MyShip? Focused() => HouseController.instance.Exists() ? HouseController.instance!.GetFocus() : instance.OrNull();

    protected override void OnCreate()
    {
        if (!IsHouse) instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
        ReturnUnits();
    }

    protected override void OnStart()
    {
        base.OnStart();
        waitToBuild = true;
        if (!IsHouse) MyShipScreen.instance?.show();
    }

    protected override void OnUpdate()
    {
        if (IsHouse || !loaded || !waitToBuild) return;
        if (Engine.Time.FrameCount < 2 || Ships.instance?.GetActual() is null) return;
        if (Global.instance is { isInLoadScreen: true }) return;
        if (MyShipScreen.instance is not { } screen || !Singleton.IsOpen(screen.screen)) return;
        After(0f, () => Ship.instance?.BuildMobile());
        waitToBuild = false;
        if (Ship.instance is { firstTimeBuilding: true }) screen.close();
    }

    public enum MyShipMode { None = 0, Inside = 1, Outside = 2 }

    public const string HouseModeKey = "HouseMode";
    /// <summary>The height every saved cell marker is written at.</summary>
    public const float MarkerHeight = 90f;
    [NonSerialized] MyShipMode _mode;

    /// <summary>The house mode, read from "HouseMode" at first use (missing: inside).</summary>
    public MyShipMode mode
    {
        get
        {
            if (_mode == MyShipMode.None)
                _mode = (MyShipMode)(SecurePrefs.instance?.getIntWithin(HouseModeKey, (int)MyShipMode.Inside, 1, 2) ?? 1);
            return _mode;
        }
        set
        {
            if (CanSave()) SecurePrefs.instance?.saveData();
            _mode = value;
            SecurePrefs.instance?.set(HouseModeKey, (int)value);
        }
    }

    string FirstLayoutKey => forceUID + "first_furnitures_intance=";

    static string Text(float v) => v.ToString(Global.nfi);

    /// <summary>
    /// Writes every piece under keys prefixed with <see cref="forceUID"/>. Positions are the interior's own, as they
    /// stand in edit mode at the world origin, so the house saves without moving there: moved for a save, it would
    /// vanish from the world for a frame (its edit layer is the interior views') under a player standing in it.
    /// </summary>
    public override void save()
    {
        if (!loaded || SecurePrefs.instance is not { } prefs) return;
        string p = forceUID;
        prefs.set(p + "Furnitures", furnitures.Count);
        for (int n = 0; n < furnitures.Count; n++)
        {
            var o = furnitures[n];
            string index = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            prefs.set(p + "FurnitureFl" + index, o.floor);
            prefs.set(p + "FurnitureI" + index, o.i);
            prefs.set(p + "FurnitureJ" + index, o.j);
            prefs.set(p + "FurnitureR" + index, o.SavedRotation);
            prefs.set(p + "FurnitureName" + index, o.ItemName);
            string block = p + "Furniture" + index + "_block";
            var markers = o.placeBlocks.OrNull();
            prefs.set(p + "Furniture" + index + "_blockCount", markers?.ChildCount ?? 0);
            for (int k = 0; markers is not null && k < markers.ChildCount; k++)
            {
                var local = markers.GetChild(k).LocalPosition;
                string marker = block + k.ToString(System.Globalization.CultureInfo.InvariantCulture);
                prefs.set(marker + "_PosX", Text(local.X));
                prefs.set(marker + "_PosY", MarkerHeight);
                prefs.set(marker + "_PosZ", Text(local.Z));
            }
            if (!o.savePosition) continue;
            var pos = o.getPos() - Owner.Position;
            var rot = o.getRot();
            prefs.set(p + "PosX" + index, Text(pos.X));
            prefs.set(p + "PosY" + index, Text(pos.Y));
            prefs.set(p + "PosZ" + index, Text(pos.Z));
            prefs.set(p + "RotX" + index, Text(rot.X));
            prefs.set(p + "RotY" + index, Text(rot.Y));
            prefs.set(p + "RotZ" + index, Text(rot.Z));
            prefs.set(p + "RotW" + index, Text(rot.W));
        }
    }

    // A house loads in edit mode; it leaves it afterwards only when it was not being edited already.
    bool EnterHouseEdit()
    {
        if (!IsHouse || HouseController.instance is not { } house || house.inEditMode) return false;
        house.SetEditMode();
        return true;
    }

    public override void load() => StartRoutine(WaitToLoad());

    /// <summary>Rebuilds the saved pieces once the boat interior exists; the first house gets its starting layout once.</summary>
    public IEnumerator WaitToLoad()
    {
        while (Ships.instance?.currentShip is null) yield return null;
        bool reset = false;
        if (IsHouse)
        {
            reset = EnterHouseEdit();
            if (isFirstHouse && (SecurePrefs.instance?.getInt(FirstLayoutKey, 0) ?? 0) != 1) PlaceFirstHouse();
            yield return Wait.RealSeconds(0);
        }
        using (Log.Collapse()) LoadPieces();
        waitToBuild = true;
        loaded = true;
        if (IsHouse)
        {
            if (reset) After(0f, () => HouseController.instance?.ResetHouse());
            getCurrentFloor();
        }
    }

    /// <summary>
    /// Places each saved entry that names a catalogue item, taking one of its unplaced units; every value is held to
    /// its range first. An entry with no unit left, or that fits nowhere, is not placed.
    /// </summary>
    public void LoadPieces()
    {
        if (SecurePrefs.instance is not { } prefs) return;
        string p = forceUID;
        int count = prefs.getIntWithin(p + "Furnitures", 0, 0, Items.MaxStoredCount);
        for (int n = 0; n < count; n++)
        {
            string index = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            string name = prefs.getString(p + "FurnitureName" + index, "");
            int i = prefs.getInt(p + "FurnitureI" + index, 0);
            int j = prefs.getInt(p + "FurnitureJ" + index, 0);
            int r = prefs.getInt(p + "FurnitureR" + index, 0);
            int fl = prefs.getInt(p + "FurnitureFl" + index, 0);
            int markers = prefs.getInt(p + "Furniture" + index + "_blockCount", 0);
            if (Items.GetItem(name) is not { } item) continue;
            string entry = $"MyShip {Owner.Name}: saved piece {n} ({name})";
            if (item.count == 0)
            {
                Log.Warning($"{entry} has no unplaced unit left; not placed");
                continue;
            }
            if (NewPiece(item) is not { } o)
            {
                Log.Warning($"{entry} has no furniture object; it stays in the inventory");
                continue;
            }
            if (r < 0 || r >= Math.Max(1, o.rotations.Length))
            {
                SecurePrefs.instance.reportOutOfRange(p + "FurnitureR" + index, r.ToString(System.Globalization.CultureInfo.InvariantCulture),
                    $"outside 0 to {Math.Max(1, o.rotations.Length) - 1}", "0");
                r = 0;
            }
            bool outside = fl < 0 || fl >= floors.Length;
            if (outside) fl = 0;
            if (floors.Length == 0)
            {
                EngineObject.Destroy(o.Owner);
                continue;
            }
            o.floor = fl;
            // Tested against the deck it goes to, so a damaged save with two pieces on one cell keeps the first.
            if (!FreeIn(floors[fl].floorMap, o, i, j, r) || !placeObject(o, i, j, r, fl, quiet: true))
            {
                Log.Warning(outside
                    ? $"{entry} names deck {prefs.getInt(p + "FurnitureFl" + index, 0)}, not one of the {floors.Length} decks, and does not fit deck 0; it stays in the inventory"
                    : $"{entry} does not fit at ({i}, {j}); it stays in the inventory");
                EngineObject.Destroy(o.Owner);
                continue;
            }
            if (outside) Log.Warning($"{entry} names a deck outside the {floors.Length} decks; placed on deck 0");
            item.remove();
            var holder = NewPlaceBlocks(o);
            if (markers < 0 || markers > o.lines * o.cols)
            {
                Log.Warning($"{entry} names {markers} cell markers, more than its {o.lines * o.cols} cells; none kept");
                markers = 0;
            }
            for (int k = 0; k < markers && blockBase.Exists(); k++)
            {
                string marker = p + "Furniture" + index + "_block" + k.ToString(System.Globalization.CultureInfo.InvariantCulture);
                var copy = SceneObject.Instantiate(blockBase!, holder);
                if (copy.GetComponent<SpriteRenderer>() is { } sr) sr.Enabled = false;
                copy.LocalPosition = new Vector3(prefs.getFloat(marker + "_PosX", 0), prefs.getFloat(marker + "_PosY", 0), prefs.getFloat(marker + "_PosZ", 0));
            }
            if (o.savePosition)
            {
                var pos = o.getPos() - Owner.Position;
                o.setPos(Owner.Position + new Vector3(prefs.getFloat(p + "PosX" + index, pos.X), prefs.getFloat(p + "PosY" + index, pos.Y),
                    prefs.getFloat(p + "PosZ" + index, pos.Z)));
                var q = o.getRot();
                o.setRot(new Quaternion(prefs.getFloat(p + "RotX" + index, q.X), prefs.getFloat(p + "RotY" + index, q.Y),
                    prefs.getFloat(p + "RotZ" + index, q.Z), prefs.getFloat(p + "RotW" + index, q.W)));
            }
        }
    }

    /// <summary>The item's furniture object, which its pieces are copies of.</summary>
    public static Furniture? PieceTemplate(ItemValues item)
    {
        foreach (var template in item.objectReference)
            if (template.Exists() && template.GetComponent<Furniture>() is { } piece) return piece;
        return null;
    }

    /// <summary>A new piece of that item: a copy of its furniture object, named as the item.</summary>
    public static Furniture? NewPiece(ItemValues item)
    {
        if (PieceTemplate(item) is not { } template) return null;
        var copy = SceneObject.Instantiate(template.Owner);
        copy.Name = item.name;
        var piece = copy.GetComponent<Furniture>()!;
        piece.itemName = item.name;
        return piece;
    }

    static SceneObject NewPlaceBlocks(Furniture o)
    {
        var holder = new SceneObject(PlaceBlocksName);
        holder.SetParent(o.Owner, true);
        holder.SetActive(false);
        o.placeBlocks = holder;
        return holder;
    }

    /// <summary>The cells of the first house's floor, its two beds and its table.</summary>
    public static readonly (int i, int j)[] FirstFloorCells =
    [
        (2, 0), (2, 1), (2, 2), (2, 3), (2, 4), (1, 0), (1, 1), (1, 2), (1, 3), (1, 4), (0, 0), (0, 1), (0, 2), (0, 3), (0, 4),
        (-1, 0), (-1, 1), (-1, 2), (-1, 3), (-1, 4), (-2, 2),
    ];
    public static readonly (int i, int j)[] FirstBedCells = [(1, 4), (1, 0)];
    public static readonly (int i, int j) FirstTableCell = (-1, 0);

    /// <summary>
    /// The first house's starting layout on deck 0; each piece becomes an owned unit of its item as it is placed.
    /// The layout is marked made once saving is open.
    /// </summary>
    void PlaceFirstHouse()
    {
        var house = HouseController.instance;
        foreach (var (i, j) in FirstFloorCells) PlaceStarting(house?.floorFurniture, i, j);
        foreach (var (i, j) in FirstBedCells) PlaceStarting(house?.bedFurniture, i, j);
        PlaceStarting(house?.tableFurniture, FirstTableCell.i, FirstTableCell.j);
        // The starter boat is the loading screen's to grant, once the tutorial allows it, not the house's.
        StartRoutine(WaitToSaveFirstShip());
    }

    void PlaceStarting(Furniture? template, int i, int j)
    {
        if (!template.Exists() || floors.Length == 0) return;
        var copy = SceneObject.Instantiate(template!.Owner);
        copy.Name = template.Owner.Name.Replace("(Clone)", "");
        PlaceOwned(copy.GetComponent<Furniture>()!, i, j, 0);
    }

    /// <summary>
    /// Places a piece the game gives (the first house's, a furnished room's) at rotation 0 on deck
    /// <paramref name="fl"/>; it becomes an owned unit of its item, placed, so that it is kept and can be returned.
    /// A piece that does not fit there is destroyed.
    /// </summary>
    public bool PlaceOwned(Furniture o, int i, int j, int fl)
    {
        o.floor = fl;
        if (!placeObject(o, i, j, 0, fl, quiet: true))
        {
            EngineObject.Destroy(o.Owner);
            return false;
        }
        if (Items.GetItem(o.ItemName) is { } item)
        {
            item.addGlobal();
            item.remove();
        }
        NewPlaceBlocks(o);
        return true;
    }

    IEnumerator WaitToSaveFirstShip()
    {
        yield return Wait.Until(CanSave);
        SecurePrefs.instance?.set(FirstLayoutKey, 1);
    }

    /// <summary>Gives each placed piece's unit back to the inventory: a rebuilt interior takes them again as it loads.</summary>
    void ReturnUnits()
    {
        if (Items.instance is null) return;
        foreach (var o in furnitures) o.GiveUnitBack();
    }

    // ---- the room grid ----

    /// <summary>The template room whose size every room of the grid has.</summary>
    public Room? roomBase;
    /// <summary>The rooms by (x room column, y room row); nothing adds rooms yet.</summary>
    [NonSerialized] public Dictionary<Vector2Int, Room> rooms = new();

    (int lines, int cols) RoomSize() => roomBase.Exists() ? (Math.Max(1, roomBase!.lines), Math.Max(1, roomBase.cols)) : (10, 10);

    public Room? getRoom(int i, int j) => rooms.TryGetValue(new Vector2Int(j, i), out var room) ? room.OrNull() : null;

    public bool hasRoom(int i, int j) => getRoom(i, j) is { } room && room.Owner.ActiveSelf;

    /// <summary>The room holding cell (i, j): negative cells shift one room down before the division towards zero.</summary>
    public Room? get(int i, int j)
    {
        var (lines, cols) = RoomSize();
        int row = (i < 0 ? i - lines : i) / lines, column = (j < 0 ? j - cols : j) / cols;
        return getRoom(row, column);
    }

    /// <summary>The corner of room (i, j) nearest the origin's side.</summary>
    public Vector3 getRoomPos(int i, int j)
    {
        var (lines, cols) = RoomSize();
        return new Vector3(blockSize * j * cols, 0, blockSize * i * lines);
    }

    public Vector3 getRoomCenter(int i, int j)
    {
        var (lines, cols) = RoomSize();
        return (getRoomPos(i, j) + new Vector3(blockSize * (j + 1) * cols, 0, blockSize * (i + 1) * lines)) / 2;
    }

    /// <summary>The box of every shown room (none: an empty box at the origin).</summary>
    public Bounds getBounds()
    {
        var (lines, cols) = RoomSize();
        Bounds? box = null;
        foreach (var room in rooms.Values)
        {
            if (!room.Exists() || !room.Owner.ActiveSelf) continue;
            var low = new Vector3(blockSize * room.j * cols, 0, blockSize * room.i * lines);
            var high = new Vector3(blockSize * (room.j + 1) * cols, 0, blockSize * (room.i + 1) * lines);
            if (box is not { } b) box = Bounds.FromMinMax(low, high);
            else
            {
                b.Encapsulate(low);
                b.Encapsulate(high);
                box = b;
            }
        }
        return box ?? new Bounds(Vector3.Zero, Vector3.Zero);
    }

    public void Report(IDictionary<string, object?> values)
    {
        values["decks"] = floors.Length;
        values["pieces"] = furnitures.Count;
        values["deck"] = ChosenFloor();
    }

    // ---- cells ----

    /// <summary>The cell of a world point; exact halves go to the even neighbour.</summary>
    public void worldToTile(Vector3 pos, out int i, out int j)
    {
        i = (int)Math.Round(pos.Z / blockSize, MidpointRounding.ToEven);
        j = (int)Math.Round(pos.X / blockSize, MidpointRounding.ToEven);
    }

    public Vector3 tileToWorld(int i, int j) => new(blockSize * j, 0, blockSize * i);

    public Vector3 tileToWorldCenter(int i, int j) => new((j + 0.5f) * blockSize, 0, (i + 0.5f) * blockSize);

    public Furniture? getFurn(int i, int j, int layer) =>
        layer >= 0 && layer < Floor.Layers && currentFloorMap[layer].TryGetValue(new Vector2Int(j, i), out var f) ? f.OrNull() : null;

    static int Layer(Furniture o) => Math.Clamp(o.layer, 0, Floor.Layers - 1);

    bool HasTile(int i, int j) => tileMap?.HasTile(new Vector3Int(j, i, 0)) ?? false;

    // ---- tests ----

    /// <summary>The occupancy test: no footprint cell of that rotation at (i, j) is held on the piece's layer.</summary>
    public bool validObject(Furniture o, int i, int j, int rotation) => FreeIn(currentFloorMap, o, i, j, rotation);

    static bool FreeIn(Dictionary<Vector2Int, Furniture>[] maps, Furniture o, int i, int j, int rotation)
    {
        var map = maps[Layer(o)];
        for (int a = 0; a < o.lines; a++)
            for (int b = 0; b < o.cols; b++)
                if (o.Covers(a, b, rotation) && map.ContainsKey(new Vector2Int(j + b, i + a))) return false;
        return true;
    }

    public bool validObject(Furniture o) => validObject(o, o.i, o.j, o.rotation);

    public bool validGroundMask(int i, int j, GroundMask groundMask) => true;

    /// <summary>The deck test: every footprint cell of the piece's rotation at the point's cell has a floor tile.</summary>
    public bool readyToPlaceFurn(Furniture o, Vector3 pos)
    {
        worldToTile(pos, out int i, out int j);
        for (int a = 0; a < o.lines; a++)
            for (int b = 0; b < o.cols; b++)
                if (o.Covers(a, b, o.rotation) && !HasTile(i + a, j + b)) return o.readyToPlace = false;
        return o.readyToPlace = true;
    }

    public bool canPlace(Furniture o, Vector3 pos)
    {
        worldToTile(pos, out int i, out int j);
        return validObject(o, i, j, 0);
    }

    // ---- registering ----

    /// <summary>
    /// Puts the piece at its cell, from the interior's own place (the world origin while it is edited), so a piece
    /// placed while the house stands in the world stands in it too.
    /// </summary>
    public void setObject(Furniture o, int i, int j, int r)
    {
        o.i = i;
        o.j = j;
        o.rotation = r;
        o.setPos(Owner.Position + new Vector3(blockSize * j - o.originOffset.X, -o.originOffset.Y, blockSize * i - o.originOffset.Z));
        o.updateSprite();
    }

    bool ValidFloor(int fl, string what, bool quiet = false)
    {
        if (fl >= 0 && fl < floors.Length) return true;
        if (!quiet) Log.Error($"MyShip {Owner.Name}: {what} asked for deck {fl}, which is not one of its {floors.Length} decks; ignored");
        return false;
    }

    /// <summary>Registers the piece on deck <paramref name="fl"/>; a piece already on those cells of its layer goes back to the inventory.</summary>
    public void add(Furniture o, int fl)
    {
        if (!ValidFloor(fl, "add")) return;
        int layer = Layer(o);
        for (int a = 0; a < o.lines; a++)
            for (int b = 0; b < o.cols; b++)
                if (o.Covers(a, b, o.rotation) && getFurn(o.i + a, o.j + b, layer) is { } other && other != o) other.backToInventory();
        var map = floors[fl].floorMap[layer];
        for (int a = 0; a < o.lines; a++)
            for (int b = 0; b < o.cols; b++)
            {
                if (!o.Covers(a, b, o.rotation)) continue;
                map[new Vector2Int(o.j + b, o.i + a)] = o;
                updateGround(o.i + a, o.j + b);
            }
        o.store = this;
        if (!furnitures.Contains(o)) furnitures.Add(o);
    }

    /// <summary>Takes the piece out of the current deck's maps (only its own cells) and out of the list.</summary>
    public void remove(Furniture o)
    {
        var map = currentFloorMap[Layer(o)];
        for (int a = 0; a < o.lines; a++)
            for (int b = 0; b < o.cols; b++)
            {
                if (!o.Covers(a, b, o.rotation)) continue;
                var key = new Vector2Int(o.j + b, o.i + a);
                if (map.TryGetValue(key, out var held) && held == o)
                {
                    map.Remove(key);
                    updateGround(o.i + a, o.j + b);
                }
            }
        furnitures.Remove(o);
    }

    /// <summary>The checked placement on deck <paramref name="fl"/>; false when the piece does not fit there.</summary>
    public bool placeObject(Furniture? o, int i, int j, int r, int fl, bool quiet = false)
    {
        if (o is null || !o.Exists() || !validObject(o, i, j, r)) return false;
        if (!ValidFloor(fl, "placeObject", quiet)) return false;
        o.Owner.SetParent(floors[fl]._objects, false);
        // One name per piece, so each has a path of its own in the state file; the item stays in itemName.
        if (o.itemName == "") o.itemName = o.Owner.Name.Replace("(Clone)", "");
        o.Owner.Name = o.itemName + "-" + (++pieceSerial).ToString(System.Globalization.CultureInfo.InvariantCulture);
        o.Owner.SetActive(true);
        TakeLayer(o.Owner, floors[fl]._objects.OrNull()?.Layer ?? 0);
        o.floor = fl;
        setObject(o, i, j, r);
        add(o, fl);
        return true;
    }

    /// <summary>
    /// A placed piece is drawn with its deck: its objects on the default layer or on either interior layer take the
    /// deck's, so the house's layer walk moves them too; the rest (its click outlines) keep theirs.
    /// </summary>
    static void TakeLayer(SceneObject o, int layer)
    {
        string name = LayerMask.LayerToName(o.Layer);
        if (o.Layer != 0 && name != HouseController.EditLayerName && name != HouseController.WorldLayerName) return;
        o.Layer = layer;
        for (int k = 0; k < o.ChildCount; k++) TakeLayer(o.GetChild(k), layer);
    }

    /// <summary>The drop of a piece from the inventory.</summary>
    public void place(Furniture o, Vector3 pos)
    {
        worldToTile(pos, out int i, out int j);
        if (validObject(o, i, j, 0))
        {
            int fl = getCurrentFloor();
            Items.GetItem(o.ItemName)?.remove();
            placeObject(o, i, j, 0, fl);
            o.floor = getCurrentFloor();
        }
        if (CinematicSystem.instance is { isOnCinematic: true } c && c.IsTutorial() && Global.instance is { putMobileTrigger: false } g)
            g.putMobileTrigger = true;
    }

    /// <summary>Moves the piece to (i, j) when its footprint is free there; a refused move registers it again where it was.</summary>
    public bool moveObject(Furniture? o, int i, int j)
    {
        if (o is null) return false;
        remove(o);
        bool moved = validObject(o, i, j, o.rotation);
        if (moved) setObject(o, i, j, o.rotation);
        add(o, getCurrentFloor());
        return moved;
    }

    public void rotateObject(Furniture? o)
    {
        if (o is null) return;
        remove(o);
        o.rotate();
    }

    // ---- decks ----

    /// <summary>The current deck, or -1 while none was chosen.</summary>
    public int ChosenFloor()
    {
        for (int k = 0; k < floors.Length; k++)
            if (floors[k] is { } f && ReferenceEquals(f.floorMap, currentFloorMap)) return k;
        return -1;
    }

    /// <summary>The current deck; before any deck was chosen, deck 0 becomes current.</summary>
    public int getCurrentFloor()
    {
        int k = ChosenFloor();
        if (k >= 0) return k;
        if (floors.Length > 0) currentFloorMap = floors[0].floorMap;
        return 0;
    }

    public void switchFloor(int a)
    {
        if (!ValidFloor(a, "switchFloor")) return;
        for (int k = 0; k < floors.Length; k++) floors[k].floor.OrNull()?.SetActive(k == a);
        tileMap = floors[a]._tileMap;
        objectsTransform = floors[a]._objects;
        currentFloorMap = floors[a].floorMap;
    }

    public void updateGround(int i, int j)
    {
        for (int layer = 0; layer < 4; layer++)
            if (getFurn(i, j, layer) is { groundType: not GroundType.None } f)
            {
                groundMap[new Vector2Int(j, i)] = f.groundType;
                return;
            }
    }

    // ---- the preview of a piece dragged in ----

    public void showBlocks(Furniture o, Vector3 pos)
    {
        hideBlocks();
        worldToTile(pos, out int i, out int j);
        if (blockBase.Exists())
        {
            float y = blockBase!.Position.Y;
            int k = 0;
            for (int a = 0; a < o.lines; a++)
                for (int b = 0; b < o.cols; b++, k++)
                {
                    var marker = SceneObject.Instantiate(blockBase, Owner);
                    marker.SetActive(true);
                    blocks.Add(marker);
                    marker.Position = new Vector3(blockSize * (j + b) + blockSize / 2, y, blockSize * (i + a) + blockSize / 2);
                    bool free = HasTile(i + a, j + b) && getFurn(i + a, j + b, o.layer) is null;
                    if (marker.GetComponent<SpriteRenderer>() is { } r) r.color = free ? Green : Red;
                    // A piece without masks shows its whole rectangle.
                    if (!o.Covers(a, b, 0)) marker.SetActive(false);
                }
        }
        readyToPlaceFurn(o, pos);
    }

    public void hideBlocks()
    {
        foreach (var b in blocks) EngineObject.Destroy(b);
        blocks.Clear();
    }

    /// <summary>Keeps the markers, hidden, under a "PlaceBlocks" child of the placed piece.</summary>
    public void storeBlocks(SceneObject g)
    {
        var holder = new SceneObject(PlaceBlocksName);
        holder.SetParent(g, true);
        foreach (var b in blocks)
        {
            if (!b.Exists()) continue;
            if (b.GetComponent<SpriteRenderer>() is { } r) r.Enabled = false;
            b.SetParent(holder, true);
        }
        if (g.GetComponent<Furniture>() is { } piece) piece.placeBlocks = holder;
        holder.SetActive(false);
        blocks.Clear();
    }
}
