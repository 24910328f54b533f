using Tidehaven.Engine;

namespace Tidehaven.Game.Core.Behaviours;

/// <summary>
/// Destroys its object once more than <see cref="timeToDestroy"/> seconds of game time have passed; a copy made by
/// <see cref="EffectPool"/> is switched off and kept for reuse instead.
/// </summary>
public class DestroyAfterTime : Component
{
    public float timeToDestroy = 1f;
    public float time;
    /// <summary>The template an <see cref="EffectPool"/> copy returns to; null for anything else.</summary>
    [NonSerialized] internal SceneObject? template;

    protected override void OnUpdate()
    {
        time += Engine.Time.DeltaTime;
        if (time <= timeToDestroy) return;
        if (template is not null && EffectPool.Keep(Owner, template))
        {
            time = 0;
            return;
        }
        EngineObject.Destroy(Owner);
    }
}
