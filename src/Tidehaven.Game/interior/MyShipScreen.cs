using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Services;
using Tidehaven.Game.Shop;
using Tidehaven.Game.Story;
using Tidehaven.Game.UI;
using Tidehaven.Game.World.Boats;
using Tidehaven.Game.World.Objects;

namespace Tidehaven.Game.Interior;

/// <summary>
/// The interior edit screen: opens and closes the boat's and the house's edit views (through the fade from the
/// tray's buttons), hides the HUD and the banner around them, owns the furniture panel with its tabs and its two
/// lists, builds the current boat's interior, and enters and leaves the boat colour mode. Its
/// <see cref="ScreenManager{T}.screen"/> is the boat interior's first child, on while the boat is edited; its
/// <see cref="screen2"/> is the edit view's panel, on in both views, so house editing holds the gates too.
/// </summary>
[ScreenRole(Blocks.Time | Blocks.Saving | Blocks.Walking | Blocks.LevelUp | Blocks.SubCanvas | Blocks.Panels | Blocks.CameraFollow | Blocks.IndoorBounds,
    Needed = Blocks.Saving, Escape = true)]
public class MyShipScreen : ScreenManager<MyShipScreen>, IReportState
{
    /// <summary>The questions for which the second panel counts as the screen being open too.</summary>
    public const Blocks SecondPanelBlocks = Blocks.Saving | Blocks.SubCanvas | Blocks.Panels | Blocks.CameraFollow | Blocks.IndoorBounds;
    /// <summary>The wait before the last chosen tab is clicked again, in real seconds.</summary>
    public const float TabRestoreSeconds = 0.1f;
    public const string MyIslandScene = "MyIsland";
    public const string DropAreaName = "DropArea";

    /// <summary>The area of the world's collectable drops, hidden while editing.</summary>
    public SceneObject? dropArea;
    /// <summary>The edit view's panel.</summary>
    public SceneObject? screen2;
    /// <summary>The furniture panel's tabs: tab 1 shows the boats; tab 0 is lit with any tab from 3 up.</summary>
    public FurnButton?[] furnButtons = Array.Empty<FurnButton?>();
    public ItemGenerator? itemsListView;
    public ItemGenerator? shipsListView;
    public SceneObject? floorButtons;
    public SceneObject? tabsButtons;
    public SceneObject? boatButton;
    public SceneObject? colorButton;
    public ShowHideFurnitureButton? showHideArea;
    [NonSerialized] public Types.EditType editMode = Types.EditType.NONE;
    /// <summary>The tab chosen last, -1 before any; the next opening clicks it again.</summary>
    [NonSerialized] public int lastSelected = -1;

    // The edit view's panel alone (the house being edited) holds the second-panel gates and takes Escape.
    public override bool IsOpenFor(Blocks gate) =>
        IsOpen() || ((gate == Blocks.None || (gate & SecondPanelBlocks) != 0) && Singleton.IsOpen(screen2));

    public bool colorMode => ShipColorManager.instance is { } colours && colours.IsOpen();

    public void Report(IDictionary<string, object?> values)
    {
        values["open"] = editMode != Types.EditType.NONE;
        values["editMode"] = editMode.ToString();
        values["tab"] = lastSelected;
        values["deck"] = MyShip.Focused() is { } interior ? interior.ChosenFloor() : -1;
        values["colorMode"] = colorMode;
    }

    // Escape leaves editing through the fade (the colour screen above takes it first while open).
    public override void OnEscape()
    {
        if (colorMode) ShipColorManager.instance!.CancelAndExit();
        else if (editMode != Types.EditType.NONE && !(FadeController.instance?.fading ?? false)) CloseWithFade();
    }

    static bool IsTutorial() => CinematicSystem.instance?.IsTutorial() ?? false;

    // The house takes the focus once the view switch has put it into edit mode.
    // The view switch's house view, not the house controller's mode: a house save or load also sets that for a moment.
    static bool HouseInEditMode() => ScreensManager.instance is { editingHouse: true };

    /// <summary>Opens the boat edit view; while the house is edited, the house edit view.</summary>
    public void show()
    {
        if (HouseInEditMode())
        {
            EditHouse();
            return;
        }
        Open(Types.EditType.BOAT);
    }

    /// <summary>Opens the house edit view.</summary>
    public void EditHouse() => Open(Types.EditType.HOUSE);

    void Open(Types.EditType mode)
    {
        bool boat = mode == Types.EditType.BOAT;
        if (!dropArea.Exists()) dropArea = DropSpawnManager.instance?.Owner;
        dropArea.OrNull()?.SetActive(false);
        screen.OrNull()?.SetActive(boat);
        AdsManager.instance?.DestroyBanner();
        var hud = MainScreenManager.instance;
        // Either view shuts an open tray, so the HUD comes back with it closed. Its closing runs on the HUD, which is
        // about to be hidden: it closes at once instead.
        if (!IsTutorial() && hud is not null && hud.TrayOpen()) hud.constructionTray!.HideNow();
        if (!IsTutorial() && hud is not null)
        {
            hud.HideImportantScreen();
            hud.Hide();
        }
        ScreensManager.instance?.show((int)(boat ? ScreensManager.screens.MYSHIP : ScreensManager.screens.MYHOUSE));
        if (hud is not null && hud.TrayOpen()) hud.HideConstructionTray(true);
        editMode = mode;
        boatButton.OrNull()?.SetActive(boat);
        colorButton.OrNull()?.SetActive(boat && (Ships.instance?.GetActual()?.canChangeColor ?? false));
        var interior = MyShip.Focused();
        FloorsButtons.instance?.UpdateFloorButtons(interior?.floors.Length ?? 0);
        // The view opens on the interior's current deck, its first when none was chosen (a new map, another boat).
        // Switching to it even when its maps are current already gives it the floor tiles that drags and turns test
        // against: a house whose load made deck 0 current has none before.
        if (interior is { floors.Length: > 0 }) FloorsButtons.instance?.SelectedButton(Math.Max(0, interior.ChosenFloor()));
        After(TabRestoreSeconds, RestoreTab, realTime: true);
    }

    void RestoreTab()
    {
        int tab = lastSelected < 0 ? 0 : lastSelected;
        if (tab < furnButtons.Length && furnButtons[tab].Exists() && furnButtons[tab]!.GetComponent<Button>() is { } button)
            button.onClick.Invoke();
        else if (tab < furnButtons.Length) ButtonSelected(tab);
    }

    /// <summary>Leaves editing.</summary>
    public void close()
    {
        if (!dropArea.Exists()) dropArea = Runtime.Current.Find(DropAreaName);
        dropArea.OrNull()?.SetActive(true);
        if (Core.Game.instance is { selected: not null } game) game.selected = null;
        editMode = Types.EditType.NONE;
        screen.OrNull()?.SetActive(false);
        AdsManager.instance?.ShowBanner();
        if (!IsTutorial() && MainScreenManager.instance is { } hud)
        {
            hud.ShowImportantScreen();
            hud.Show();
        }
        ScreensManager.instance?.show((int)ScreensManager.screens.MAIN);
        Ship.instance?.BuildMobile();
    }

    // ---- the tray's buttons and the close button ----

    public void EditBoatWithFade()
    {
        FadeController.instance?.Fade(Types.FadeAction.ENTER_BOAT_EDIT, null, true, Types.PlayerInternalExternal.NONE);
        SetPanelsUsable(true);
    }

    public void EditHouseWithFade()
    {
        if (Maps.instance?.GetCurrentMap()?.sceneName != MyIslandScene && Engine.SceneManager.ActiveSceneName != MyIslandScene)
        {
            MsgInfoManager.instance?.Show("cant_acess_edit_mode", Types.MsgInfoPos.MIDDLE, false, false);
            return;
        }
        FadeController.instance?.Fade(Types.FadeAction.ENTER_HOUSE_EDIT, null, true, Types.PlayerInternalExternal.NONE);
        SetPanelsUsable(true);
    }

    public void CloseWithFade() =>
        FadeController.instance?.Fade(Types.FadeAction.EXIT_EDIT_MODE, null, false, Types.PlayerInternalExternal.NONE);

    void SetPanelsUsable(bool on)
    {
        if (showHideArea.Exists() && showHideArea!.GetComponent<Button>() is { } slide) slide.interactable = on;
        floorButtons.OrNull()?.SetActive(on);
        tabsButtons.OrNull()?.SetActive(on);
    }

    // ---- tabs ----

    /// <summary>Chooses tab <paramref name="a"/>: tab 1 the boat list, any other the furniture list.</summary>
    public void ButtonSelected(int a)
    {
        if (a < 0 || a >= furnButtons.Length) return;
        itemsListView.OrNull()?.Owner.SetActive(a != 1);
        shipsListView.OrNull()?.Owner.SetActive(a == 1);
        foreach (var tab in furnButtons) tab.OrNull()?.NotSelected();
        furnButtons[a].OrNull()?.Selected();
        if (a == 0 || a >= 3) furnButtons[0].OrNull()?.Selected();
        lastSelected = a;
    }

    /// <summary>Tab 0 is lit for tab 0 and every tab from 3 up.</summary>
    public static bool TabZeroLit(int a) => a == 0 || a >= 3;

    // ---- the boat's interior ----

    /// <summary>Replaces the boat interior with a new copy of <paramref name="ship"/>'s template at the world origin.</summary>
    public void BuildInterior(ShipSettings ship)
    {
        if (Ships.instance is not { } ships) return;
        if (ships.currentShip.Exists()) EngineObject.Destroy(ships.currentShip);
        ships.currentShip = null;
        if (!ship.interior.Exists()) return;
        var copy = SceneObject.Instantiate(ship.interior!, Vector3.Zero, Quaternion.Identity);
        copy.Name = ship.uniqueName + "Interior";
        screen = copy.ChildCount > 0 ? copy.GetChild(0) : null;
        ships.currentShip = copy;
    }

    // ---- the colour mode ----

    public void SetBoatChangeColor()
    {
        showHideArea.OrNull()?.ForceHide();
        if (showHideArea.Exists() && showHideArea!.GetComponent<Button>() is { } slide) slide.interactable = false;
        floorButtons.OrNull()?.SetActive(false);
        tabsButtons.OrNull()?.SetActive(false);
        ShipColorManager.instance?.Show();
    }

    public void ExitBoatChangeColor()
    {
        showHideArea.OrNull()?.ForceShow();
        SetPanelsUsable(true);
        ShipColorManager.instance?.Hide();
        ButtonSelected(0);
    }
}
