namespace Tidehaven.Game.Catalogues;

/// <summary>Category of a catalogue item. Authored content holds the integers, so no value may move.</summary>
public enum ItemType
{
    NULL = 0,
    FISHING_ROD = 1,
    FURNITURE = 2,
    MATERIAL = 3,
    CONSUMABLE = 4,
    SHIP = 5,
    SEED = 6,
    ENVIRONMENT = 7,
    ENVIRONMENT_DECORATION = 8,
    QUEST_ITEM = 9,
}
