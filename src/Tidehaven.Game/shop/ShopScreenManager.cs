using Tidehaven.Engine;
using Tidehaven.Game.Core;

namespace Tidehaven.Game.Shop;

/// <summary>
/// The shop: the catalogue shops on main tabs, with two sub-tab bars. Open from its opening until its closing
/// animation switches the screen off.
/// </summary>
[InstanceLookup(ManagerLookup.ActiveOnly)]
[ScreenRole(Blocks.Walking | Blocks.LevelUp | Blocks.SubCanvas | Blocks.Panels, Escape = true)]
public class ShopScreenManager : ScreenManager<ShopScreenManager>, IReportState
{
    public const string ViewTemplate = "ShopScreen";
    /// <summary>The tab the HUD's money and gem buttons open: selling the catch and the goods.</summary>
    public const int SellTab = 6;

    public Animator? animator;
    public ButtonManager? mainButtonManager;
    public ButtonManager? inventorySubButtonManager;
    public ButtonManager? yardSubButtonManager;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (ScreenView.Place(screen, ViewTemplate)?.GetComponent<ShopView>() is { } view)
        {
            mainButtonManager ??= view.mainTabs;
            inventorySubButtonManager ??= view.sellTabs;
            yardSubButtonManager ??= view.yardTabs;
            animator ??= view.animator;
        }
        screen.OrNull()?.SetActive(false);
    }

    public override void Show() => Show(0);

    public void Show(int menuID)
    {
        screen.OrNull()?.SetActive(true);
        animator.OrNull()?.Play("Play", 0, 0f);
        mainButtonManager.OrNull()?.ActiveButton(menuID);
        inventorySubButtonManager.OrNull()?.ActiveButton(0);
        yardSubButtonManager.OrNull()?.ActiveButton(0);
        Panels.Opened();
    }

    public override void Hide()
    {
        if (!IsOpen()) return;
        Panels.Closing(animator, screen);
    }

    public void Report(IDictionary<string, object?> values)
    {
        values["open"] = IsOpen();
        values["tab"] = mainButtonManager.OrNull()?.Chosen();
        values["subTab"] = inventorySubButtonManager.OrNull()?.Chosen();
        values["yardTab"] = yardSubButtonManager.OrNull()?.Chosen();
    }
}
