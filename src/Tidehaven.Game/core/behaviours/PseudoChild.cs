using Tidehaven.Engine;

namespace Tidehaven.Game.Core.Behaviours;

/// <summary>An object that follows another without being its child: it goes when that other object goes.</summary>
public class PseudoChild : Component
{
    public SceneObject? pseudoParentReference;

    protected override void OnUpdate()
    {
        if (!pseudoParentReference.Exists()) EngineObject.Destroy(Owner);
    }
}
