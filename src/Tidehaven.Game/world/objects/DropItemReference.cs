/*
 * Lists a pickup with DropSpawnManager from its start until it is destroyed, and carries it to the
 * player once touched. DropCheck calls Get on contact, which starts the Fly routine; time is both
 * the flight's progress and the mark that it has begun. The item is granted through reference only
 * on arrival, just before the object destroys itself.
 */
using System.Collections;
using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.World.Players;

namespace Tidehaven.Game.World.Objects;

/// <summary>A pickup's world object: lies about until the collecting sphere meets it, then flies to the player.</summary>
public class DropItemReference : Component, IReportState
{
    public const string DropTag = "Drop";

    [NonSerialized] public DropItemView? reference;
    [NonSerialized] public ItemValues? item;
    [NonSerialized] public Vector3 defaultPosition;
    [NonSerialized] public float time;
    [NonSerialized] public float speedOffset;

    public bool Flying => time > 0;

    protected override void OnStart()
    {
        if (DropSpawnManager.instance is { } manager && !manager.instantiatedObjs.Contains(Owner)) manager.instantiatedObjs.Add(Owner);
    }

    protected override void OnDestroy() => DropSpawnManager.instance?.instantiatedObjs.Remove(Owner);

    /// <summary>Starts the flight; untagged, so the sphere never collects it twice.</summary>
    public void Get()
    {
        if (Flying) return;
        defaultPosition = Owner.Position;
        // Growth in Fly is proportional to time, so from 0 the pickup would never move, nor would
        // Flying turn true.
        time = 0.01f;
        Owner.Tag = SceneObject.Untagged;
        speedOffset = Rand.Range(1f, 2.1f);
        StartRoutine(Fly());
    }

    // Real time: pickups still reach the player while the game time is paused.
    IEnumerator Fly()
    {
        while (time < 1f)
        {
            var player = Player.instance;
            float factor = player?.dropAttractFactor ?? 1f;
            // The flight speeds up: with both factors at 1, time grows by about 0.04 per second at
            // 0.01 and by 3 at 0.5.
            time += 4f * time * (time + 1f) * factor * speedOffset * Engine.Time.UnscaledDeltaTime;
            // The target is read anew each frame, so the pickup follows a moving player; the cap
            // prevents overshoot.
            Owner.Position = defaultPosition + (Target() - defaultPosition) * MathF.Min(time, 1f);
            yield return null;
        }
        reference?.AddItem();
        if (DropSpawnManager.instance is { } manager)
            manager.SpawnEffect(Global.instance?.getItemEffectPrefab, Owner.Position, item?.color ?? Color.White);
        Destroy(Owner);
    }

    static Vector3 Target()
    {
        if (DropCheck.instance is { } sphere && sphere.Exists()) return sphere.Owner.Position;
        return Player.instance?.Owner.Position ?? Vector3.Zero;
    }

    public void Report(IDictionary<string, object?> values)
    {
        values["item"] = item?.name;
        values["flying"] = Flying;
    }
}
