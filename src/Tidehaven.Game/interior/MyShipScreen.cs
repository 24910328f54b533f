using Tidehaven.Engine;
using Tidehaven.Game.Core;

namespace Tidehaven.Game.Interior;

/// <summary>The interior edit screen. For now what the save gate and the clock read: its two panels.</summary>
[ScreenRole(Blocks.Time | Blocks.Saving | Blocks.Walking | Blocks.LevelUp | Blocks.CameraFollow | Blocks.IndoorBounds,
    Needed = Blocks.Saving)]
public class MyShipScreen : ScreenManager<MyShipScreen>
{
    /// <summary>The questions for which the second panel counts as the screen being open too.</summary>
    public const Blocks SecondPanelBlocks = Blocks.Saving | Blocks.CameraFollow | Blocks.IndoorBounds;

    /// <summary>The second panel.</summary>
    public SceneObject? screen2;

    /// <summary>Set while the house interior is shown for editing.</summary>
    [NonSerialized] public bool viewingHouse;

    public override bool IsOpenFor(Blocks gate) => IsOpen() || ((gate & SecondPanelBlocks) != 0 && Singleton.IsOpen(screen2));

    /// <summary>Opens the house interior view for editing.</summary>
    public void EditHouse()
    {
        viewingHouse = true;
        screen2.OrNull()?.SetActive(true);
    }

    /// <summary>Opens the boat interior edit screen.</summary>
    public void show() => Show();

    /// <summary>Closes both interior panels.</summary>
    public void close()
    {
        viewingHouse = false;
        Hide();
        screen2.OrNull()?.SetActive(false);
    }
}
