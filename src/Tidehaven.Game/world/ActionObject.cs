using Tidehaven.Engine;

namespace Tidehaven.Game.World;

/// <summary>A world object the player acts on. For now the least the swing animation needs: the effect of one hit.</summary>
public class ActionObject : Component
{
    /// <summary>How many hits landed; resistance, drops and remains come with the world.</summary>
    [NonSerialized] public int effects;

    /// <summary>One hit of the player's action lands on this object.</summary>
    public virtual void DoActionEffect() => effects++;
}
