using System.Globalization;
using System.Text;
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Localisation;

namespace Tidehaven.Game.Story;

/// <summary>
/// One entry's card in the quest log: its name on both looks, the description with the requirements' names and
/// amounts filled in, a line per requirement ("+" between them) and per reward, expanded or collapsed as stored.
/// </summary>
public class QuestLogItemView : Component
{
    public const string Expand = "ExpandQuestLog";
    public const string Unexpand = "UnexpandQuestLog";

    public Animator? animator;
    public Text? questName;
    public Text? questName2;
    public Text? questDescription;
    /// <summary>Receives the requirement lines.</summary>
    public SceneObject? content;
    /// <summary>Receives the reward lines.</summary>
    public SceneObject? rewardContent;
    /// <summary>The "+" between two requirement lines.</summary>
    public SceneObject? plus;
    public QuestRequiredItemView? questRequired;
    /// <summary>The collapsed look.</summary>
    public SceneObject? normalView;
    /// <summary>The expanded look.</summary>
    public SceneObject? extendedView;
    /// <summary>The requirements heading.</summary>
    public SceneObject? requireObj;
    /// <summary>The rewards heading.</summary>
    public SceneObject? rewardObj;
    [NonSerialized] public QuestLog? reference;

    public void Build(QuestLog questLog)
    {
        reference = questLog;
        var name = Language.get(questLog.questName);
        if (questName.Exists()) questName!.text = name;
        if (questName2.Exists()) questName2!.text = name;
        if (questDescription.Exists()) questDescription!.text = ProcessQuestLogStringDescription(questLog);

        int lines = 0;
        foreach (var q in questLog.quests)
        {
            if (q is null) continue;
            // A quest or story-flag condition has nothing to show, and the heading goes with it.
            if (q.type == Types.ItemType.NONE)
            {
                if (requireObj.Exists() && requireObj!.ActiveSelf) requireObj.SetActive(false);
                continue;
            }
            if (lines++ > 0 && plus.Exists() && content.Exists()) SceneObject.Instantiate(plus!, content);
            if (Line(content) is { } line) line.Build(q);
        }
        if (questLog.quests.Length == 0) requireObj.OrNull()?.SetActive(false);

        rewardObj.OrNull()?.SetActive(false);
        foreach (var reward in questLog.rewards)
        {
            if (reward is null) continue;
            rewardObj.OrNull()?.SetActive(true);
            if (Line(rewardContent) is { } line) line.Build(reward);
        }

        // The stored look, at once.
        if (questLog.colapsed) Select(false, true);
        else Deselect(false, true);
    }

    QuestRequiredItemView? Line(SceneObject? parent) =>
        questRequired.Exists() && parent.Exists()
            ? SceneObject.Instantiate(questRequired!.Owner, parent).GetComponent<QuestRequiredItemView>()
            : null;

    /// <summary>The card's button: the collapsed card expands, the expanded one collapses.</summary>
    public void SelectDeselect()
    {
        if (normalView.Exists() && normalView!.ActiveSelf) Select(true, false);
        else if (extendedView.Exists() && extendedView!.ActiveSelf) Deselect(true, false);
    }

    /// <summary>Expands the card (at once when <paramref name="startFinished"/>); with <paramref name="updateInQuestLog"/> its entry keeps that.</summary>
    public void Select(bool updateInQuestLog, bool startFinished) => Look(true, updateInQuestLog, startFinished);

    /// <summary>Collapses the card, as <see cref="Select"/> expands it.</summary>
    public void Deselect(bool updateInQuestLog, bool startFinished) => Look(false, updateInQuestLog, startFinished);

    void Look(bool expanded, bool updateInQuestLog, bool startFinished)
    {
        var state = expanded ? Expand : Unexpand;
        if (animator.Exists() && animator!.HasState(state)) animator.Play(state, 0, startFinished ? 1f : 0f);
        else
        {
            normalView.OrNull()?.SetActive(!expanded);
            extendedView.OrNull()?.SetActive(expanded);
        }
        // The card's own entry: a look-up by quest id would find another entry when ids are empty or shared.
        if (updateInQuestLog && reference is not null) reference.colapsed = expanded;
    }

    /// <summary>
    /// The description's text with, for requirement n, "{item_n_name}" as its name, "{item_n_value}" as its amount
    /// (a size with "m") and "{item_n}" as amount and name ("3 Woods"), each in yellow. Placeholders of requirements
    /// the entry does not have stay as written.
    /// </summary>
    public static string ProcessQuestLogStringDescription(QuestLog questLog)
    {
        var s = Language.get(questLog.questDescription);
        if (!s.Contains("{item_", StringComparison.Ordinal)) return s;
        var facade = ItemGetManager.instance;
        var text = new StringBuilder(s);
        for (int n = 1; n <= questLog.quests.Length; n++)
        {
            var q = questLog.quests[n - 1];
            if (q is null) continue;
            var number = n.ToString(CultureInfo.InvariantCulture);
            var name = Language.get(facade?.GetItemShowName(q.type, q.itemName) ?? "");
            bool size = q.condition is Types.QuestCondition.SIZE_EQUAL or Types.QuestCondition.SIZE_SMALLER_THAN
                or Types.QuestCondition.SIZE_BIGGER_EQUAL_THAN;
            var amount = QuestRequiredItemView.Size(q.value != 0 ? q.value : q.fValue) + (size ? "m" : "");
            text.Replace("{item_" + number + "_name}", "<color=yellow> " + name + "</color>");
            text.Replace("{item_" + number + "_value}", "<color=yellow> " + amount + "</color>");
            text.Replace("{item_" + number + "}", "<color=yellow>" + q.value.ToString(CultureInfo.InvariantCulture) + " " + name
                + (q.value >= 2 ? "s" : "") + "</color>");
        }
        return text.ToString();
    }
}
