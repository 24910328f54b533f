namespace Tidehaven.Game.Catalogues;

/// <summary>A fishing rod: an item with its damage, the level the shop sells it from, and whether it is owned.</summary>
public class Rod : ItemValues
{
    public DamageBase damage = new();
    public List<RarityBoost> rarityBoosts = new();
    /// <summary>The player level from which the shop sells it.</summary>
    public int levelToBuy;
    /// <summary>Identity for equipping; a new game equips the rod with id 0.</summary>
    public int id;
    /// <summary>Owned.</summary>
    [NonSerialized] public bool available;
    /// <summary>Owned from the start.</summary>
    public bool startWith;

    /// <summary>Makes this rod the equipped one.</summary>
    public void Equip()
    {
        if (Rods.instance is { } rods && Rods.GetRod(id) is { } rod) rods.actual = rod.id;
    }
}
