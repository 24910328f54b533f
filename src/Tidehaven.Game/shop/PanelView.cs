using Tidehaven.Engine;

namespace Tidehaven.Game.Shop;

/// <summary>
/// The root of a panel's authored look: what its manager needs from it, and the end of its closing animation,
/// which switches the panel's screen (the view's parent) off.
/// </summary>
public class PanelView : Component
{
    public ButtonManager? mainTabs;
    public ButtonManager? subTabs;
    public ButtonManager? subTabs2;
    public Animator? animator;
    public ItemGenerator? craftList;
    public Component? slotButtons;
    /// <summary>The avatar panel's skin list and its parts.</summary>
    public ItemGenerator? list;
    public Text? nameText;
    public SceneObject? maleChecker;
    public SceneObject? femaleChecker;
    public Image? malePreview;
    public Image? femalePreview;

    /// <summary>The closing animation's last event.</summary>
    public void HideScreen() => Owner.Parent.OrNull()?.SetActive(false);
}
