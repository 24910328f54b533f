using System.Globalization;
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Economy;
using Tidehaven.Game.Persistence;

namespace Tidehaven.Game.Story;

/// <summary>
/// The log's keys: "quests_count", then per entry i the families i + "_quest_…", with its requirements j under
/// i + "_quest_quests_" + j and its rewards k under i + "_quest_reward_" + k. <c>colapsed</c> is stored inverted (1
/// for a card shown collapsed); <c>removeRequiresOnComplete</c> and the rewards' pictures are not stored.
/// </summary>
public partial class QuestLogManager
{
    /// <summary>More entries than any game gives; a larger stored count is damage and is cut.</summary>
    public const int MaxStoredQuests = 1000;
    /// <summary>The most requirements or rewards one stored entry is read with.</summary>
    public const int MaxStoredParts = 100;

    public const string CountKey = "quests_count";

    public static string Key(int i, string family) => i.ToString(CultureInfo.InvariantCulture) + "_quest_" + family;

    public static string RequirementKey(int i, int j, string field) =>
        Key(i, "quests_" + j.ToString(CultureInfo.InvariantCulture) + "_" + field);

    public static string RewardKey(int i, int k, string field) =>
        Key(i, "reward_" + k.ToString(CultureInfo.InvariantCulture) + "_" + field);

    public override void save()
    {
        if (!loaded || SecurePrefs.instance is not { } prefs) return;
        prefs.set(CountKey, questLogs.Count);
        for (int i = 0; i < questLogs.Count; i++)
        {
            var entry = questLogs[i];
            prefs.set(Key(i, "name"), entry.questName ?? "");
            prefs.set(Key(i, "description"), entry.questDescription ?? "");
            prefs.set(Key(i, "uid"), entry.msgReferenceUID ?? "");
            prefs.set(Key(i, "colapsed"), entry.colapsed ? 0 : 1);
            prefs.set(Key(i, "quests_count"), entry.quests.Length);
            for (int j = 0; j < entry.quests.Length; j++)
            {
                var q = entry.quests[j] ?? new Quest();
                prefs.set(RequirementKey(i, j, "type"), (int)q.type);
                prefs.set(RequirementKey(i, j, "itemname"), q.itemName ?? "");
                prefs.set(RequirementKey(i, j, "condition"), (int)q.condition);
                prefs.set(RequirementKey(i, j, "value"), q.value);
                prefs.set(RequirementKey(i, j, "fvalue"), q.fValue);
            }
            prefs.set(Key(i, "reward_count"), entry.rewards.Length);
            for (int k = 0; k < entry.rewards.Length; k++)
            {
                var r = entry.rewards[k] ?? new Reward();
                prefs.set(RewardKey(i, k, "type"), (int)r.type);
                prefs.set(RewardKey(i, k, "itemname"), r.itemName ?? "");
                prefs.set(RewardKey(i, k, "quantity"), r.quantity);
                prefs.set(RewardKey(i, k, "queststateid"), r.questStateName ?? "");
                prefs.set(RewardKey(i, k, "questState"), r.questState ? 1 : 0);
            }
        }
    }

    /// <summary>
    /// Reads every stored entry, appended without the name test. Each value is held to its range: a count past its
    /// bound is cut, an entry whose name was never stored is left out, and a kind no game writes is kept as it is,
    /// so the requirement never holds and the reward grants nothing, and the next save writes it back unchanged.
    /// </summary>
    public override void load()
    {
        questLogs.Clear();
        if (SecurePrefs.instance is { } prefs)
        {
            int count = prefs.getIntWithin(CountKey, 0, 0, MaxStoredQuests), unnamed = 0;
            for (int i = 0; i < count; i++)
            {
                // Every save writes the name: an entry without one was never saved (a count larger than the log).
                if (!prefs.hasKey(Key(i, "name"))) unnamed++;
                else questLogs.Add(LoadEntry(prefs, i));
            }
            if (unnamed > 0)
                Log.Error($"Quest log: {unnamed} of the {count} saved entries have no name in the preferences; they are left out");
        }
        loaded = true;
        lastQuestsCount = questLogs.Count;
    }

    static QuestLog LoadEntry(SecurePrefs prefs, int i)
    {
        var entry = new QuestLog
        {
            questName = prefs.getString(Key(i, "name"), ""),
            questDescription = prefs.getString(Key(i, "description"), ""),
            msgReferenceUID = prefs.getString(Key(i, "uid"), ""),
            colapsed = prefs.getIntWithin(Key(i, "colapsed"), 0, 0, 1) == 0,
        };
        entry.quests = new Quest[prefs.getIntWithin(Key(i, "quests_count"), 0, 0, MaxStoredParts)];
        for (int j = 0; j < entry.quests.Length; j++)
            entry.quests[j] = new Quest
            {
                type = Kind<Types.ItemType>(prefs, RequirementKey(i, j, "type")),
                itemName = prefs.getString(RequirementKey(i, j, "itemname"), ""),
                condition = Kind<Types.QuestCondition>(prefs, RequirementKey(i, j, "condition")),
                value = prefs.getIntWithin(RequirementKey(i, j, "value"), 0, 0, int.MaxValue),
                fValue = prefs.getFloatWithin(RequirementKey(i, j, "fvalue"), 0f, 0f, float.MaxValue),
            };
        entry.rewards = new Reward[prefs.getIntWithin(Key(i, "reward_count"), 0, 0, MaxStoredParts)];
        for (int k = 0; k < entry.rewards.Length; k++)
            entry.rewards[k] = new Reward
            {
                type = Kind<Types.ItemType>(prefs, RewardKey(i, k, "type")),
                itemName = prefs.getString(RewardKey(i, k, "itemname"), ""),
                quantity = prefs.getIntWithin(RewardKey(i, k, "quantity"), 0, 0, Items.MaxStoredCount),
                questStateName = prefs.getString(RewardKey(i, k, "queststateid"), ""),
                questState = prefs.getIntWithin(RewardKey(i, k, "questState"), 0, 0, 1) == 1,
            };
        return entry;
    }

    // A kind outside its enumeration stays as stored: nothing acts on it, and a later game that knows it finds it.
    static T Kind<T>(SecurePrefs prefs, string key) where T : struct, Enum
    {
        int raw = prefs.getInt(key, 0);
        var kind = (T)(object)raw;
        if (!Enum.IsDefined(kind))
            prefs.reportOutOfRange(key, raw.ToString(CultureInfo.InvariantCulture), "outside the " + typeof(T).Name + " values",
                raw.ToString(CultureInfo.InvariantCulture) + ", which nothing acts on,");
        return kind;
    }
}
