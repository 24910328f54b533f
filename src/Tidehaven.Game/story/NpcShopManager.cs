using Tidehaven.Engine;
using Tidehaven.Game.Core;

namespace Tidehaven.Game.Story;

/// <summary>The NPC shop. For now the least its closing animation needs: its screen.</summary>
public class NpcShopManager : Component
{
    static NpcShopManager? _instance;

    public static NpcShopManager? instance => Singleton.Find(ref _instance, includeInactive: true);

    /// <summary>The screen's root object, active while it is open.</summary>
    public SceneObject? screen;

    protected override void OnCreate() => _instance = this;
}
