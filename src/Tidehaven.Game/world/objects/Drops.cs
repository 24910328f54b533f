using Tidehaven.Game.World.State;

namespace Tidehaven.Game.World.Objects;

/// <summary>What an object may drop, row by row.</summary>
[Serializable]
public class Drops
{
    public List<Drop> drops = new();
}

/// <summary>One row of a drop table: the item, how many units fall (both ends included) and how likely.</summary>
[Serializable]
public class Drop
{
    public string itemName = "";
    public int minQuantity = 1;
    public int maxQuantity = 1;
    public float chance = 1f;
    /// <summary>The story flag set when a unit of this row is collected; an empty tag sets nothing.</summary>
    public WorldBool worldChange = new();
}
