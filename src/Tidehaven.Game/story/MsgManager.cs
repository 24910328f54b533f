using System.Collections;
using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Economy;
using Tidehaven.Game.Localisation;
using Tidehaven.Game.Services;
using Tidehaven.Game.UI;
using Tidehaven.Game.World.Players;
using Tidehaven.Game.World.State;

namespace Tidehaven.Game.Story;

/// <summary>
/// The NPC dialogue box: a speaker's name, portrait and typed text, then the message's Yes, No and Complete buttons
/// or a tap to go on. It follows the message's links through the NPC's dialogue state, adds and completes quests,
/// grants free rewards, opens the NPC's shop, and closes, starting the last message's cinematic once it is gone.
/// </summary>
[ScreenRole(Blocks.Time | Blocks.Walking | Blocks.LevelUp | Blocks.SubCanvas | Blocks.Panels, Escape = true)]
public class MsgManager : ScreenManager<MsgManager>, IReportState
{
    public const string WarningEmptyQuest = "Warning: Try to add quest with QUEST NAME and QUEST DESCRIPTION empty";
    /// <summary>The label key that makes the Yes button red.</summary>
    public const string RedYesKey = "no";

    /// <summary>Plays "Hide" (its end calls <see cref="HideTotal"/>) and "Call"; without one the box closes at once.</summary>
    public Animator? animator;
    public SceneObject? yesButtonObj;
    public SceneObject? noButtonObj;
    public SceneObject? completeButtonObj;
    public SceneObject? setaContinueObj;
    public Image? npcImage;
    public Sprite? redButtonSpr;
    public Sprite? greenButtonSpr;
    public Text? nameText;
    public Text? descriptionText;
    public Text? exampleText;
    public Text? yesText;
    public Text? noText;
    public Text? completeText;
    public Typewriter? typewriter;
    [NonSerialized] public bool waitingExitScreen;
    [NonSerialized] public int waitingIndex = -1;
    [NonSerialized] public NpcSettings? curNpc;
    /// <summary>The NPC the player tapped last; never cleared by the box.</summary>
    [NonSerialized] public NpcSettings? processingNpc;
    [NonSerialized] public bool hiding;
    /// <summary>The set the shown message's text came from; an empty default set before any, or when none held; null after a close.</summary>
    [NonSerialized] public Dialogue? currentDialogue = new();
    [NonSerialized] public Msg? msgReference;
    /// <summary>Set when a tap hands a cinematic's message over to its next dialogue step.</summary>
    [NonSerialized] public bool cinematicEndDialogue;
    // The frame the box last opened on a message: the press that led to it is not also a tap on it.
    [NonSerialized] int shownFrame = -1;
    [NonSerialized] bool rewardWasOpen;

    /// <summary>The text of <paramref name="m"/> in the player's language; its set becomes the current one.</summary>
    public string SelectText(Msg m)
    {
        var key = m.ChooseText(out var chosen);
        currentDialogue = chosen;
        return key.Length == 0 ? "" : Language.get(key);
    }

    public NpcSettings? GetCurNpc() => curNpc;
    public NpcSettings? GetProcessingNpc() => processingNpc;
    public void SetProcessingNpc(NpcSettings? npc) => processingNpc = npc;

    /// <summary>Opens the box on <paramref name="msg"/>; <paramref name="npc"/> is the speaker, or null for a cinematic's message.</summary>
    public void Show(Msg msg, NpcSettings? npc, bool forceUpdateButtons)
    {
        msgReference = msg;
        if (QuestLogManager.instance is { } quests && quests.IsOpen()) quests.Hide();
        if (ConfigScreenManager.instance is { } settings && Singleton.IsOpen(settings.screen)) settings.Hide();
        hiding = false;
        if (npc is not null)
        {
            Controller(npc)?.Stop();
            curNpc = npc;
            if (QuestLogManager.instance is { } log && log.questLogs.Count > 0)
                log.CheckIfCanCompleteQuest(Types.QuestCondition.TALK_TO_NPC, npc.Name);
        }
        screen.OrNull()?.SetActive(true);
        shownFrame = Engine.Time.FrameCount;
        AdsManager.instance?.DestroyBanner();
        if (MainScreenManager.instance is { constructionTray: { } tray } && tray.Exists() && tray.trayState) tray.HideTray(false, true);

        if (nameText.Exists()) nameText!.text = msg.npcName;
        if (npcImage.Exists()) npcImage!.sprite = msg.sprite;
        var shown = SelectText(msg);
        if (descriptionText.Exists()) descriptionText!.text = shown;

        if (completeButtonObj.Exists() && completeButtonObj!.GetComponent<Button>() is { } complete)
            complete.interactable = CanComplete(msg);
        if (yesText.Exists()) yesText!.text = msg.yesButton.Length == 0 ? "" : Language.get(msg.yesButton);
        if (noText.Exists()) noText!.text = msg.noButton.Length == 0 ? "" : Language.get(msg.noButton);
        if (yesButtonObj.Exists() && yesButtonObj!.GetComponent<Image>() is { } yesImage)
            yesImage.sprite = msg.yesButton == RedYesKey ? redButtonSpr : greenButtonSpr;

        if (typewriter.Exists())
        {
            typewriter!.typeWriterFinished = false;
            typewriter.DoTypeWriteEffectt();
        }
        SetShown(yesButtonObj, false);
        SetShown(noButtonObj, false);
        SetShown(setaContinueObj, false);
        SetShown(completeButtonObj, false);
        CheckWorldChange(msg);
        StartRoutine(ButtonRoutine());
    }

    static NpcController? Controller(NpcSettings npc) =>
        npc.GetComponent<NpcController>() ?? npc.GetComponentInParent<NpcController>(includeInactive: true);

    /// <summary>Complete is usable on a quest message while every requirement holds: the log's entry's, else the message's own.</summary>
    static bool CanComplete(Msg msg)
    {
        if (msg.dialogueType != Types.DialogueType.QUEST) return true;
        var requirements = msg.uid.Length > 0 && QuestLogManager.instance?.GetQuest(msg.uid) is { } entry
            ? entry.quests
            : msg.questSettings?.quests ?? [];
        foreach (var q in requirements)
            if (q is not null && !q.Completed()) return false;
        return true;
    }

    IEnumerator ButtonRoutine()
    {
        while (true)
        {
            if (typewriter is not { } t || !t.Exists() || t.typeWriterFinished)
            {
                UpdateButtons();
                yield break;
            }
            if (!IsOpen()) yield break;
            yield return null;
        }
    }

    /// <summary>Shows the buttons that fit the current message.</summary>
    public void UpdateButtons()
    {
        if (curNpc.Exists())
        {
            var m = curNpc!.GetMission();
            SetShown(yesButtonObj, m.yesButton.Length > 0);
            SetShown(noButtonObj, m.noButton.Length > 0);
            SetShown(setaContinueObj, true);
            bool quest = m.dialogueType == Types.DialogueType.QUEST;
            SetShown(completeButtonObj, quest);
            if (quest && completeText.Exists()) completeText!.text = Language.get("complete");
            return;
        }
        SetShown(yesButtonObj, false);
        SetShown(noButtonObj, false);
        // The arrow shows at its size in both cases: no animation here grows it back from nothing.
        SetShown(setaContinueObj, true);
        SetShown(completeButtonObj, false);
    }

    // Hidden buttons are shrunk to nothing; a shown one is brought back to its size, as a grow animation would.
    static void SetShown(SceneObject? button, bool on)
    {
        if (!button.Exists()) return;
        button!.SetActive(on);
        button.LocalScale = on ? System.Numerics.Vector3.One : System.Numerics.Vector3.Zero;
    }

    /// <summary>Sets the message's story flags, each with its analytics event.</summary>
    public void CheckWorldChange(Msg msg)
    {
        foreach (var flag in new[] { msg.worldChange, msg.worldChange2, msg.worldChange3 })
            if (flag is not null && !string.IsNullOrEmpty(flag.tag)) WorldChange.instance?.SetWorldChange(flag.tag, flag.state, true);
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (!IsOpen()) return;
        // The press that closes the reward popup is the popup's, and a box waiting for it is hidden: neither taps the box.
        bool rewardOpen = RewardOpen();
        if (!Shown(yesButtonObj) && !Shown(noButtonObj) && Input.PointerPressed && !rewardOpen && !rewardWasOpen
            && !waitingExitScreen && Engine.Time.FrameCount != shownFrame && !OnButton())
            Tap();
        rewardWasOpen = rewardOpen;
        if (waitingExitScreen && curNpc.Exists() && !RewardOpen())
        {
            var npc = curNpc!;
            QuestLogManager.instance?.CompleteQuest(npc.GetMission());
            int next = waitingIndex;
            waitingIndex = -1;
            waitingExitScreen = false;
            npc.Next(next);
            if (animator.Exists() && animator!.HasState("Call")) animator.Play("Call", 0, 0f);
            hiding = false;
        }
    }

    static bool Shown(SceneObject? button) => button.Exists() && button!.ActiveSelf;

    static bool RewardOpen() => RewardManager.instance is { } reward && reward.IsOpen();

    // A press on a button of the box is that button's, not a tap to go on: Complete would act after the tap had moved on.
    bool OnButton()
    {
        if (!Runtime.HasCurrent || !Runtime.Current.TryGetSystem<UiSystem>(out var ui)) return false;
        var hit = UiSystem.FindHandler<Button>(ui.Raycast(Input.PointerPosition));
        return hit is not null && hit.GetComponent<Button>() is { interactable: true }
            && (hit == yesButtonObj || hit == noButtonObj || hit == completeButtonObj);
    }

    /// <summary>A tap on the box once its text is out: the message's quest bookkeeping, then on to the next message or the end.</summary>
    void Tap()
    {
        if (typewriter.Exists() && !typewriter!.typeWriterFinished)
        {
            typewriter.ForceFinish();
            return;
        }
        if (curNpc.Exists())
        {
            var npc = curNpc!;
            var m = npc.GetMission();
            if (m.uidComplete.Length > 0) QuestLogManager.instance?.CompleteQuest(m.uidComplete);
            m = npc.GetMission();
            if (m.uid.Length > 0 && m.updateQuestLog)
            {
                if (m.questName.Length == 0 || m.questDescription.Length == 0) Log.Error(WarningEmptyQuest);
                else QuestLogManager.instance?.AddQuest(Entry(m));
            }
            m = npc.GetMission();
            if (m.nextMsg == -1 || currentDialogue is { willStopProgression: true })
            {
                EndConversation(npc, m, m.callShop, m.onEndForceMissionIndex);
                return;
            }
            npc.Next(m.nextMsg);
            hiding = false;
            return;
        }

        var cinematics = CinematicSystem.instance;
        var c = cinematics?.GetActualStep()?.showNPCDialogue?.msg;
        bool running = cinematics is { isOnCinematic: true };
        if (running && !cinematics!.freePlayer && cinematics.NextStepIsSameNpcDialogue() && currentDialogue is not { willStopProgression: true })
        {
            Bookkeeping(c);
            cinematicEndDialogue = true;
            return;
        }
        if (running) Bookkeeping(c);
        Hide(true);
    }

    // A cinematic's message adds its quest (without the emptiness test) and completes the one it names.
    static void Bookkeeping(Msg? c)
    {
        if (c is null || QuestLogManager.instance is not { } log) return;
        if (c.uid.Length > 0 && c.updateQuestLog) log.AddQuest(Entry(c));
        if (c.uidComplete.Length > 0) log.CompleteQuest(c.uidComplete);
    }

    static QuestLog Entry(Msg m) => new()
    {
        quests = m.questSettings?.quests ?? [],
        rewards = m.questSettings?.rewards ?? [],
        questDescription = m.questDescription,
        questName = m.questName,
        msgReferenceUID = m.uid,
    };

    // The end of a conversation on message m: the shop when asked, the free rewards, the link that takes effect now.
    void EndConversation(NpcSettings npc, Msg m, bool shop, int forceIndex, bool shopAgain = false)
    {
        if (shop || shopAgain) NpcShopManager.instance?.Show(npc);
        foreach (var reward in m.freeItem) reward?.Process(true);
        if (forceIndex != -1) npc.SetMission(forceIndex, false, null);
        Hide(true);
    }

    public void Yes() => Answer(true);

    public void No() => Answer(false);

    void Answer(bool yes)
    {
        if (!curNpc.Exists()) return;
        var npc = curNpc!;
        var m = npc.GetMission();
        if (yes ? m.y_updateQuestLog : m.n_updateQuestLog)
        {
            int questIndex = yes ? m.y_questIndex : m.n_questIndex;
            // A link to a message the list lacks adds nothing, rather than reading a message that is not there.
            if (npc.GetMission(questIndex) is not { } t)
                Log.Error($"MsgManager: '{npc.Name}' has no message {questIndex} whose quest the answer adds; nothing added");
            else if (t.uid.Length > 0) QuestLogManager.instance?.AddQuest(Entry(t));
        }
        m = npc.GetMission();
        int link = yes ? m.yesMsg : m.noMsg;
        if (link == -1)
        {
            if (yes) EndConversation(npc, m, m.callShop, m.onEndForceIndexYesMsg, m.y_callShop);
            else EndConversation(npc, m, m.n_callShop, m.onEndForceIndexNoMsg);
            return;
        }
        npc.Next(link);
        hiding = false;
    }

    public void Complete()
    {
        if (!curNpc.Exists()) return;
        var npc = curNpc!;
        var m = npc.GetMission();
        if (m.onCompleteMissionIndex == -1)
        {
            if (m.callShop) NpcShopManager.instance?.Show(npc);
            foreach (var reward in m.freeItem) reward?.Process(true);
            Hide(true);
            return;
        }
        if (RewardOpen())
        {
            WaitToContinue(m.onCompleteMissionIndex);
            return;
        }
        QuestLogManager.instance?.CompleteQuest(m);
        npc.Next(m.onCompleteMissionIndex);
        hiding = false;
    }

    /// <summary>Hides the box until the reward popup has closed, then goes on with <paramref name="indexToContinue"/>.</summary>
    public void WaitToContinue(int indexToContinue)
    {
        waitingIndex = indexToContinue;
        waitingExitScreen = true;
        Hide(false);
    }

    /// <summary>Starts closing; <paramref name="resetWindow"/> also lets the NPC go.</summary>
    public void Hide(bool resetWindow)
    {
        if (hiding) return;
        hiding = true;
        SetShown(yesButtonObj, false);
        SetShown(noButtonObj, false);
        SetShown(setaContinueObj, false);
        SetShown(completeButtonObj, false);
        currentDialogue = null;
        if (resetWindow && curNpc.Exists())
        {
            Controller(curNpc!)?.Continue();
            curNpc = null;
        }
        if (msgReference?.cinematic is { } c && c.Exists()) StartRoutine(WaitToActiveCinematic(c));
        if (animator.Exists() && animator!.HasState("Hide")) animator.Play("Hide", 0, 0f);
        else HideTotal();
    }

    public override void Hide() => Hide(true);

    // The cinematic starts only once the box has gone.
    IEnumerator WaitToActiveCinematic(Cinematic c)
    {
        while (IsOpen()) yield return null;
        if (c.Exists()) c.ActiveThisCinematic();
    }

    /// <summary>The end of the box's closing: the player's queue emptied, the screen off and the banner back.</summary>
    public void HideTotal()
    {
        if (!waitingExitScreen)
        {
            // Cancelled, not only dropped, so the NPC's action can be started again by the next tap.
            if (Player.instance is { } player)
                while (player.HasAction()) player.CancelAction(null);
            screen.OrNull()?.SetActive(false);
            AdsManager.instance?.ShowBanner();
        }
        currentDialogue = null;
    }

    /// <summary>Escape walks away from an NPC's conversation; a cinematic's message or a wait for the reward popup keeps it.</summary>
    public override void OnEscape()
    {
        if (curNpc.Exists() && !waitingExitScreen) Hide(true);
    }

    public void Report(IDictionary<string, object?> values)
    {
        values["open"] = IsOpen();
        values["npc"] = curNpc.Exists() ? curNpc!.Name : null;
        values["message"] = msgReference?.id;
        values["typing"] = typewriter.Exists() && !typewriter!.typeWriterFinished;
        values["text"] = descriptionText.Exists() ? descriptionText!.text : null;
        values["yes"] = Shown(yesButtonObj);
        values["no"] = Shown(noButtonObj);
        values["complete"] = Shown(completeButtonObj);
        values["completeEnabled"] = completeButtonObj.Exists() && completeButtonObj!.GetComponent<Button>() is { interactable: true };
        values["continue"] = Shown(setaContinueObj);
        values["hiding"] = hiding;
        values["waitingExitScreen"] = waitingExitScreen;
    }
}
