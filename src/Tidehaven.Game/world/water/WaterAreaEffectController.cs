using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Core.Behaviours;

namespace Tidehaven.Game.World.Water;

/// <summary>
/// A spot of sea that now and then drops a sparkle near itself. Each spawner starts with a random head start, so
/// spawners that start together do not fire together.
/// </summary>
public class WaterAreaEffectController : Component
{
    /// <summary>Game seconds since the last attempt.</summary>
    public float time;
    /// <summary>Head start of the next attempt.</summary>
    public float offset;

    float TimeToTry => WaterEffectManager.instance?.timeToTry ?? 0f;

    protected override void OnStart() => offset = DrawOffset();

    float DrawOffset()
    {
        float t = TimeToTry;
        if (t <= 0) return 0;
        // Below timeToTry: the float range includes its upper bound.
        float v = Rand.Range(0f, t);
        return v >= t ? 0 : v;
    }

    protected override void OnUpdate()
    {
        var settings = WaterEffectManager.instance;
        if (settings is null) return;
        time += Engine.Time.DeltaTime;
        if (time <= settings.timeToTry - offset) return;
        time = 0;
        if (Rand.Value <= settings.chanceToSpawn)
        {
            SpawnEffect(null);
            offset = DrawOffset();
        }
    }

    /// <summary>
    /// A copy of <paramref name="effect"/> at this spot at the top of the scene; without one, a sparkle of the shared
    /// template under the effects holder, built with a random look.
    /// </summary>
    public void SpawnEffect(SceneObject? effect)
    {
        if (effect.Exists())
        {
            EffectPool.Spawn(effect!, Owner.Position, Quaternion.Identity, null);
            return;
        }
        var template = WaterEffectManager.instance?.waterEffect;
        if (!template.Exists()) return;
        var copy = EffectPool.Spawn(template!.Owner, Owner.Position, Quaternion.Identity, AreaEffectManager.instance?.parent.OrNull());
        copy.GetComponent<WaterEffect>()?.Build();
    }
}
