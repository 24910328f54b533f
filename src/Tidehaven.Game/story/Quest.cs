using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Economy;
using Tidehaven.Game.World.Players;
using Tidehaven.Game.World.State;

namespace Tidehaven.Game.Story;

/// <summary>One requirement of a quest: a test on the player's things, records, story flags or quest log.</summary>
[Serializable]
public class Quest
{
    public Types.ItemType type;
    /// <summary>Item, fish, rod or boat; for NONE a quest name or story-flag tag.</summary>
    public string itemName = "";
    public Types.QuestCondition condition;
    /// <summary>The count compared with, and what <see cref="Process"/> removes.</summary>
    public int value;
    /// <summary>The size in metres of the size tests.</summary>
    public float fValue;

    public bool Completed()
    {
        // A kind no game writes (a damaged save) never holds, whatever the test switch says.
        if (!Enum.IsDefined(type) || !Enum.IsDefined(condition)) return false;
        if (Global.instance is { forceMissionPass: true }) return true;
        return type switch
        {
            Types.ItemType.NONE => condition switch
            {
                Types.QuestCondition.HAS_QUEST => QuestLogManager.HasQuest(itemName),
                Types.QuestCondition.DONT_HAS_QUEST => !QuestLogManager.HasQuest(itemName),
                Types.QuestCondition.WORLD_CHANGE_TRUE => ExactFlag(itemName) is { state: true },
                Types.QuestCondition.WORLD_CHANGE_FALSE => ExactFlag(itemName) is { state: false },
                _ => false,
            },
            Types.ItemType.FISH => Fishs.GetFish(itemName) is { } fish && condition switch
            {
                Types.QuestCondition.HAS_ITEM => fish.quantity > 0,
                Types.QuestCondition.SIZE_BIGGER_EQUAL_THAN => fish.sizeRecord >= fValue,
                Types.QuestCondition.SIZE_SMALLER_THAN => fish.sizeRecord < fValue,
                Types.QuestCondition.SIZE_EQUAL => fish.sizeRecord == fValue,
                _ => Compare(fish.quantity) ?? true,
            },
            Types.ItemType.ITEM or Types.ItemType.FURNITURE => Items.GetItem(itemName) is { } item && condition switch
            {
                Types.QuestCondition.HAS_ITEM => item.globalCount > 0,
                _ => Compare(item.globalCount) ?? true,
            },
            Types.ItemType.ROD => Rods.GetRod(itemName) is { } rod && condition switch
            {
                Types.QuestCondition.ITEM_EQUIPPED => Rods.GetRod() is { } equipped && rod.showName == equipped.showName,
                Types.QuestCondition.HAS_ITEM => rod.globalCount > 0,
                _ => true,
            },
            Types.ItemType.MONEY => Player.instance is { } p && (Compare(p.money) ?? true),
            Types.ItemType.GEM => Player.instance is { } p && (Compare(p.coin) ?? true),
            Types.ItemType.SHIP => Ships.instance is { } ships && ships.GetShip(itemName) is { } ship && condition switch
            {
                Types.QuestCondition.ITEM_EQUIPPED => ships.GetActual() is { } actual && ship.showName == actual.showName,
                // The boat named, not the current one.
                Types.QuestCondition.HAS_ITEM => ship.hasShip,
                _ => true,
            },
            _ => false,
        };
    }

    // The three count tests; null for any other condition.
    bool? Compare(int count) => condition switch
    {
        Types.QuestCondition.QUANTITY_BIGGER_EQUAL_THAN => count >= value,
        Types.QuestCondition.QUANTITY_SMALLER_THAN => count < value,
        Types.QuestCondition.QUANTITY_EQUAL => count == value,
        _ => null,
    };

    /// <summary>The first flag of exactly that tag; none for an unknown one.</summary>
    internal static WorldBool? ExactFlag(string tag)
    {
        if (WorldChange.instance is not { } world) return null;
        foreach (var flag in world.worldChanges)
            if (flag is not null && flag.tag == tag) return flag;
        return null;
    }

    /// <summary>Takes what the requirement asked for.</summary>
    public void Process()
    {
        // A size or flag test asks for no count; the catalogue would read 0 as one.
        if (value > 0) ItemGetManager.instance?.RemoveItem(type, itemName, value);
    }
}

/// <summary>A quest as a dialogue message carries it.</summary>
[Serializable]
public class QuestSettings
{
    public Quest[] quests = [];
    public Reward[] rewards = [];
}

/// <summary>One entry of the quest log.</summary>
[Serializable]
public class QuestLog
{
    public string questName = "";
    public string questDescription = "";
    public Quest[] quests = [];
    public Reward[] rewards = [];
    public bool removeRequiresOnComplete = true;
    /// <summary>The id of the quest (the uid of the message it came from).</summary>
    public string msgReferenceUID = "";
    public bool colapsed = true;

    public bool IsColapsed() => colapsed;
    public void SetColapsed(bool value) => colapsed = value;
}
