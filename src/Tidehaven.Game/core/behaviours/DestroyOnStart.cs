using Tidehaven.Engine;

namespace Tidehaven.Game.Core.Behaviours;

/// <summary>Destroys its object when it starts.</summary>
public class DestroyOnStart : Component
{
    protected override void OnStart() => EngineObject.Destroy(Owner);
}
