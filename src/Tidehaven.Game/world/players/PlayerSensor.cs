using Tidehaven.Engine;
using Tidehaven.Game.World.Objects;

namespace Tidehaven.Game.World.Players;

/// <summary>
/// The small trigger on the player, tagged "Player", that door and teleport volumes hear. Kept out of the taps'
/// rays like the collecting sphere, and made by the first door that finds the player
/// (the first load builds the player after the map's objects have started).
/// </summary>
public static class PlayerSensor
{
    public const string PlayerTag = "Player";
    public const string Name = "PlayerSensor";
    public const float Radius = 0.3f;

    static SphereCollider? sensor;

    /// <summary>The player's sensor, made when missing; none while there is no player.</summary>
    public static SphereCollider? Ensure()
    {
        if (Player.instance is not { } player || !player.Exists()) return null;
        if (sensor.Exists() && sensor!.Owner.Parent == player.Owner) return sensor;
        foreach (var child in player.Owner.Children)
            if (child.Name == Name && child.GetComponent<SphereCollider>() is { } found) return sensor = found;
        var o = new SceneObject(Name, player.Owner) { Layer = DropCheck.IgnoreRaycastLayer, Tag = PlayerTag };
        sensor = o.AddComponent<SphereCollider>();
        sensor.isTrigger = true;
        sensor.radius = Radius;
        return sensor;
    }
}
