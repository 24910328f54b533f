using Tidehaven.Engine;
using Tidehaven.Game.Core;

namespace Tidehaven.Game.World;

/// <summary>The water and area effects of a map. For now the least the sounds need: the parent their copies go under.</summary>
public class AreaEffectManager : Component
{
    static AreaEffectManager? _instance;

    public static AreaEffectManager? instance => Singleton.Find(ref _instance, includeInactive: false);

    /// <summary>Where effect copies, sound copies among them, are put.</summary>
    public SceneObject? parent;

    protected override void OnCreate() => _instance = this;
}
