using Tidehaven.Engine;

namespace Tidehaven.Game.World.Boats;

/// <summary>
/// One deck of a boat's interior: the object its furniture is placed under, and whether it is outside, where the
/// sailing boat shows copies of that furniture.
/// </summary>
public class BoatDeck : Component
{
    public bool isOutside;
    /// <summary>The parent of the deck's furniture pieces.</summary>
    public SceneObject? _objects;
}
