using Tidehaven.Engine;

namespace Tidehaven.Game.Core.Behaviours;

/// <summary>Keeps <see cref="obj"/> active exactly while <see cref="reference"/> is not.</summary>
public class DisableEnableObject : Component
{
    public SceneObject? obj;
    public SceneObject? reference;

    protected override void OnUpdate()
    {
        if (!obj.Exists() || !reference.Exists()) return;
        bool wanted = !reference!.ActiveSelf;
        if (obj!.ActiveSelf != wanted) obj.SetActive(wanted);
    }
}
