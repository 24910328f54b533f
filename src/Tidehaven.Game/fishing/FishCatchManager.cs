using Tidehaven.Engine;

namespace Tidehaven.Game.Fishing;

/// <summary>The fishing battle. For now what the save gate and the clock read: its instance and its screen.</summary>
public class FishCatchManager : Component
{
    /// <summary>Set at creation; read without a scene search.</summary>
    public static FishCatchManager? instance;

    /// <summary>The battle screen, active while a fight runs.</summary>
    public SceneObject? screen;

    protected override void OnCreate() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The battle screen's animator (the bool "Push").</summary>
    public Animator? fishAnimator;
    /// <summary>The player's pose on the battle screen.</summary>
    public Character? maleSkeletonGraphic;
}
