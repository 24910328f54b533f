using Tidehaven.Engine;

namespace Tidehaven.Game.World;

/// <summary>The sailing boat. For now the least the fades need: landing ends the drive.</summary>
public class Ship : Component
{
    /// <summary>The current boat; set at creation.</summary>
    public static Ship? instance;

    protected override void OnCreate() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The landing step at mid-fade: the player leaves the boat.</summary>
    public void LandHere() => Player.instance?.EndDrive();
}
