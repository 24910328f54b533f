using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Interior;
using Tidehaven.Game.Services;
using Tidehaven.Game.Shop;
using Tidehaven.Game.Story;
using Tidehaven.Game.UI;
using Tidehaven.Game.World.Players;
using Tidehaven.Game.World.Water;

namespace Tidehaven.Game.Island;

/// <summary>
/// The island edit mode: a full-screen overlay over the own island with a palette of terrain items and tools (and,
/// in its second mode, decorations). The tool chosen here is what the cells paint with as the pointer sweeps them.
/// </summary>
[InstanceLookup(ManagerLookup.ActiveOnly)]
[ScreenRole(Blocks.SubCanvas | Blocks.Panels | Blocks.CameraFollow, Escape = true)]
public class EditMapManager : ScreenManager<EditMapManager>, IReportState
{
    public const string IslandScene = "MyIsland";
    public const string EraserName = "eraser", MoverName = "mover", WaterToolName = "terrain_water";
    public const string HideState = "Hide", ShowState = "Show";

    public SceneObject? selectedButtons;
    public SceneObject? removeButton;
    public SceneObject? rotateButton;
    public SceneObject? paintScreen;
    public SceneObject? dragItemScreen;
    public EnvironmentItemView? itemBase;
    public SceneObject? content;
    public EnvironmentItemView? itemBase2;
    public SceneObject? content2;
    public Animator? environmentScreenAnimator;
    public FurnButton?[] furnButtons = [];
    public SceneObject? xButton;
    public SceneObject? sqmButton;
    public SceneObject?[] freeSqmText = [];
    public RectTransform?[] blockRects = [];
    /// <summary>The camera's drag surface, shown while "mover" is the tool; the terrain editor's move bounds.</summary>
    public SceneObject? moveSurface;

    [NonSerialized] public List<EnvironmentItemView> instantiatedEnvironmentItem = new();
    [NonSerialized] public EnvironmentItemView? draggingObj;
    [NonSerialized] public EnvironmentDecoration? draggingObjBig;
    [NonSerialized] public EnvironmentDecoration? selectedItem;
    [NonSerialized] public EnvironmentItemView? selectedTerrain;
    [NonSerialized] public EnvironmentItemView? lastSelectedTerrain;
    [NonSerialized] public InputCheck? inputCheck;
    [NonSerialized] public bool showObjects = true;
    [NonSerialized] public bool isSqmMove;
    /// <summary>0 while terrain is painted, 1 while decorations are placed.</summary>
    [NonSerialized] public int mode;

    protected override void OnCreate()
    {
        base.OnCreate();
        // The surface lives with the screen; the terrain editor shows and hides it as its move bounds.
        if (MapEditorController.instance is { } editor && !editor.moveBounds.Exists()) editor.moveBounds = moveSurface;
    }

    static bool IsTutorial() => CinematicSystem.instance?.IsTutorial() ?? false;

    static bool OnIsland() =>
        (Maps.instance?.GetCurrentMap()?.sceneName ?? SceneManager.ActiveSceneName) == IslandScene;

    static void Refuse() => MsgInfoManager.instance?.Show("cant_acess_edit_mode", Types.MsgInfoPos.MIDDLE, false, false);

    // ---- opening and closing ----

    /// <summary>The tray's button: through the fade, whose middle opens the screen.</summary>
    public void ShowWithFade()
    {
        if (!OnIsland())
        {
            Refuse();
            return;
        }
        FadeController.instance?.Fade(Types.FadeAction.ENTER_ISLAND_EDIT, null, true, Types.PlayerInternalExternal.NONE);
    }

    /// <summary>The exit button: through the fade, whose middle closes the screen.</summary>
    public void ExitWithFade() =>
        FadeController.instance?.Fade(Types.FadeAction.EXIT_EDIT_MODE, null, false, Types.PlayerInternalExternal.NONE);

    public override void OnEscape()
    {
        if (!(FadeController.instance?.fading ?? false)) ExitWithFade();
    }

    public override void Show()
    {
        if (!OnIsland())
        {
            Refuse();
            return;
        }
        var hud = MainScreenManager.instance;
        // The tray's closing runs on the HUD, which is about to be hidden: it closes at once instead.
        if (hud is not null && hud.TrayOpen()) hud.constructionTray.OrNull()?.HideNow();
        if (!IsTutorial() && hud is not null)
        {
            hud.HideImportantScreen();
            hud.Hide();
        }
        var editor = MapEditorController.instance;
        if (editor is not null && !editor.moveBounds.Exists()) editor.moveBounds = moveSurface;
        if (editor is not null)
            foreach (var band in editor.waterFades)
                band.OrNull()?.Owner.SetActive(false);
        AdsManager.instance?.DestroyBanner();
        screen.OrNull()?.SetActive(true);
        editor?.areas.OrNull()?.SetActive(true);
        editor?.grid.OrNull()?.SetActive(true);
        BuildItems(true);
        ButtonSelected(0);
        SwitchToTerrainPaint();
    }

    public override void Hide()
    {
        Time.TimeScale = 1f;
        var hud = MainScreenManager.instance;
        if (!IsTutorial()) hud?.Show();
        var editor = MapEditorController.instance;
        if (editor is not null)
        {
            // The water's edge is found again around the land as it now lies.
            foreach (var band in editor.waterFades)
            {
                if (!band.Exists()) continue;
                band.Owner.SetActive(true);
                band.ClearTile();
                band.Build();
            }
            editor.areas.OrNull()?.SetActive(false);
            editor.grid.OrNull()?.SetActive(false);
            editor.moveBounds.OrNull()?.SetActive(false);
        }
        // The selection goes with the screen, so no decoration keeps its selected look.
        ClearSelectedItem();
        foreach (var card in instantiatedEnvironmentItem) EngineObject.Destroy(card.Owner);
        instantiatedEnvironmentItem.Clear();
        selectedTerrain = lastSelectedTerrain = null;
        LocalSettings.instance?.DeactiveAllEnvironmentSpaceChecker();
        screen.OrNull()?.SetActive(false);
        MainCamera.instance?.LeaveEditZoom();
        AdsManager.instance?.ShowBanner();
        if (!IsTutorial() && hud is not null)
        {
            hud.Show();
            hud.ShowImportantScreen();
        }
    }

    // ---- the palette ----

    public static bool IsTool(ItemValues? item) => item?.showName is EraserName or MoverName or WaterToolName;

    /// <summary>
    /// Builds the palette from the owned terrain items and decorations, the three tools always; a refresh keeps the
    /// tool cards, rebuilds the rest and carries the current tool over to its new card (none once it is used up).
    /// </summary>
    public void BuildItems(bool includeTools)
    {
        var current = GetDraggingReference()?.reference;
        foreach (var card in instantiatedEnvironmentItem.ToArray())
        {
            if (!includeTools && IsTool(card.reference)) continue;
            if (card == selectedTerrain) selectedTerrain = null;
            if (card == lastSelectedTerrain) lastSelectedTerrain = null;
            EngineObject.Destroy(card.Owner);
            instantiatedEnvironmentItem.Remove(card);
        }
        if (includeTools) instantiatedEnvironmentItem.Clear();

        foreach (var item in Items.instance?.items ?? [])
        {
            if (!item.Exists() || item.type is not (ItemType.ENVIRONMENT or ItemType.ENVIRONMENT_DECORATION)) continue;
            bool tool = IsTool(item);
            if (includeTools ? item.globalCount <= 0 && !tool : item.globalCount <= 0 || tool) continue;
            bool terrain = item.type == ItemType.ENVIRONMENT;
            var template = terrain ? itemBase : itemBase2;
            var parent = terrain ? content : content2;
            if (!template.Exists() || !parent.Exists()) continue;
            var made = SceneObject.Instantiate(template!.Owner, parent);
            made.SetActive(true);
            var card = made.GetComponent<EnvironmentItemView>()!;
            card.Build(item);
            instantiatedEnvironmentItem.Add(card);
            if (!includeTools && current is not null && item.showName == current.showName) card.Selected();
        }
        foreach (var card in instantiatedEnvironmentItem)
            if (IsTool(card.reference)) card.Owner.SetAsFirstSibling();
    }

    /// <summary>A tab button: no tool, every tab shown as not chosen but this one.</summary>
    public void ButtonSelected(int a)
    {
        ClearTool();
        foreach (var tab in furnButtons) tab.OrNull()?.NotSelected();
        if (a >= 0 && a < furnButtons.Length) furnButtons[a].OrNull()?.Selected();
    }

    void ClearTool()
    {
        selectedTerrain = null;
        lastSelectedTerrain.OrNull()?.Deselect();
    }

    public void SwitchToTerrainPaint() => SwitchMode(decoration: false);

    public void SwitchToDecoration() => SwitchMode(decoration: true);

    // Both modes start on "mover"; the decorations' space checkers are on only while they can be moved.
    void SwitchMode(bool decoration)
    {
        mode = decoration ? 1 : 0;
        ClearTool();
        SelectMover();
        sqmButton.OrNull()?.SetActive(decoration);
        dragItemScreen.OrNull()?.SetActive(decoration);
        paintScreen.OrNull()?.SetActive(!decoration);
        if (decoration) LocalSettings.instance?.ActiveAllEnvironmentSpaceChecker();
        else LocalSettings.instance?.DeactiveAllEnvironmentSpaceChecker();
    }

    /// <summary>Makes the card the tool; the card chosen before returns to its normal look.</summary>
    public void SelectTerrain(EnvironmentItemView envItem)
    {
        if (lastSelectedTerrain.Exists() && lastSelectedTerrain != envItem) lastSelectedTerrain!.Deselect();
        selectedTerrain = envItem;
        lastSelectedTerrain = envItem;
    }

    /// <summary>Chooses "mover", as a tap on its card would.</summary>
    public void SelectMover()
    {
        foreach (var card in instantiatedEnvironmentItem)
            if (card.Exists() && card.reference?.showName == MoverName)
            {
                card.Selected();
                return;
            }
    }

    /// <summary>A tap on a painting card: it becomes the tool, or, when it is already, "mover" takes over.</summary>
    public void ToolTapped(EnvironmentItemView card)
    {
        if (selectedTerrain == card)
        {
            selectedTerrain = lastSelectedTerrain = null;
            card.Deselect();
        }
        else
        {
            card.ShowSelected();
            SelectTerrain(card);
        }
        if (!selectedTerrain.Exists()) SelectMover();
        MapEditorController.instance?.moveBounds.OrNull()?.SetActive(selectedTerrain?.reference?.showName == MoverName);
    }

    /// <summary>The card whose tool the cells paint with: a dragged card, else the chosen tool, else none.</summary>
    public EnvironmentItemView? GetDraggingReference() =>
        draggingObj.Exists() ? draggingObj : selectedTerrain.Exists() ? selectedTerrain : null;

    public bool IsDragging() => draggingObj.Exists();

    /// <summary>Whether the pointer is over one of the screen's own panels (left and bottom edges inside).</summary>
    public bool IsOverUI() => IsOverUI(Input.PointerPosition);

    public bool IsOverUI(Vector2 pointer)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        foreach (var rect in blockRects)
        {
            if (!rect.Exists() || !rect!.Owner.ActiveSelf) continue;
            rect.GetWorldCorners(corners);
            if (pointer.X >= corners[0].X && pointer.X < corners[2].X && pointer.Y >= corners[0].Y && pointer.Y < corners[2].Y)
                return true;
        }
        return false;
    }

    // ---- the selected decoration ----

    public void ClearSelectedItem()
    {
        selectedButtons.OrNull()?.SetActive(false);
        rotateButton.OrNull()?.SetActive(false);
        removeButton.OrNull()?.SetActive(false);
        selectedItem = null;
    }

    /// <summary>The remove button: the selected decoration goes back to the inventory.</summary>
    public void RemoveSelected()
    {
        if (!selectedItem.Exists()) return;
        Remove(selectedItem!);
    }

    /// <summary>Returns a decoration to the inventory when it may be deleted.</summary>
    public void RemoveEnvironment(EnvironmentDecoration env)
    {
        if (!env.Exists() || !env.canDelete) return;
        Remove(env);
    }

    void Remove(EnvironmentDecoration env)
    {
        env.itemReference?.addGlobal();
        LocalSettings.instance?.environmentDecoration.Remove(env);
        EngineObject.Destroy(env.Owner);
        ClearSelectedItem();
        BuildItems(false);
    }

    public void Report(IDictionary<string, object?> values)
    {
        values["open"] = IsOpen();
        values["mode"] = mode == 0 ? "terrain" : "decoration";
        values["tool"] = selectedTerrain.Exists() ? selectedTerrain!.reference?.showName ?? "" : "";
        values["dragging"] = IsDragging();
        values["cards"] = instantiatedEnvironmentItem.Count(c => c.Exists());
    }
}
