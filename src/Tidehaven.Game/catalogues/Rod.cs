namespace Tidehaven.Game.Catalogues;

/// <summary>A fishing rod: an item with its id. For now what the battle's animation events read: its id and its animation name.</summary>
public class Rod : ItemValues
{
    public int id;
}
