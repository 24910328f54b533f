using Tidehaven.Engine;
using Tidehaven.Game.Core;

namespace Tidehaven.Game.World;

/// <summary>The tap-target marker. For now the least the animation events need: the kind of target it marks.</summary>
public class TargetManager : Component
{
    static TargetManager? _instance;

    public static TargetManager? instance => Singleton.Find(ref _instance, includeInactive: true);

    public Types.ActionType reference = Types.ActionType.NONE;

    protected override void OnCreate() => _instance = this;
}
