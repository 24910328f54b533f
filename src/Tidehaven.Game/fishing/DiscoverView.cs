using Tidehaven.Engine;
using Tidehaven.Game.Shop;

namespace Tidehaven.Game.Fishing;

/// <summary>The new-fish card's look: the fish card on it, which the card's manager takes when it places the view.</summary>
public class DiscoverView : Component
{
    public FishCardView? card;
}
