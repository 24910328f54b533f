using Tidehaven.Engine;

namespace Tidehaven.Game.Shop;

/// <summary>
/// The root of a full-screen panel's authored look (the shop's, the pouch's, the avatar panel's): its close button,
/// and the end of its closing animation, which switches the panel's screen (the view's parent) off.
/// </summary>
public abstract class PanelView : Component
{
    /// <summary>The close button: closes the panel the view belongs to.</summary>
    public abstract void Close();

    /// <summary>The closing animation's last event.</summary>
    public void HideScreen() => Owner.Parent.OrNull()?.SetActive(false);
}
