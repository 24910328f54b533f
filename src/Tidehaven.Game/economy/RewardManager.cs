using Tidehaven.Engine;
using Tidehaven.Game.Core;

namespace Tidehaven.Game.Economy;

/// <summary>The reward popup. For now the least its closing animation needs: the moment a tap may close it.</summary>
public class RewardManager : Component
{
    static RewardManager? _instance;

    public static RewardManager? instance => Singleton.Find(ref _instance, includeInactive: true);

    /// <summary>Set once the popup's opening animation lets a tap close it.</summary>
    public bool canHide;

    protected override void OnCreate() => _instance = this;

    public void CanHide() => canHide = true;
}
