using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Core;

namespace Tidehaven.Game.Interior;

/// <summary>
/// The house's edit mode: while it is on, the house stands at the world origin on the layer the interior views
/// draw, and it is the interior every edit acts on. Also holds the first house's starting pieces.
/// </summary>
public class HouseController : Component, IReportState
{
    public const string EditLayerName = "MyShip";
    public const string WorldLayerName = "Interior";
    /// <summary>The layer the interior views draw alone (the map cameras leave it out), and the house's own in the world.</summary>
    public const int EditLayer = 8, WorldLayer = 9;
    /// <summary>The layers of the pieces' click outlines, which only the furniture's taps ray against.</summary>
    public const int ClickLayer = 10;

    static HouseController() => EnsureLayers();

    /// <summary>Names the two layers the house switches between, once.</summary>
    public static void EnsureLayers()
    {
        if (LayerMask.NameToLayer(EditLayerName) < 0) LayerMask.SetName(EditLayer, EditLayerName);
        if (LayerMask.NameToLayer(WorldLayerName) < 0) LayerMask.SetName(WorldLayer, WorldLayerName);
        if (LayerMask.NameToLayer(Furniture.ClickLayerName) < 0) LayerMask.SetName(ClickLayer, Furniture.ClickLayerName);
        if (LayerMask.NameToLayer(Furniture.ClickFloorLayerName) < 0) LayerMask.SetName(ClickLayer + 1, Furniture.ClickFloorLayerName);
    }

    public static HouseController? instance;
    public MyShip[] allHouses = Array.Empty<MyShip>();
    public MyShip? currentInstantiatedHouse;
    public int currentHouse;
    public SceneObject? houseEnterPoint;
    public Furniture? floorFurniture;
    public Furniture? bedFurniture;
    public Furniture? tableFurniture;
    /// <summary>The edit bounds frame, shown only in edit mode.</summary>
    public SceneObject? bounds;
    [NonSerialized] public Vector3 houseStartPos;
    [NonSerialized] public bool inEditMode;

    protected override void OnCreate()
    {
        instance = this;
        if (currentInstantiatedHouse.Exists()) houseStartPos = currentInstantiatedHouse!.Owner.Position;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The interior being edited: the house in edit mode, else the boat's.</summary>
    public MyShip? GetFocus() => inEditMode && currentInstantiatedHouse.Exists() ? currentInstantiatedHouse : MyShip.instance.OrNull();

    public void SetEditMode()
    {
        if (inEditMode) return;
        if (currentInstantiatedHouse.Exists())
        {
            SetLayerRecursively(currentInstantiatedHouse!.Owner, LayerMask.NameToLayer(EditLayerName));
            currentInstantiatedHouse.Owner.Position = Vector3.Zero;
        }
        inEditMode = true;
        bounds.OrNull()?.SetActive(true);
    }

    public void ResetHouse()
    {
        if (!inEditMode) return;
        if (currentInstantiatedHouse.Exists())
        {
            SetLayerRecursively(currentInstantiatedHouse!.Owner, LayerMask.NameToLayer(WorldLayerName));
            currentInstantiatedHouse.Owner.Position = houseStartPos;
        }
        inEditMode = false;
        bounds.OrNull()?.SetActive(false);
    }

    /// <summary>
    /// Moves the object and its children to the layer, stopping at any object on a layer other than the two the
    /// house switches between, so those keep theirs.
    /// </summary>
    public static void SetLayerRecursively(SceneObject? obj, int layer)
    {
        if (!obj.Exists() || layer < 0) return;
        string name = LayerMask.LayerToName(obj!.Layer);
        if (name != EditLayerName && name != WorldLayerName) return;
        obj.Layer = layer;
        for (int k = 0; k < obj.ChildCount; k++) SetLayerRecursively(obj.GetChild(k), layer);
    }

    public void Report(IDictionary<string, object?> values)
    {
        values["editMode"] = inEditMode;
        values["focus"] = GetFocus() is { } focus ? (focus.IsHouse ? "house" : "boat") : "none";
    }
}
