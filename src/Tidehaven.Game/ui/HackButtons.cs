using Tidehaven.Engine;

namespace Tidehaven.Game.UI;

/// <summary>The developer overlay: the player switches its canvases off when it boards or leaves the boat, and the boat writes its speed here.</summary>
public class HackButtons : Component
{
    public static HackButtons? instance;

    public Canvas? canvas;
    public Canvas? boatCanvas;
    public Text? velocityReferenceText;

    protected override void OnCreate() => instance = this;
}
