using Tidehaven.Engine;

namespace Tidehaven.Game.Core.Behaviours;

/// <summary>Destroys its object once more than <see cref="timeToDestroy"/> seconds of game time have passed.</summary>
public class DestroyAfterTime : Component
{
    public float timeToDestroy = 1f;
    public float time;

    protected override void OnUpdate()
    {
        time += Engine.Time.DeltaTime;
        if (time > timeToDestroy) EngineObject.Destroy(Owner);
    }
}
