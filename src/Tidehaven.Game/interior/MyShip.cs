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

    public bool IsHouse => forceUID.Contains("House");

    /// <summary>The interior being edited: the boat's while no house takes the focus.</summary>
    public static MyShip? Focused() => instance.OrNull();

    protected override void OnCreate()
    {
        if (!IsHouse) instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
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

    // The pieces' keys and their reading come with the furniture; until then an interior starts empty.
    public override void save() { }

    public override void load()
    {
        loaded = true;
        waitToBuild = true;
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
    public bool validObject(Furniture o, int i, int j, int rotation)
    {
        var map = currentFloorMap[Layer(o)];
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

    public void setObject(Furniture o, int i, int j, int r)
    {
        o.i = i;
        o.j = j;
        o.rotation = r;
        o.setPos(new Vector3(blockSize * j - o.originOffset.X, -o.originOffset.Y, blockSize * i - o.originOffset.Z));
        o.updateSprite();
    }

    bool ValidFloor(int fl, string what)
    {
        if (fl >= 0 && fl < floors.Length) return true;
        Log.Error($"MyShip {Owner.Name}: {what} asked for deck {fl}, which is not one of its {floors.Length} decks; ignored");
        return false;
    }

    /// <summary>Registers the piece on deck <paramref name="fl"/>; a piece already on those cells of its layer is taken out first.</summary>
    public void add(Furniture o, int fl)
    {
        if (!ValidFloor(fl, "add")) return;
        int layer = Layer(o);
        for (int a = 0; a < o.lines; a++)
            for (int b = 0; b < o.cols; b++)
                if (o.Covers(a, b, o.rotation) && getFurn(o.i + a, o.j + b, layer) is { } other && other != o) remove(other);
        var map = floors[fl].floorMap[layer];
        for (int a = 0; a < o.lines; a++)
            for (int b = 0; b < o.cols; b++)
            {
                if (!o.Covers(a, b, o.rotation)) continue;
                map[new Vector2Int(o.j + b, o.i + a)] = o;
                updateGround(o.i + a, o.j + b);
            }
        furnitures.Add(o);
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

    /// <summary>The checked placement on deck <paramref name="fl"/>.</summary>
    public void placeObject(Furniture? o, int i, int j, int r, int fl)
    {
        if (o is null || !o.Exists() || !validObject(o, i, j, r)) return;
        if (!ValidFloor(fl, "placeObject")) return;
        o.Owner.SetParent(floors[fl]._objects, false);
        o.Owner.Name = o.Owner.Name.Replace("(Clone)", "");
        o.Owner.SetActive(true);
        setObject(o, i, j, r);
        add(o, fl);
    }

    /// <summary>The drop of a piece from the inventory.</summary>
    public void place(Furniture o, Vector3 pos)
    {
        worldToTile(pos, out int i, out int j);
        if (validObject(o, i, j, 0))
        {
            int fl = getCurrentFloor();
            Items.GetItem(o.Owner.Name.Replace("(Clone)", ""))?.remove();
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
