using Tidehaven.Game.Shop;

namespace Tidehaven.Game.Fishing;

/// <summary>Refreshes every spell card of the pouch after a change of the slots.</summary>
public static class SpellCards
{
    public static void RefreshAll() => PouchManager.instance?.UpdateAllCardView();
}
