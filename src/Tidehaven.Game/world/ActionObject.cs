using Tidehaven.Engine;

namespace Tidehaven.Game.World;

/// <summary>A world object the player acts on. For now the least the swing animation needs: the effect of one hit.</summary>
public class ActionObject : Component
{
    /// <summary>Hits the object still takes before it gives way; drops and remains come with the world.</summary>
    public int resistance = 1;

    /// <summary>One hit of the player's action lands on this object.</summary>
    public virtual void DoActionEffect()
    {
        if (resistance > 0) resistance--;
    }
}
