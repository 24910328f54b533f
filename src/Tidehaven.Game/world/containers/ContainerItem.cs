using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Economy;

namespace Tidehaven.Game.World.Containers;

/// <summary>One loot row of the floating containers.</summary>
[Serializable]
public class ContainerItem
{
    public string itemName = "";
    public Types.ItemType type;
    public int minQuantity;
    /// <summary>Never drawn itself: amounts come from [min, max).</summary>
    public int maxQuantity;
    /// <summary>
    /// The row comes out when a draw in [0, 1] is below this whole number: 2 or more always, 1 unless the draw is
    /// exactly 1, 0 or less never.
    /// </summary>
    public int chance;

    /// <summary>Whether a draw <paramref name="r"/> in [0, 1] picks this row.</summary>
    public bool Picks(float r) => r < chance;

    /// <summary>Grants this row and shows it in the reward popup, with the one amount drawn for both.</summary>
    public Reward? Process() => RewardManager.instance?.ShowLoot(type, itemName, minQuantity, maxQuantity);
}
