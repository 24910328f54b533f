using Tidehaven.Engine;
using Tidehaven.Game.Core;

namespace Tidehaven.Game.Fishing;

/// <summary>The fishing battle. For now what the save gate and the clock read: its instance and its screen.</summary>
[InstanceLookup(ManagerLookup.RegisteredOnly)]
public class FishCatchManager : ScreenManager<FishCatchManager>
{
    /// <summary>The battle screen's animator (the bool "Push").</summary>
    public Animator? fishAnimator;
    /// <summary>The player's pose on the battle screen.</summary>
    public Character? maleSkeletonGraphic;
}
