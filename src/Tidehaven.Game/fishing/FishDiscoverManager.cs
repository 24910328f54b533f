using Tidehaven.Engine;
using Tidehaven.Game.Core;

namespace Tidehaven.Game.Fishing;

/// <summary>The new-fish card. For now the least its animation needs: the moment a tap may close it.</summary>
public class FishDiscoverManager : Component
{
    static FishDiscoverManager? _instance;

    public static FishDiscoverManager? instance => Singleton.Find(ref _instance, includeInactive: true);

    /// <summary>Set once the card's opening animation lets a tap close it.</summary>
    public bool canHide;

    protected override void OnCreate() => _instance = this;

    public void CanHide() => canHide = true;

    /// <summary>The fish whose card was last asked for; the card itself comes with the battle's aftermath.</summary>
    [NonSerialized] public InBattleFish? shown;

    /// <summary>Shows the new-fish card of a catch.</summary>
    public void Show(InBattleFish fish) => shown = fish;
}
