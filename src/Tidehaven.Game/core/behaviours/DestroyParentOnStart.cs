using Tidehaven.Engine;

namespace Tidehaven.Game.Core.Behaviours;

/// <summary>Destroys its parent object, and with it its own, when it starts; nothing at the top level.</summary>
public class DestroyParentOnStart : Component
{
    protected override void OnStart()
    {
        if (Owner.Parent is { } parent) EngineObject.Destroy(parent);
    }
}
