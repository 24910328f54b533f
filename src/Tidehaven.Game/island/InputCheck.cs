using System.Numerics;
using Tidehaven.Engine;

namespace Tidehaven.Game.Island;

/// <summary>
/// The pointer on one island cell or on a plant plot. A cell paints at most once per entry of the pointer, so a sweep
/// paints every cell it crosses once. On the agriculture screen a plot is a drop target (with its
/// <see cref="plantController"/>) or, on a plant's look, the handle that picks the plant up (its plot found above it).
/// </summary>
public class InputCheck : Component, IWorldPointerHandler
{
    public bool isForAgriculture = true;
    public bool isForIslandEdit;
    public PlantController? plantController;
    public TerrainInfo? terrainInfo;
    /// <summary>The cell has been edited during the pointer's current entry.</summary>
    [NonSerialized] public bool erased;
    [NonSerialized] public Vector3 clickedStartPosition;
    [NonSerialized] public bool dragged;

    bool IsCell => !isForAgriculture && isForIslandEdit;
    bool IsDropTarget => plantController is not null;
    /// <summary>The plot this component stands for: its own, or the one its plant grows on.</summary>
    public PlantController? Plot => plantController ?? GetComponentInParent<PlantController>(includeInactive: true);

    /// <summary>A tool is chosen, this entry has not painted yet, and the pointer is on the map, not a panel or a dragged card.</summary>
    bool CanPaint() =>
        EditMapManager.instance is { } editor && editor.selectedTerrain.Exists() && !erased && !editor.IsOverUI() && !editor.IsDragging();

    void Paint()
    {
        // A cell's record sits beside it on the cell.
        terrainInfo ??= GetComponent<TerrainInfo>();
        if (terrainInfo.Exists()) MapEditorController.instance?.EditTile(terrainInfo!);
        erased = true;
    }

    public void OnWorldPointerEnter()
    {
        if (isForAgriculture) AgricultureEnter();
        if (!IsCell) return;
        if (EditMapManager.instance is { } editor) editor.inputCheck = this;
        if (CanPaint()) Paint();
    }

    public void OnWorldPointerStay()
    {
        if (!IsCell) return;
        if (EditMapManager.instance is { } editor && editor.IsOpen() && CanPaint()) Paint();
    }

    public void OnWorldPointerExit()
    {
        erased = false;
        if (isForAgriculture) AgricultureExit();
    }

    public void OnWorldPointerDown()
    {
        if (isForAgriculture && !IsDropTarget && !dragged) clickedStartPosition = new Vector3(Input.PointerPosition, 0);
    }

    public void OnWorldPointerDrag()
    {
        if (!isForAgriculture || IsDropTarget || dragged) return;
        if (AgricultureManager.instance is not { } agriculture || !agriculture.IsOpen() || agriculture.tryToMovePlant.Exists()) return;
        if (Vector3.DistanceSquared(new Vector3(Input.PointerPosition, 0), clickedStartPosition) < 1e-10f) return;
        if (Plot is { } plot) agriculture.BeginPlantMove(this, plot);
    }

    public void OnWorldPointerUp()
    {
        if (IsCell) ReleaseCell();
        if (isForAgriculture && AgricultureManager.instance is { } agriculture && agriculture.tryToMovePlant.Exists())
        {
            if (dragged) agriculture.DropPlant();
            SetColor(Color.White);
        }
        dragged = false;
    }

    // ---- the agriculture screen ----

    void AgricultureEnter()
    {
        if (AgricultureManager.instance is not { } agriculture) return;
        bool moving = agriculture.tryToMovePlant.Exists();
        if (agriculture.IsOpen() && agriculture.IsDragging() && IsDropTarget)
        {
            agriculture.SetController(plantController!);
            plantController!.isOver = true;
            SetColor(Color.Green);
        }
        else if (moving && !dragged)
        {
            SetColor(Color.Green);
            agriculture.overPlantController = Plot;
        }
        else if (moving) SetColor(Color.Red);
    }

    void AgricultureExit()
    {
        if (AgricultureManager.instance is not { } agriculture) return;
        // A release leaves the plot before the card hears its end of drag in the same frame: that drop still lands here.
        bool dropping = Input.PointerReleased && agriculture.IsDragging() && agriculture.controllerReference == plantController;
        if (agriculture.IsOpen() && IsDropTarget && !dropping)
        {
            agriculture.SetController();
            plantController!.isOver = false;
        }
        agriculture.overPlantController = null;
        SetColor(Color.White);
    }

    static bool Recolourable(Color c)
    {
        static float D(Color a, Color b) =>
            (a.R - b.R) * (a.R - b.R) + (a.G - b.G) * (a.G - b.G) + (a.B - b.B) * (a.B - b.B) + (a.A - b.A) * (a.A - b.A);
        return D(c, Color.White) < 1e-10f || D(c, Color.Red) < 1e-10f || D(c, Color.Green) < 1e-10f;
    }

    /// <summary>
    /// Tints the plot's sprites, and the dragged card or carried plant, in the highlight colour; only sprites in
    /// white or a highlight colour take it, so a plot painted in its own tint keeps it.
    /// </summary>
    public void SetColor(Color color)
    {
        if (!isForAgriculture) return;
        foreach (var sprite in GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
            if (Recolourable(sprite.color)) sprite.color = color;
        var agriculture = AgricultureManager.instance;
        if (agriculture?.GetDraggingReference() is { } card)
            foreach (var image in card.GetComponentsInChildren<Image>(includeInactive: true))
                if (Recolourable(image.color)) image.color = color;
        if (agriculture?.tryToMovePlant is { } carried && carried.Exists())
            foreach (var sprite in carried.GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
                if (Recolourable(sprite.color)) sprite.color = color;
    }

    /// <summary>The release: the last entered cell (not necessarily this one) may be painted again.</summary>
    public static void ReleaseCell()
    {
        if (EditMapManager.instance?.inputCheck is { } last && last.Exists()) last.erased = false;
    }
}
