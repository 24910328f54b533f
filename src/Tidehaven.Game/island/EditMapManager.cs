using System.Collections;
using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Core.Behaviours;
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
    /// <summary>The world-anchored widget with the selection's buttons; it follows the selected decoration.</summary>
    public UIObject? uiObject;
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
    public Material? alphaMaterial;
    public Material? spritesDefault;
    /// <summary>The look of a decoration that overlaps something while it moves.</summary>
    public Material? spritesColor;
    public Material? spritesSelected;

    [NonSerialized] public List<EnvironmentItemView> instantiatedEnvironmentItem = new();
    [NonSerialized] public EnvironmentItemView? draggingObj;
    [NonSerialized] public EnvironmentDecoration? draggingObjBig;
    [NonSerialized] public EnvironmentDecoration? selectedItem;
    [NonSerialized] public Object3DTo2D? draggingObjBig3DTo2D;
    [NonSerialized] public RectTransform? draggingTransform;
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
        // A drag cut short by the close resolves like a drop; the selection goes with the screen, so no decoration
        // keeps its selected look.
        if (IsDragging()) StopDraggingUI();
        // A placed decoration moving when the screen closes ends its move as a release would: kept where it fits,
        // back where it started where it does not, so none is left following the pointer or standing on a tree.
        if (draggingObjBig.Exists())
        {
            if (draggingObjBig!.worldSpaceChecker is { } checker && checker.Exists()) checker.EndMove(this);
            else
            {
                draggingObjBig.moving = false;
                ClearGraggingObjBig();
            }
        }
        ClearSelectedItem();
        foreach (var card in instantiatedEnvironmentItem) EngineObject.Destroy(card.Owner);
        instantiatedEnvironmentItem.Clear();
        selectedTerrain = lastSelectedTerrain = null;
        ShowAllObjects();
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

    // ---- dragging ----

    public void HideSeeds() => environmentScreenAnimator.OrNull()?.Play(HideState);

    public void ShowSeeds() => environmentScreenAnimator.OrNull()?.Play(ShowState);

    /// <summary>A drag begins on a decoration card: a copy of the card and a new decoration follow the pointer.</summary>
    public void DragUI(EnvironmentItemView environmentItemView)
    {
        if (environmentItemView.reference is not { } item || item.objectReference is not { Length: > 0 } variants
            || !variants[0].Exists()) return;
        MapEditorController.instance?.moveBounds.OrNull()?.SetActive(false);
        HideSeeds();
        var copy = SceneObject.Instantiate(environmentItemView.Owner, screen).GetComponent<EnvironmentItemView>()!;
        if (copy.backgroundImg.Exists()) copy.backgroundImg!.Enabled = false;
        if (copy.img.Exists()) copy.img!.Enabled = false;
        copy.quantityBackgroundImg.OrNull()?.Owner.SetActive(false);
        copy.reference = item;
        draggingObj = copy;
        draggingTransform = copy.GetComponent<RectTransform>();
        var made = SceneObject.Instantiate(variants[0]!, LocalSettings.instance?.sceneObjectsParent);
        made.Name = made.Name.Replace("(Clone)", "");
        made.Position = Vector3.Zero;
        made.SetActive(true);
        draggingObjBig = made.GetComponent<EnvironmentDecoration>();
        if (draggingObjBig is not null)
        {
            // A variant the island's build never made is not tied to its item yet: without it the drop would cost
            // nothing and be saved as a map object, which the next start cannot find.
            draggingObjBig.itemReference ??= item;
            draggingObjBig.moving = true;
            draggingObjBig.EnableSpaceChecker();
        }
        draggingObjBig3DTo2D = HeightFollower(made);
        StartRoutine(FollowPalette());
    }

    static Object3DTo2D? HeightFollower(SceneObject o) =>
        o.GetComponent<Object3DTo2D>() ?? o.GetComponentInChildren<Object3DTo2D>(includeInactive: true);

    /// <summary>
    /// The palette drag ends: the new decoration is put down where it fits and destroyed where it does not, whether
    /// or not a cell was entered, so no unplaced copy is left following the pointer.
    /// </summary>
    public void StopDraggingUI()
    {
        if (inputCheck.Exists() && content2.Exists() && content2!.ActiveSelf) inputCheck!.OnWorldPointerUp();
        if (draggingObjBig.Exists())
        {
            var made = draggingObjBig!;
            draggingObjBig = null;
            draggingObjBig3DTo2D = null;
            if (made.CanPlace()) made.Place();
            else
            {
                EngineObject.Destroy(made.Owner);
                ClearSelectedItem();
            }
        }
        draggingObjBig = null;
        draggingObjBig3DTo2D = null;
        ShowSeeds();
        MapEditorController.instance?.moveBounds.OrNull()?.SetActive(true);
        if (draggingObj.Exists()) EngineObject.Destroy(draggingObj!.Owner);
        draggingObj = null;
        draggingTransform = null;
    }

    /// <summary>The unplaced decoration of a palette drag, which the island's save leaves out.</summary>
    public bool IsPaletteCopy(EnvironmentDecoration d) => draggingObj.Exists() && draggingObjBig == d;

    IEnumerator FollowPalette()
    {
        ClearSelectedItem();
        while (draggingObj.Exists())
        {
            var pointer = Input.PointerPosition;
            if (draggingTransform.Exists()) draggingTransform!.Position = pointer + new Vector2(draggingObj!.grabOffset.X, draggingObj.grabOffset.Y);
            FollowPointer(pointer);
            yield return null;
        }
    }

    /// <summary>A placed decoration starts to move with the pointer.</summary>
    public void SetGraggingObjBig(EnvironmentDecoration env)
    {
        draggingObjBig = env;
        draggingObjBig3DTo2D = HeightFollower(env.Owner);
        StartRoutine(FollowMove());
    }

    public EnvironmentDecoration? GetGraggingObjBig() => draggingObjBig;

    public void ClearGraggingObjBig()
    {
        draggingObjBig = null;
        draggingObjBig3DTo2D = null;
    }

    IEnumerator FollowMove()
    {
        ClearSelectedItem();
        while (draggingObjBig.Exists())
        {
            FollowPointer(Input.PointerPosition);
            yield return null;
        }
    }

    void FollowPointer(Vector2 pointer)
    {
        if (!draggingObjBig.Exists() || MainCamera.instance?.camera is not { } cam) return;
        var o = draggingObjBig!.Owner;
        o.Position = PointerToPosition(cam, pointer, o.Position.Y, isSqmMove);
        if (draggingObjBig3DTo2D.Exists()) draggingObjBig3DTo2D!.Enabled = true;
    }

    /// <summary>
    /// Where a dragged decoration stands for a pointer: the world point at depth 0, pushed back by the zoom (none at
    /// size 5.5), each axis snapped to the grid (halves to even) when snapping is on.
    /// </summary>
    public static Vector3 PointerToPosition(Camera cam, Vector2 pointer, float y, bool snap)
    {
        var w = cam.ScreenToWorld(new Vector3(pointer, 0));
        var p = new Vector3(w.X, y, w.Z + (cam.orthographicSize - 5.5f));
        return snap ? new Vector3(MathF.Round(p.X), MathF.Round(p.Y), MathF.Round(p.Z)) : p;
    }

    // ---- the selected decoration ----

    /// <summary>A press on a decoration selects it: its buttons show and it takes the selected look.</summary>
    public void JustSelectItem(EnvironmentDecoration env)
    {
        if (IsOverUI()) return;
        rotateButton.OrNull()?.SetActive(false);
        removeButton.OrNull()?.SetActive(false);
        selectedButtons.OrNull()?.SetActive(true);
        if (selectedItem.Exists() && selectedItem != env) selectedItem!.SetDeactivedState();
        selectedItem = env;
        if (uiObject.Exists())
        {
            uiObject!.obj = env.Owner;
            uiObject.Enabled = true;
        }
        rotateButton.OrNull()?.SetActive(CanRotate(env));
        removeButton.OrNull()?.SetActive(env.canDelete);
        env.SetActiveSelectedItem();
    }

    static bool CanRotate(EnvironmentDecoration? env) => env.Exists() && env!.itemReference?.objectReference is { Length: > 1 };

    public void ClearSelectedItem()
    {
        selectedButtons.OrNull()?.SetActive(false);
        rotateButton.OrNull()?.SetActive(false);
        removeButton.OrNull()?.SetActive(false);
        selectedItem.OrNull()?.SetDeactivedState();
        selectedItem = null;
        if (uiObject.Exists())
        {
            uiObject!.obj = null;
            uiObject.Enabled = false;
        }
    }

    /// <summary>Shows the selection's buttons again (an animation's event).</summary>
    public void ActiveSelectedDelayed()
    {
        selectedButtons.OrNull()?.SetActive(true);
        rotateButton.OrNull()?.SetActive(CanRotate(selectedItem));
        removeButton.OrNull()?.SetActive(selectedItem.Exists() && selectedItem!.canDelete);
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
        MyIsland.instance?.allEnvironmentDecorations.Remove(env.Owner);
        if (selectedItem == env) selectedItem = null;
        EngineObject.Destroy(env.Owner);
        ClearSelectedItem();
        BuildItems(false);
    }

    /// <summary>
    /// The rotate button: the selected decoration is replaced by its item's next variant, which takes its place in the
    /// island's lists, so floods and the mode switches reach the new one.
    /// </summary>
    public void RotateSelected()
    {
        if (!selectedItem.Exists() || selectedItem!.itemReference?.objectReference is not { Length: > 0 } variants) return;
        var old = selectedItem;
        int k = Array.FindIndex(variants, v => v.Exists() && v!.Name == old.Owner.Name);
        int next = k < 0 || k >= variants.Length - 1 ? 0 : k + 1;
        if (!variants[next].Exists()) return;
        Log.Info($"EditMapManager: rotated to variant {next}");
        var made = SceneObject.Instantiate(variants[next]!, LocalSettings.instance?.sceneObjectsParent);
        made.Name = made.Name.Replace("(Clone)", "");
        made.SetActive(true);
        made.Position = new Vector3(old.Owner.Position.X, 0, old.Owner.Position.Z);
        var env = made.GetComponent<EnvironmentDecoration>();
        if (MyIsland.instance is { } island)
        {
            int at = island.allEnvironmentDecorations.IndexOf(old.Owner);
            if (at >= 0) island.allEnvironmentDecorations[at] = made;
        }
        if (env is not null && LocalSettings.instance?.environmentDecoration is { } list)
        {
            int at = list.IndexOf(old);
            if (at >= 0) list[at] = env;
            // An earlier copy of the same entry (the build can list one twice) must not keep the old one either.
            list.RemoveAll(d => d == old);
        }
        EngineObject.Destroy(old.Owner);
        selectedItem = env;
        if (env is null) return;
        env.alreadyPut = true;
        env.itemReference ??= old.itemReference;
        env.EnableSpaceChecker();
        env.rot = next;
        if (uiObject.Exists()) uiObject!.obj = made;
    }

    // ---- view toggles ----

    /// <summary>Fades the sprites of every identified object, or shows them again; the decoration looks stay.</summary>
    public void ToogleShowObjects()
    {
        showObjects = !showObjects;
        xButton.OrNull()?.SetActive(!showObjects);
        var (from, to) = showObjects ? (alphaMaterial, spritesDefault) : (spritesDefault, alphaMaterial);
        SwapIdentified(from, to);
    }

    public void ShowAllObjects()
    {
        SwapIdentified(alphaMaterial, spritesDefault);
        showObjects = true;
    }

    void SwapIdentified(Material? from, Material? to)
    {
        if (from is null || to is null) return;
        foreach (var id in Runtime.Current.FindAll<Identifier>(includeInactive: true))
            foreach (var r in id.Owner.GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
                if (Shared(r, spritesDefault) == from) r.material = to;
    }

    /// <summary>The material a sprite draws with for the looks: one without a material of its own draws with the normal one.</summary>
    public static Material? Shared(Renderer r, Material? normal) => r.material ?? normal;

    public void ToogleSQMMove()
    {
        isSqmMove = !isSqmMove;
        if (freeSqmText.Length > 0) freeSqmText[0].OrNull()?.SetActive(!isSqmMove);
        if (freeSqmText.Length > 1) freeSqmText[1].OrNull()?.SetActive(isSqmMove);
    }

    public void Report(IDictionary<string, object?> values)
    {
        values["open"] = IsOpen();
        values["mode"] = mode == 0 ? "terrain" : "decoration";
        values["tool"] = selectedTerrain.Exists() ? selectedTerrain!.reference?.showName ?? "" : "";
        values["dragging"] = IsDragging();
        values["cards"] = instantiatedEnvironmentItem.Count(c => c.Exists());
        values["selected"] = selectedItem.Exists() ? selectedItem!.itemReference?.name ?? selectedItem.Owner.Name : "";
        values["snap"] = isSqmMove;
        // The look of what follows the pointer: a new decoration out of the palette, or a placed one being moved.
        values["moving"] = draggingObjBig.Exists() ? draggingObjBig!.Look() : "";
    }
}
