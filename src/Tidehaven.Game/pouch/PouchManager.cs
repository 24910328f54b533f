using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Services;
using Tidehaven.Game.Shop;
using Tidehaven.Game.UI;

namespace Tidehaven.Game.Pouch;

/// <summary>
/// The pouch: the inventory on sub-tabs, the rods, the spell cards and the crafting list, on tabs. Open from its
/// opening until its closing animation switches the screen off.
/// </summary>
[InstanceLookup(ManagerLookup.IncludeInactive)]
[ScreenRole(Blocks.Walking | Blocks.LevelUp | Blocks.SubCanvas | Blocks.Panels, Escape = true)]
public class PouchManager : ScreenManager<PouchManager>, IReportState
{
    public const string ViewTemplate = "PouchScreen";

    public ButtonManager? mainButtonManager;
    public ButtonManager? inventorySubButtonManager;
    /// <summary>The row of spell slot buttons, rebuilt at each opening.</summary>
    public Component? skillButtonManager;
    public Animator? animator;
    /// <summary>The crafting list; bought recipes are added to it.</summary>
    public ItemGenerator? craftItemGenerator;
    /// <summary>Every spell card, registered as it is made; never emptied.</summary>
    [NonSerialized] public List<ICardView> skillCardView = new();

    protected override void OnCreate()
    {
        base.OnCreate();
        if (ScreenView.Place(screen, ViewTemplate)?.GetComponent<PouchView>() is { } view)
        {
            mainButtonManager ??= view.mainTabs;
            inventorySubButtonManager ??= view.subTabs;
            animator ??= view.animator;
            craftItemGenerator ??= view.craftList;
            skillButtonManager ??= view.slotButtons;
        }
        screen.OrNull()?.SetActive(false);
    }

    public override void Show() => ShowPouch();

    public void ShowPouch()
    {
        ShowPouch(0, 0);
        (skillButtonManager as ISlotButtons)?.Build();
    }

    public void ShowPouch(int menuId, int subMenuId)
    {
        screen.OrNull()?.SetActive(true);
        animator.OrNull()?.Play("Play", 0, 0f);
        mainButtonManager.OrNull()?.ActiveButton(menuId);
        if (menuId == 0) inventorySubButtonManager.OrNull()?.ActiveButton(subMenuId);
        Panels.Opened();
    }

    /// <summary>Shows the inventory sub-tab; the pouch's inventory tab stays chosen.</summary>
    public void ShowInventoryTab(int subMenuId) => inventorySubButtonManager.OrNull()?.ActiveButton(subMenuId);

    public override void Hide() => HidePouch();

    public void HidePouch()
    {
        if (!IsOpen()) return;
        Panels.Closing(animator, screen);
    }

    /// <summary>Open but playing its closing animation: a press of I or B opens it again.</summary>
    public bool IsClosing() => IsOpen() && animator.Exists() && animator!.Enabled && animator.IsInState("Hide");

    /// <summary>The pouch keys: each press turns the pouch, also while it opens or closes.</summary>
    public void Toggle()
    {
        if (IsClosing()) ShowPouch();
        else if (IsOpen()) HidePouch();
        else if (!ScreenRoster.Blocked(Blocks.Panels)) ShowPouch();
    }

    /// <summary>Called at the end of the closing animation.</summary>
    public void HideScreen() => screen.OrNull()?.SetActive(false);

    public void UpdateAllCardView()
    {
        foreach (var card in skillCardView.ToList())
            if (card is not Component c || c.Exists()) card.UpdateCard();
    }

    public void Report(IDictionary<string, object?> values)
    {
        values["open"] = IsOpen();
        values["tab"] = mainButtonManager.OrNull()?.Chosen();
        values["subTab"] = inventorySubButtonManager.OrNull()?.Chosen();
    }
}
