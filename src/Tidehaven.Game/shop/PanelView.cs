using Tidehaven.Engine;
using Tidehaven.Game.Pouch;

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

    /// <summary>The close button: closes whichever panel the view belongs to.</summary>
    public void Close()
    {
        if (GetComponentInParent<PouchManager>(includeInactive: true) is { } pouch) pouch.HidePouch();
        else if (GetComponentInParent<ShopScreenManager>(includeInactive: true) is { } shop) shop.Hide();
        else GetComponentInParent<UI.AvatarScreenManager>(includeInactive: true)?.Hide();
    }

    // The avatar panel's body buttons: they change the character's body.
    public void SetMale() => GetComponentInParent<UI.AvatarScreenManager>(includeInactive: true)?.SetMale(false);
    public void SetFemale() => GetComponentInParent<UI.AvatarScreenManager>(includeInactive: true)?.SetFemale(false);

    /// <summary>The closing animation's last event.</summary>
    public void HideScreen() => Owner.Parent.OrNull()?.SetActive(false);
}
