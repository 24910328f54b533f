using Tidehaven.Game.Core;

namespace Tidehaven.Game.Story;

/// <summary>
/// The quest log. For now its entries, which the story's conditions read, their completion, and its screen, opened
/// and closed by the fades and the animation events; the screen's cards and the saves come with the log itself.
/// </summary>
[ScreenRole]
public partial class QuestLogManager : ScreenManager<QuestLogManager>
{
    [NonSerialized] public List<QuestLog> questLogs = new();

    /// <summary>Whether an entry of exactly that name is in the log; no log, none.</summary>
    public static bool HasQuest(string questName)
    {
        if (instance is not { } log) return false;
        foreach (var entry in log.questLogs)
            if (entry is not null && entry.questName == questName) return true;
        return false;
    }

    /// <summary>Grants the entry's rewards, takes its requirements when it asks to, and removes it from the log.</summary>
    public void CompleteQuest(QuestLog quest)
    {
        questLogs.RemoveAll(e => e is not null && e.questName == quest.questName);
        if (quest.removeRequiresOnComplete)
            foreach (var requirement in quest.quests)
                requirement?.Process();
        foreach (var reward in quest.rewards)
            reward?.Process(true);
    }
}
