using Tidehaven.Engine;

namespace Tidehaven.Game.Fishing;

/// <summary>Marks the object of a fishable water tile; the automatic cast search looks for it.</summary>
public class FishingWater : Component
{
    public Animator? animator;

    public void disableAnimator()
    {
        if (animator.Exists()) animator!.Enabled = false;
    }
}
