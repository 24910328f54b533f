using Tidehaven.Engine;

namespace Tidehaven.Game.Shop;

/// <summary>The shop's look: its tab bar and the two sub-tab bars (selling, and the home pieces).</summary>
public class ShopView : PanelView
{
    public Animator? animator;
    public ButtonManager? mainTabs;
    public ButtonManager? sellTabs;
    public ButtonManager? yardTabs;

    public override void Close() => GetComponentInParent<ShopScreenManager>(includeInactive: true)?.Hide();
}
