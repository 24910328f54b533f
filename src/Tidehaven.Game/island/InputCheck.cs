using System.Numerics;
using Tidehaven.Engine;

namespace Tidehaven.Game.Island;

/// <summary>
/// The pointer on one island cell (or a plant plot, whose handling comes with the agriculture screen): each entry of
/// the pointer paints the cell at most once, so a sweep paints every cell it crosses once.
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
        if (!IsCell) return;
        if (EditMapManager.instance is { } editor) editor.inputCheck = this;
        if (CanPaint()) Paint();
    }

    public void OnWorldPointerStay()
    {
        if (!IsCell) return;
        if (EditMapManager.instance is { } editor && editor.IsOpen() && CanPaint()) Paint();
    }

    public void OnWorldPointerExit() => erased = false;

    public void OnWorldPointerUp()
    {
        if (IsCell) ReleaseCell();
        dragged = false;
    }

    /// <summary>The release: the last entered cell (not necessarily this one) may be painted again.</summary>
    public static void ReleaseCell()
    {
        if (EditMapManager.instance?.inputCheck is { } last && last.Exists()) last.erased = false;
    }
}
