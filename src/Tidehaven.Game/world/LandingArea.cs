using Tidehaven.Engine;

namespace Tidehaven.Game.World;

/// <summary>A landing place. For now the least the fades need: whether it is the map's port and where the player stands.</summary>
public class LandingArea : Component
{
    public bool isDefaultPort;
    /// <summary>Where the player is put on landing.</summary>
    public SceneObject? playerPoint;
}
