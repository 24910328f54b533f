namespace Tidehaven.Game.Story;

// The least of the quest log that the dialogue box calls, until the log itself lands: delete this file then.
public partial class QuestLogManager : Tidehaven.Engine.IReportState
{
    public void Report(IDictionary<string, object?> values)
    {
        values["count"] = questLogs.Count;
        var entries = new List<object?>(questLogs.Count);
        foreach (var entry in questLogs) entries.Add(new Dictionary<string, object?> { ["name"] = entry.questName });
        values["entries"] = entries;
    }

    /// <summary>Adds an entry; one of a name already in the log is refused.</summary>
    public void AddQuest(QuestLog log)
    {
        if (HasQuest(log.questName))
        {
            Tidehaven.Engine.Log.Error("QUEST LOG WITH THIS NAME ALREADY EXIST: " + log.questName);
            return;
        }
        questLogs.Add(log);
    }

    /// <summary>The first entry of that name, else of that id.</summary>
    public QuestLog? GetQuest(string qName)
    {
        foreach (var e in questLogs) if (e is not null && e.questName == qName) return e;
        foreach (var e in questLogs) if (e is not null && e.msgReferenceUID == qName) return e;
        return null;
    }

    /// <summary>Completes the first entry that a talk to the NPC named <paramref name="value"/> finishes.</summary>
    public void CheckIfCanCompleteQuest(Core.Types.QuestCondition condition, string value)
    {
        foreach (var entry in questLogs.ToArray())
        {
            if (entry is null) continue;
            foreach (var q in entry.quests)
            {
                if (q is null) continue;
                if ((q.condition == Core.Types.QuestCondition.TALK_TO_NPC && condition == q.condition && value == q.itemName)
                    || (q.condition == Core.Types.QuestCondition.HAS_QUEST && HasQuest(q.itemName)))
                {
                    CompleteQuest(entry);
                    return;
                }
                if (!q.Completed()) break;
            }
        }
    }

    /// <summary>Completes the entry of the message's quest.</summary>
    public void CompleteQuest(Msg msg)
    {
        foreach (var entry in questLogs)
        {
            if (entry is null) continue;
            if (entry.msgReferenceUID.Length == 0)
            {
                Tidehaven.Engine.Log.Error("FATAL ERROR: QUEST DONT HAVE UID!!! - " + entry.questName);
                continue;
            }
            if (entry.msgReferenceUID != msg.uid) continue;
            if (entry.rewards.Length > 0)
            {
                foreach (var reward in entry.rewards) reward?.Process(true);
                foreach (var q in entry.quests) q?.Process();
            }
            questLogs.Remove(entry);
            return;
        }
    }

    /// <summary>Completes the entry of that name or id.</summary>
    public void CompleteQuest(string name)
    {
        foreach (var entry in questLogs)
        {
            if (entry is null || (entry.questName != name && (entry.msgReferenceUID.Length == 0 || entry.msgReferenceUID != name))) continue;
            foreach (var reward in entry.rewards) reward?.Process(true);
            foreach (var q in entry.quests) q?.Process();
            questLogs.Remove(entry);
            return;
        }
    }
}
