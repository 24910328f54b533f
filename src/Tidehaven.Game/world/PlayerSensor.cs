using Tidehaven.Engine;

namespace Tidehaven.Game.World;

/// <summary>
/// The small trigger on the player, tagged "Player", that door and teleport volumes hear. Kept out of the taps'
/// rays like the collecting sphere, and made the first time a map has a door.
/// </summary>
public static class PlayerSensor
{
    public const string PlayerTag = "Player";
    public const string Name = "PlayerSensor";
    public const float Radius = 0.3f;

    public static void Ensure(Player player)
    {
        foreach (var child in player.Owner.Children)
            if (child.Name == Name) return;
        var o = new SceneObject(Name, player.Owner) { Layer = DropCheck.IgnoreRaycastLayer, Tag = PlayerTag };
        var sphere = o.AddComponent<SphereCollider>();
        sphere.isTrigger = true;
        sphere.radius = Radius;
    }
}
