using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Interior;
using Tidehaven.Game.World.Boats;
using Tidehaven.Game.World.Players;

namespace Tidehaven.Game.UI;

/// <summary>
/// Switches between the world view and the two interior edit views: turns the view objects on and off, hides the
/// player and the boat while an interior is edited, and changes what the camera draws and what takes the taps.
/// </summary>
public class ScreensManager : Component
{
#pragma warning disable CS8981 // the views keep the name the rest of the game uses
    public enum screens { MAIN = 0, MYSHIP = 1, MYHOUSE = 2 }
#pragma warning restore CS8981

    static ScreensManager? _instance;

    public static ScreensManager? instance => Singleton.Find(ref _instance, includeInactive: true);

    /// <summary>The view objects: 1 is the interior edit view, 3 and 4 parts of the world view; the rest are only switched off.</summary>
    public SceneObject?[] screenObj = [];
    public SceneObject? worldClickEvent;
    public SceneObject? shipClickEvent;
    public SceneObject? dayNightFade;
    [NonSerialized] public bool editingHouse;

    protected override void OnCreate() => _instance = this;

    protected override void OnStart()
    {
        if (Player.instance is null)
        {
            if (!LoadScreenManager.objectToEnable.Contains(Owner)) LoadScreenManager.objectToEnable.Add(Owner);
            Owner.SetActive(false);
            return;
        }
        hideAll();
        show((int)screens.MAIN);
    }

    public void show(int s)
    {
        hideAll();
        switch ((screens)s)
        {
            case screens.MYHOUSE:
                editingHouse = true;
                HouseController.instance?.SetEditMode();
                ShowInterior();
                break;
            case screens.MYSHIP:
                editingHouse = false;
                HouseController.instance?.ResetHouse();
                ShowInterior();
                break;
            case screens.MAIN:
                editingHouse = false;
                HouseController.instance?.ResetHouse();
                SetScreen(3, true);
                SetScreen(4, true);
                SetWorldBodies(true);
                if (MainCamera.instance is { } main)
                {
                    main.focusPlayer(false);
                    if (main.camera.Exists()) main.camera!.cullingMask = main.normalMask;
                }
                worldClickEvent.OrNull()?.SetActive(true);
                shipClickEvent.OrNull()?.SetActive(true);
                dayNightFade.OrNull()?.SetActive(true);
                break;
        }
    }

    void ShowInterior()
    {
        SetScreen(1, true);
        SetScreen(3, false);
        SetScreen(4, false);
        SetWorldBodies(false);
        var main = MainCamera.instance;
        // The camera stands over the focused interior's first deck.
        if (main is not null && MyShip.Focused() is { floors.Length: > 0 } interior && interior.floors[0]?.bounds is { } bounds && bounds.Exists())
            main.zeroPos(bounds.Owner.Position);
        if (main is not null && main.camera.Exists()) main.camera!.cullingMask = main.myShipMask;
        worldClickEvent.OrNull()?.SetActive(false);
        shipClickEvent.OrNull()?.SetActive(true);
        dayNightFade.OrNull()?.SetActive(false);
    }

    // The boat's components stay off while an interior is edited.
    static void SetWorldBodies(bool on)
    {
        Player.instance?.Owner.SetActive(on);
        if (Ship.instance.Exists()) Ship.instance!.Owner.SetActive(on);
    }

    public void hideAll()
    {
        foreach (var o in screenObj) o.OrNull()?.SetActive(false);
    }

    public void SetScreen(int index, bool state)
    {
        if (index < 0 || index >= screenObj.Length || !screenObj[index].Exists()) return;
        if (screenObj[index]!.ActiveSelf != state) screenObj[index]!.SetActive(state);
    }

    public bool isActiveScreen(int screenObjIndex) =>
        screenObjIndex >= 0 && screenObjIndex < screenObj.Length && Singleton.IsOpen(screenObj[screenObjIndex]);
}
