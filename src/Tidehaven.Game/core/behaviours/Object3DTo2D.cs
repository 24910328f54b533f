using System.Numerics;
using Tidehaven.Engine;

namespace Tidehaven.Game.Core.Behaviours;

/// <summary>
/// Derives the object's height from its depth after every frame's updates: y = start y − z. A static object is
/// placed once: the component then removes itself (<see cref="destroyAfter"/>) or switches itself off.
/// </summary>
public class Object3DTo2D : Component
{
    public bool destroyAfter;
    /// <summary>The world position when the component started.</summary>
    public Vector3 offset;

    protected override void OnStart() => offset = Owner.Position;

    protected override void OnLateUpdate()
    {
        var p = Owner.Position;
        Owner.Position = new Vector3(p.X, offset.Y - p.Z, p.Z);
        if (!Owner.IsStatic) return;
        if (destroyAfter) EngineObject.Destroy(this);
        else Enabled = false;
    }
}
