using Tidehaven.Engine;
using Tidehaven.Game.Shop;

namespace Tidehaven.Game.Pouch;

/// <summary>The pouch's look: its tab bar, the inventory's sub-tabs, the crafting list and the row of spell slots.</summary>
public class PouchView : PanelView
{
    public Animator? animator;
    public ButtonManager? mainTabs;
    public ButtonManager? subTabs;
    public ItemGenerator? craftList;
    public Component? slotButtons;

    public override void Close() => GetComponentInParent<PouchManager>(includeInactive: true)?.HidePouch();
}
