using Tidehaven.Engine;

namespace Tidehaven.Game.Shop;

/// <summary>One tab of a tab bar: its chosen and not-chosen looks and the page shown while it is chosen.</summary>
public class ButtonController : Component
{
    public SceneObject? activeButton;
    public SceneObject? deactiveButton;
    public SceneObject? screenReference;
    /// <summary>Choosing the tab asks for an interstitial advert.</summary>
    public bool showInterestial;
    /// <summary>The tab is not available yet: choosing it says so and changes nothing.</summary>
    public bool inDevelopment;
}
