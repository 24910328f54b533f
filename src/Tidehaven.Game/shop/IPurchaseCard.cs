using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;

namespace Tidehaven.Game.Shop;

/// <summary>
/// A card that hands over what its price button sells. The button looks for the nearest one above it that delivers
/// its kind, and takes the payment only when that card says it can deliver now.
/// </summary>
public interface IPurchaseCard
{
    /// <summary>Whether this card delivers goods of <paramref name="kind"/> now (bound to its record, not locked).</summary>
    bool CanDeliver(Types.ItemType kind);

    /// <summary>Grants the goods; the price is already paid (a boat card pays itself).</summary>
    void Deliver(MoneyView button);
}
