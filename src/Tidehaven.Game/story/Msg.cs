using System.Globalization;
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Economy;
using Tidehaven.Game.World.Players;
using Tidehaven.Game.World.State;

namespace Tidehaven.Game.Story;

/// <summary>One page of a conversation. Links are message ids inside the NPC's active list; -1 is no link.</summary>
[Serializable]
public class Msg
{
    public string tag = "";
    public bool clean;
    public bool callShop;
    public int id;
    /// <summary>The id of the quest this message belongs to.</summary>
    public string uid = "";
    public Types.DialogueType dialogueType;
    /// <summary>Scene name of a map-transition message.</summary>
    public string action = "";
    public string questName = "";
    public string questDescription = "";
    public QuestSettings? questSettings;
    public int onCompleteMissionIndex = -1;
    public Sprite? sprite;
    public string npcName = "";
    public Dialogue[] dialogues = [];
    /// <summary>The next text of a progressive set; not saved.</summary>
    public int progressionIndex;
    public string yesButton = "";
    public int yesMsg;
    public int onEndForceIndexYesMsg = -1;
    public bool y_callShop;
    public bool y_updateQuestLog;
    public int y_questIndex;
    public string noButton = "";
    public int noMsg;
    public int onEndForceIndexNoMsg = -1;
    public bool n_updateQuestLog;
    public bool n_callShop;
    public int n_questIndex;
    public bool updateQuestLog;
    public int nextMsg;
    public int onEndForceMissionIndex = -1;
    public WorldBool? worldChange;
    public WorldBool? worldChange2;
    public WorldBool? worldChange3;
    public string uidComplete = "";
    public Cinematic? cinematic;
    public Reward[] freeItem = [];

    public int GetProgressionIndex() => progressionIndex;

    /// <summary>Capped at the number of text sets, as the progressive choice caps it.</summary>
    public void SetProgressionIndex(int value) => progressionIndex = value >= dialogues.Length ? dialogues.Length : value;

    /// <summary>
    /// The text key to show and the set it came from: the first set that holds, else an empty default set (and "").
    /// </summary>
    public string ChooseText(out Dialogue chosen)
    {
        chosen = null!;
        foreach (var set in dialogues)
            if (set is not null && set.CanGetDialogue()) { chosen = set; break; }
        if (chosen is null) { chosen = new Dialogue(); return ""; }
        var texts = chosen.texts;
        switch (chosen.progressionType)
        {
            case Types.DialogueProgression.RANDOM:
                return texts.Count == 0 ? "" : texts[Rand.Range(0, texts.Count)];
            case Types.DialogueProgression.PROGRESSIVE:
                int at = progressionIndex;
                SetProgressionIndex(progressionIndex + 1);
                // The index is capped by the number of sets, not of texts: past the last text, the last one.
                return texts.Count == 0 ? "" : texts[Math.Clamp(at, 0, texts.Count - 1)];
            default:
                return texts.Count == 0 ? "" : texts[0];
        }
    }
}

/// <summary>A conditional set of texts of a message.</summary>
[Serializable]
public class Dialogue
{
    public string tag = "Normal Dialogue";
    public bool lockTag;
    public Types.DialogueCondition condition;
    public string conditionName = "";
    /// <summary>A tap on a message shown with this set ends the conversation.</summary>
    public bool willStopProgression;
    public Types.DialogueProgression progressionType;
    public List<string> texts = new();
    public bool translate;
    public List<string> textsTranslation = new();

    public bool CanGetDialogue() => condition switch
    {
        Types.DialogueCondition.DEFAULT => true,
        Types.DialogueCondition.WORLD_CHANGE_TRUE => Quest.ExactFlag(conditionName) is { state: true },
        Types.DialogueCondition.WORLD_CHANGE_FALSE => Quest.ExactFlag(conditionName) is { state: false },
        Types.DialogueCondition.HAS_QUEST => QuestLogManager.HasQuest(conditionName),
        Types.DialogueCondition.DONT_HAS_QUEST => !QuestLogManager.HasQuest(conditionName),
        Types.DialogueCondition.HAS_ITEM => CountTest(name => Items.GetItem(name)?.globalCount),
        Types.DialogueCondition.HAS_FISH => CountTest(name => Fishs.GetFish(name)?.quantity),
        Types.DialogueCondition.ITEM_EQUIPPED => Equipped(),
        Types.DialogueCondition.GENRE => Player.instance is { } player && conditionName.ToLowerInvariant() switch
        {
            "male" => player.genre == Types.Genre.MALE,
            "female" => player.genre == Types.Genre.FEMALE,
            _ => false,
        },
        Types.DialogueCondition.HAS_SKIN => Skins.GetSkin(conditionName) is { hasSkin: true },
        _ => false,
    };

    // "name;operator;count", the count a decimal integer.
    bool CountTest(Func<string, int?> owned)
    {
        var parts = conditionName.Split(';');
        if (parts.Length != 3 || !int.TryParse(parts[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n)) return false;
        if (owned(parts[0]) is not int count) return false;
        return parts[1] switch
        {
            "==" => count == n,
            "!=" => count != n,
            ">=" => count >= n,
            "<=" => count <= n,
            ">" => count > n,
            "<" => count < n,
            _ => false,
        };
    }

    bool Equipped()
    {
        foreach (var name in conditionName.Split('|'))
        {
            if (Rods.HasItemWithName(name))
            {
                if (Rods.GetRod(name) is { } rod && Rods.GetRod() is { } equipped && rod.showName == equipped.showName) return true;
            }
            else if (Ships.instance is { } ships && ships.HasShipWithName(name)
                     && ships.GetShip(name) is { } ship && ships.GetActual() is { } actual && ship.showName == actual.showName) return true;
        }
        return false;
    }
}

/// <summary>An NPC's alternative list of messages, active while its conditions hold.</summary>
[Serializable]
public class OtherDialogues
{
    public string tag = "";
    /// <summary>Prefix of the key the list's current message is saved under; empty: not saved.</summary>
    public string uniqueID = "";
    public TriggerCondition[] conditions = [];
    public List<Msg> msgs = new();
    [NonSerialized] public Msg? curMsg;
    public int savedIndex;

    public bool Completed()
    {
        foreach (var c in conditions)
            if (c is null || !c.ConditionCompleted(false)) return false;
        return true;
    }
}
