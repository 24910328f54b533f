using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.World.Players;
using Tidehaven.Game.World.State;

namespace Tidehaven.Game.Story;

/// <summary>One test of a cinematic's start, an NPC routine or an alternative dialogue list.</summary>
[Serializable]
public class TriggerCondition
{
    public Types.CinematicTrigger triggerType;
    /// <summary>Story-flag kinds with an empty text: index into the flag list; the chance kind: percent.</summary>
    public int value;
    /// <summary>The trigger-enter kinds' latch, set and cleared by the cinematic's volume.</summary>
    public bool state;
    /// <summary>Story-flag tag, quest name or NPC key, by kind.</summary>
    public string text = "";

    public bool ConditionCompleted(bool routineIgnoreNpcTimeline) => triggerType switch
    {
        Types.CinematicTrigger.ON_START => true,
        Types.CinematicTrigger.ON_TRIGGER_ENTER or Types.CinematicTrigger.ON_TRIGGER_ENTER_WITH_CHANCE => state,
        Types.CinematicTrigger.ON_WORLD_CHANGE_ACTIVE => Flag() is { state: true },
        Types.CinematicTrigger.ON_WORLD_CHANGE_DEACTIVE => Flag() is { state: false },
        Types.CinematicTrigger.ON_QUEST_ACTIVE => QuestLogManager.HasQuest(text),
        Types.CinematicTrigger.ON_QUEST_DEACTIVE => !QuestLogManager.HasQuest(text),
        Types.CinematicTrigger.NPC_TIMELINE => routineIgnoreNpcTimeline
            || MsgManager.instance?.processingNpc.OrNull() is { } talking && talking.dialogueTimeline == text
            || NPCs.instance?.GetNpc(text) is not null,
        _ => false,
    };

    // An unknown flag makes both flag kinds false.
    WorldBool? Flag()
    {
        if (WorldChange.instance is not { } world) return null;
        if (text.Length > 0) return world.GetWorldChange(text);
        return value >= 0 && value < world.worldChanges.Count ? world.worldChanges[value] : null;
    }

    /// <summary>A player entering the volume: latches set, the chance kind drawing anew each time.</summary>
    public void OnPlayerEnter()
    {
        if (triggerType == Types.CinematicTrigger.ON_TRIGGER_ENTER) state = true;
        else if (triggerType == Types.CinematicTrigger.ON_TRIGGER_ENTER_WITH_CHANCE && Rand.Range(0, 100) < value) state = true;
    }

    public void OnPlayerExit()
    {
        if (triggerType is Types.CinematicTrigger.ON_TRIGGER_ENTER or Types.CinematicTrigger.ON_TRIGGER_ENTER_WITH_CHANCE) state = false;
    }
}

/// <summary>One fish-count test of a HAS_FISH step; its baseline lives until the game closes.</summary>
[Serializable]
public class ItemCondition
{
    public Types.ItemCinematicCondition condition;
    public Types.ItemType type;
    public bool anyItem;
    public string itemName = "";
    public int quantity;
    public bool startCountingFromNow;
    /// <summary>Run-time latch: the baseline has been taken.</summary>
    public bool firstGet;
    public int diff;

    public bool ConditionCompleted()
    {
        bool fish = type == Types.ItemType.FISH;
        if (startCountingFromNow && !firstGet)
        {
            if (anyItem && fish) diff += AllFish();
            else if (fish) diff = Fishs.GetFish(itemName)?.quantity ?? 0;
            Log.Error("diff: " + diff);
            firstGet = true;
        }
        int count;
        if (anyItem) count = (fish ? AllFish() : 0) - diff;
        else if (fish && Fishs.GetFish(itemName) is { } named) count = named.quantity - diff;
        else return false;
        return condition switch
        {
            Types.ItemCinematicCondition.QUANTITY_BIGGER_EQUAL_THAN => count >= quantity,
            // "At most": the count may equal the quantity.
            Types.ItemCinematicCondition.QUANTITY_SMALLER_THAN => count <= quantity,
            Types.ItemCinematicCondition.QUANTITY_EQUAL => count == quantity,
            _ => false,
        };
    }

    static int AllFish()
    {
        int sum = 0;
        if (Fishs.instance is { } catalogue)
            foreach (var f in catalogue.fishs)
                if (f.Exists() && f.quantity > 0) sum += f.quantity;
        return sum;
    }
}

/// <summary>One test of a CONTINUE_IF or GO_TO_IF step.</summary>
[Serializable]
public class ContinueIfList
{
    public Types.ItemType type;
    public string name = "";
    public Types.ItemCinematicCondition condition;
    public int value;
    public bool isRiding;
    public bool isntRiding;
    public bool startTalkingWithNestor;
    [NonSerialized] public ItemValues? reference;
    [NonSerialized] public Fish? fishReference;

    public bool Completed()
    {
        if (startTalkingWithNestor) return Global.instance is { talkedWithNestoEnter: true };
        bool riding = Player.instance is { } player && player.driving.Exists();
        if (isRiding) return riding || isntRiding;
        if (isntRiding) return !riding;
        int count;
        if (type == Types.ItemType.FISH)
        {
            fishReference = Fishs.GetFish(name);
            if (fishReference is null) return false;
            count = fishReference.quantity;
        }
        else if (type == Types.ItemType.ITEM)
        {
            if (!reference.Exists()) reference = Items.GetItem(name);
            if (reference is null) return false;
            count = reference.globalCount;
        }
        else return false;
        return condition switch
        {
            Types.ItemCinematicCondition.QUANTITY_BIGGER_EQUAL_THAN => count >= value,
            // Strictly less, unlike a fish-count step.
            Types.ItemCinematicCondition.QUANTITY_SMALLER_THAN => count < value,
            Types.ItemCinematicCondition.QUANTITY_EQUAL => count == value,
            _ => false,
        };
    }
}

/// <summary>Holds when every test holds, in order; an empty list holds. On success it can complete a quest first.</summary>
[Serializable]
public class C_ContinueIf
{
    public ContinueIfList[] items = [];
    public bool updateQuestLog;
    public QuestLog? quest;

    public bool Completed()
    {
        foreach (var item in items)
            if (item is null || !item.Completed()) return false;
        if (updateQuestLog && quest is not null) QuestLogManager.instance?.CompleteQuest(quest);
        return true;
    }
}
