using Tidehaven.Engine;

namespace Tidehaven.Game.Catalogues;

/// <summary>A fishing rod. For now what the battle's animation events read: its id and its animation name.</summary>
public class Rod : Component
{
    public int id;
    /// <summary>The prefix of the player's fishing animations with this rod.</summary>
    public string animationName = "";
}
