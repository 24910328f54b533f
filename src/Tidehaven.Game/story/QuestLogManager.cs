using System.Collections;
using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Persistence;
using Tidehaven.Game.UI;

namespace Tidehaven.Game.Story;

/// <summary>
/// The quest log: the player's quest entries in the order they came, their completion (rewards granted, what they
/// asked for taken), their saves, the HUD's quest button that jumps when a quest arrives, and the screen with one
/// card per entry. A persistent component, so it joins the screen roster through <see cref="IScreen"/>.
/// </summary>
[ScreenRole(Escape = true)]
public partial class QuestLogManager : SaveLoad, IScreen, IReportState
{
    static QuestLogManager? _instance;

    /// <summary>Registered at creation; the scene search finds one made otherwise.</summary>
    public static QuestLogManager? instance => Singleton.Find(ref _instance, includeInactive: true);

    public SceneObject? screen;
    /// <summary>The screen's animator; "Dispose" closes it.</summary>
    public Animator? animator;
    /// <summary>The HUD button's pulse ("Play"), switched on while a new quest waits to be seen.</summary>
    public Animator? btnAnimator;
    /// <summary>The HUD button's jump ("Play").</summary>
    public Animator? btnJumpAnimator;
    /// <summary>The glow turning behind the HUD button while a new quest waits to be seen.</summary>
    public SceneObject? btnQuestRotateEffect;
    /// <summary>Where the cards go.</summary>
    public SceneObject? content;
    /// <summary>The card template.</summary>
    public QuestLogItemView? itemBase;
    [NonSerialized] public List<QuestLog> questLogs = new();
    /// <summary>Shown on the screen when there is no card.</summary>
    public SceneObject? dontHasQuestObj;
    /// <summary>The cards of the last rebuild.</summary>
    [NonSerialized] public List<SceneObject> obj = new();
    [NonSerialized] public int lastQuestsCount;
    [NonSerialized] public bool loaded;

    QuestLogButton? button;

    protected override void OnCreate()
    {
        _instance = this;
        BindButton();
    }

    protected override void OnUpdate()
    {
        ScreenRoster.Tick();
        if (!loaded || questLogs.Count == lastQuestsCount) return;
        lastQuestsCount = questLogs.Count;
        // A cinematic saves when it ends; a quest it adds or completes waits for that save.
        if (CinematicSystem.instance is not { isOnCinematic: true }) Global.ForceSaveGame();
    }

    /// <summary>
    /// The HUD's quest button lives in the HUD's template: its parts are taken from it when the log's own fields
    /// were not authored.
    /// </summary>
    internal void BindButton(QuestLogButton? from = null)
    {
        if (from is null && btnAnimator.Exists() && btnJumpAnimator.Exists()) return;
        button = from ?? Singleton.Find(ref button, includeInactive: true);
        if (button is null) return;
        if (!btnAnimator.Exists()) btnAnimator = button.btnAnimator;
        if (!btnJumpAnimator.Exists()) btnJumpAnimator = button.btnJumpAnimator;
        if (!btnQuestRotateEffect.Exists()) btnQuestRotateEffect = button.btnQuestRotateEffect;
    }

    // ---- Entries ----

    /// <summary>Whether an entry of exactly that name is in the log; no log, none.</summary>
    public static bool HasQuest(string qName)
    {
        if (instance is not { } log) return false;
        foreach (var entry in log.questLogs)
            if (entry is not null && entry.questName == qName) return true;
        return false;
    }

    /// <summary>The same as <see cref="HasQuest"/>.</summary>
    public static bool HasQuestWithName(string name) => HasQuest(name);

    /// <summary>Whether the log holds any entry.</summary>
    public bool HasActiveQuest() => questLogs.Count > 0;

    /// <summary>The first entry of that name, else the first whose quest id it is; null for none.</summary>
    public QuestLog? GetQuest(string qName)
    {
        foreach (var entry in questLogs)
            if (entry.questName == qName) return entry;
        if (string.IsNullOrEmpty(qName)) return null;
        foreach (var entry in questLogs)
            if (entry.msgReferenceUID == qName) return entry;
        return null;
    }

    /// <summary>Adds an entry and makes the HUD's button jump; a second entry of one name is refused.</summary>
    public void AddQuest(QuestLog log)
    {
        if (log is null) return;
        if (HasQuest(log.questName))
        {
            Log.Error("QUEST LOG WITH THIS NAME ALREADY EXIST: " + log.questName);
            return;
        }
        questLogs.Add(log);
        NewQuestAnimation();
    }

    /// <summary>
    /// The talk-to-NPC check, when the dialogue box opens for an NPC: the first entry whose requirements, in order,
    /// reach a talk to that NPC (or a quest-log requirement) before one that does not hold is completed; at most one.
    /// </summary>
    public void CheckIfCanCompleteQuest(Types.QuestCondition condition, string value)
    {
        for (int i = 0; i < questLogs.Count; i++)
        {
            var entry = questLogs[i];
            foreach (var q in entry.quests)
            {
                if (q is null) continue;
                bool talked = q.condition == Types.QuestCondition.TALK_TO_NPC && condition == Types.QuestCondition.TALK_TO_NPC
                    && value == q.itemName;
                if (talked || (q.condition == Types.QuestCondition.HAS_QUEST && HasQuest(q.itemName)))
                {
                    CompleteQuest(entry);
                    return;
                }
                if (!q.Completed()) break;
            }
        }
    }

    /// <summary>
    /// Completes the log's entry that is <paramref name="q"/> or bears its name: its rewards, then its requirements
    /// when it asks to take them. Nothing when the log holds no such entry, so a step that passes again pays nothing.
    /// </summary>
    public void CompleteQuest(QuestLog q)
    {
        if (q is null) return;
        var entry = questLogs.Contains(q) ? q : questLogs.Find(e => e.questName == q.questName);
        if (entry is null) return;
        Grant(entry);
        if (entry.removeRequiresOnComplete) Consume(entry);
        questLogs.Remove(entry);
    }

    /// <summary>
    /// The Complete button: the entry of the message's quest id. With rewards it pays them and takes its
    /// requirements; without, it only leaves the log.
    /// </summary>
    public void CompleteQuest(Msg msg)
    {
        if (msg is null) return;
        foreach (var entry in questLogs)
        {
            if (string.IsNullOrEmpty(entry.msgReferenceUID))
            {
                Log.Error("FATAL ERROR: QUEST DONT HAVE UID!!! - " + entry.questName);
                continue;
            }
            if (entry.msgReferenceUID != msg.uid) continue;
            if (entry.rewards.Length > 0)
            {
                Grant(entry);
                Consume(entry);
            }
            questLogs.Remove(entry);
            return;
        }
    }

    /// <summary>The entry of that name or quest id: its rewards paid, its requirements taken.</summary>
    public void CompleteQuest(string name)
    {
        var entry = questLogs.Find(e => e.questName == name || (e.msgReferenceUID.Length > 0 && e.msgReferenceUID == name));
        if (entry is null) return;
        Grant(entry);
        Consume(entry);
        questLogs.Remove(entry);
    }

    static void Grant(QuestLog entry)
    {
        foreach (var reward in entry.rewards) reward?.Process(true);
    }

    static void Consume(QuestLog entry)
    {
        foreach (var requirement in entry.quests) requirement?.Process();
    }

    // ---- The HUD's button ----

    /// <summary>Makes the HUD's button jump once the dialogue box has closed.</summary>
    public void NewQuestAnimation() => StartRoutine(ShowNewQuestPopUp());

    /// <summary>Calms the HUD's button: the quests have been seen.</summary>
    public void DisableImportantAnimator() => StartRoutine(DisableImporAnim());

    IEnumerator ShowNewQuestPopUp()
    {
        while (MsgManager.instance is { } box && box.IsOpen()) yield return null;
        BindButton();
        if (btnAnimator.Exists()) btnAnimator!.Enabled = true;
        if (btnJumpAnimator.Exists())
        {
            btnJumpAnimator!.Enabled = true;
            btnJumpAnimator.Play("Play", 0, 0f);
        }
        btnQuestRotateEffect.OrNull()?.SetActive(true);
    }

    IEnumerator DisableImporAnim()
    {
        BindButton();
        // The pulse's last pose is the button at rest.
        if (btnAnimator.Exists()) btnAnimator!.Play("Play", 0, 1f);
        yield return null;
        if (btnAnimator.Exists()) btnAnimator!.Enabled = false;
        btnQuestRotateEffect.OrNull()?.SetActive(false);
    }

    /// <summary>Whether the HUD's button calls for a look: a new quest has come since the log was last opened.</summary>
    public bool NewQuestWaiting() => btnQuestRotateEffect.Exists() && btnQuestRotateEffect!.ActiveSelf;

    // ---- The screen ----

    public bool IsOpen() => Singleton.IsOpen(screen);

    public bool IsOpenFor(Blocks gate) => IsOpen();

    SceneObject? IScreen.ScreenObject => screen;

    public void OnEscape() => Hide();

    /// <summary>Opens the log with a card per entry; an open construction tray closes.</summary>
    public void Show()
    {
        if (!screen.Exists()) return;
        screen!.SetActive(true);
        if (animator.Exists() && animator!.HasState("Show")) animator.Play("Show", 0, 0f);
        UpdateQuestLog();
        if (MainScreenManager.instance is { } hud && hud.GetTrayState()) hud.HideConstructionTray(true);
    }

    /// <summary>Plays "Dispose", whose end closes the screen (<c>EventUtil.HideQuestLog</c>); without it, closes at once.</summary>
    public void Hide()
    {
        // An animator told to play while its screen is off would start there at the next opening.
        if (!IsOpen()) return;
        if (animator.Exists() && animator!.IsActiveAndEnabled && animator.HasState("Dispose")) animator.Play("Dispose", 0, 0f);
        else screen!.SetActive(false);
    }

    /// <summary>Builds the cards again, one per entry in log order; the "no quest" picture shows when there is none.</summary>
    public void UpdateQuestLog()
    {
        DisableImportantAnimator();
        foreach (var card in obj) EngineObject.Destroy(card);
        obj.Clear();
        if (itemBase.Exists() && content.Exists())
        {
            for (int i = 0; i < questLogs.Count; i++)
            {
                var entry = questLogs[i];
                var card = SceneObject.Instantiate(itemBase!.Owner, content);
                // Scripts and the state file tell the cards apart by their place.
                card.Name = "Quest" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
                card.GetComponent<QuestLogItemView>()?.Build(entry);
                obj.Add(card);
            }
        }
        dontHasQuestObj.OrNull()?.SetActive(obj.Count == 0);
    }

    public void Report(IDictionary<string, object?> values)
    {
        values["open"] = IsOpen();
        values["count"] = questLogs.Count;
        values["newQuest"] = NewQuestWaiting();
        var entries = new List<object?>(questLogs.Count);
        foreach (var entry in questLogs)
            entries.Add(new Dictionary<string, object?>
            {
                ["name"] = entry.questName,
                ["state"] = entry.quests.Length > 0 && Array.TrueForAll(entry.quests, q => q is not null && q.Completed()) ? "ready" : "open",
                ["expanded"] = entry.colapsed,
            });
        values["entries"] = entries;
    }
}
