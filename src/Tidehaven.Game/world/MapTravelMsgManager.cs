using Tidehaven.Engine;
using Tidehaven.Game.Core;

namespace Tidehaven.Game.World;

/// <summary>The world map's travel popup. For now the least the loader calls: its animator, which has a "Hide" state.</summary>
public class MapTravelMsgManager : Component
{
    static MapTravelMsgManager? _instance;

    public static MapTravelMsgManager? instance => Singleton.Find(ref _instance, includeInactive: true);

    public Animator? animator;

    protected override void OnCreate() => _instance = this;
}
