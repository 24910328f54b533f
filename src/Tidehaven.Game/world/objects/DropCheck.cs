using Tidehaven.Engine;
using Tidehaven.Game.World.Players;

namespace Tidehaven.Game.World.Objects;

/// <summary>The collecting sphere around the player: a pickup that enters it flies to the player.</summary>
public class DropCheck : Component, ITriggerHandler
{
    static DropCheck? _instance;

    /// <summary>The current body's sphere when the player carries one, else the last one made.</summary>
    public static DropCheck? instance => Player.instance?.dropCheck is { } own && own.Exists() ? own : _instance.Exists() ? _instance : null;

    public const int IgnoreRaycastLayer = 2;

    public SphereCollider? collider;

    protected override void OnCreate()
    {
        _instance = this;
        collider ??= GetComponent<SphereCollider>();
    }

    protected override void OnUpdate()
    {
        if (collider.Exists() && Player.instance is { } player) collider!.radius = player.dropCollectRange;
    }

    public void OnTriggerEnter(Collider other)
    {
        if (other.Tag != DropItemReference.DropTag) return;
        other.GetComponent<DropItemReference>()?.Get();
    }

    /// <summary>The sphere on the player, made the first time a map needs it.</summary>
    public static DropCheck Ensure(Player player)
    {
        if (instance is { } existing) return existing;
        // Out of the taps' rays: the sphere around the player would swallow every tap near it.
        var o = new SceneObject("DropCheck", player.Owner) { Layer = IgnoreRaycastLayer };
        var sphere = o.AddComponent<SphereCollider>();
        sphere.isTrigger = true;
        sphere.radius = player.dropCollectRange;
        var check = o.AddComponent<DropCheck>();
        check.collider = sphere;
        return check;
    }
}
