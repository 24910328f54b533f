using Tidehaven.Engine;
using Tidehaven.Game.Core;

namespace Tidehaven.Game.Interior;

/// <summary>The interior edit screen. For now what the save gate and the clock read: its two panels.</summary>
public class MyShipScreen : Component
{
    static MyShipScreen? _instance;

    /// <summary>The registered screen, else the first one in the loaded scenes, inactive ones included.</summary>
    public static MyShipScreen? instance => Singleton.Find(ref _instance, includeInactive: true);

    /// <summary>The main panel.</summary>
    public SceneObject? screen;
    /// <summary>The second panel.</summary>
    public SceneObject? screen2;

    protected override void OnCreate() => _instance = this;

    /// <summary>Set while the house interior is shown for editing.</summary>
    [NonSerialized] public bool viewingHouse;

    /// <summary>Opens the house interior view for editing.</summary>
    public void EditHouse()
    {
        viewingHouse = true;
        screen2.OrNull()?.SetActive(true);
    }

    /// <summary>Opens the boat interior edit screen.</summary>
    public void show() => screen.OrNull()?.SetActive(true);

    /// <summary>Closes both interior panels.</summary>
    public void close()
    {
        viewingHouse = false;
        screen.OrNull()?.SetActive(false);
        screen2.OrNull()?.SetActive(false);
    }
}
