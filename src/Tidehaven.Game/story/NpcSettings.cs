using System.Collections;
using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Persistence;
using Tidehaven.Game.World.State;

namespace Tidehaven.Game.Story;

/// <summary>
/// An NPC's dialogue state: its main message list and its alternative lists, the current message of each, the
/// links followed between them, and per list the id it starts from in the next run.
/// </summary>
public class NpcSettings : SaveLoad, IReportState
{
    public const string KeySuffix = "_quest_id_";
    /// <summary>The highest message id a save is trusted with; ids are small authored numbers.</summary>
    public const int MaxSavedId = 100_000;

    /// <summary>Prefix of the saved key; empty: neither saved nor loaded.</summary>
    public string uniqueID = "";
    public List<Msg> msgs = new();
    public List<OtherDialogues> otherDialogues = new();
    public Types.Maps map;
    public ShopItem shopItem = new();
    [NonSerialized] public Msg? curMsg;
    [NonSerialized] public int savedIndex;
    /// <summary>The NPC's timeline tag, written by its routine.</summary>
    public string dialogueTimeline = "";
    /// <summary>The next current message is forced to the one at position <see cref="forceIndexReset"/> of the main list.</summary>
    public bool forceReset;
    public int forceIndexReset;
    [NonSerialized] public bool loaded;

    protected override void OnEnable() => NPCs.instance?.npcs.Add(this);

    protected override void OnDisable()
    {
        if (NPCs.instance is { } registry && registry.Exists()) registry.npcs.Remove(this);
    }

    /// <summary>The first alternative list whose conditions hold; none: the main list is active.</summary>
    public OtherDialogues? TryGetOtherDialogue()
    {
        foreach (var other in otherDialogues)
            if (other is not null && other.Completed()) return other;
        return null;
    }

    /// <summary>The NPC's current message.</summary>
    public Msg GetMission()
    {
        if (forceReset)
        {
            if (forceIndexReset >= 0 && forceIndexReset < msgs.Count) SetMission(msgs[forceIndexReset], null, false);
            else Log.Error($"NpcSettings '{Name}': forceIndexReset {forceIndexReset} is outside its {msgs.Count} messages");
            forceReset = false;
            return curMsg ?? First(msgs);
        }
        if (TryGetOtherDialogue() is { } other)
        {
            if (other.curMsg is null && other.msgs.Count > 0) SetMission(other.msgs[0], null, false);
            return other.curMsg ?? First(msgs);
        }
        if (curMsg is null && msgs.Count > 0) curMsg = msgs[0];
        return curMsg ?? First(msgs);
    }

    // An NPC authored without messages still answers: an empty page that ends the talk.
    static Msg First(List<Msg> list) => list.Count > 0 ? list[0] : new Msg { nextMsg = -1 };

    /// <summary>The first message of the active list with that id; null when none.</summary>
    public Msg? GetMission(int index)
    {
        foreach (var m in ActiveMessages())
            if (m is not null && m.id == index) return m;
        return null;
    }

    List<Msg> ActiveMessages() => TryGetOtherDialogue()?.msgs ?? msgs;

    /// <summary>Makes <paramref name="msg"/> current in memory only: in the main list, the given list or the active one.</summary>
    public void SetMission(Msg msg, OtherDialogues? other, bool forceMain)
    {
        var target = forceMain ? null : other ?? TryGetOtherDialogue();
        if (target is null) curMsg = msg;
        else target.curMsg = msg;
    }

    /// <summary>Makes the message with that id current and the id the list's saved one; nothing when no message has it.</summary>
    public void SetMission(int index, bool forceMain, OtherDialogues? other)
    {
        var target = forceMain ? null : other ?? TryGetOtherDialogue();
        foreach (var m in target?.msgs ?? msgs)
        {
            if (m is null || m.id != index) continue;
            if (target is null) { curMsg = m; savedIndex = index; }
            else { target.curMsg = m; target.savedIndex = index; }
        }
    }

    /// <summary>
    /// Follows a link within the active list: a map transition loads its scene, any other message shows. A link to an
    /// id the list lacks ends the conversation with a line, rather than leaving the box stuck on its message.
    /// </summary>
    public void Next(int nextId)
    {
        var list = ActiveMessages();
        bool found = false;
        foreach (var m in list.ToArray())
        {
            if (m is null || m.id != nextId) continue;
            found = true;
            if (m.dialogueType == Types.DialogueType.MAP_TRANSITION)
            {
                LoadScreenManager.instance?.LoadScene(m.action, 1.25f);
                MsgManager.instance?.Hide(true);
            }
            else
            {
                SetMission(m, null, false);
                MsgManager.instance?.Show(m, this, true);
            }
        }
        if (found) return;
        Log.Error($"NpcSettings '{Name}': no message {nextId} in its active list; the conversation ends");
        MsgManager.instance?.Hide(true);
    }

    public void SetDialogueTimeline(string timeline) => dialogueTimeline = timeline;
    public string GetDialogueTimeline() => dialogueTimeline;

    public override void load()
    {
        if (uniqueID.Length == 0) return;
        StartRoutine(Load());
    }

    // Waits until the flags, the clock or the routines have loaded (the first of them), so that an alternative list
    // whose conditions read them is judged on loaded values.
    IEnumerator Load()
    {
        while ((WorldChange.instance is not { loaded: true })
               && (TimeSystem.instance is not { loaded: true })
               && (Routines.instance is not { } routines || !routines.RoutinesLoaded()))
            yield return null;
        var prefs = SecurePrefs.instance;
        savedIndex = ReadId(prefs, uniqueID);
        SetMission(savedIndex, true, null);
        foreach (var other in otherDialogues)
        {
            if (other is null || other.uniqueID.Length == 0) continue;
            other.savedIndex = ReadId(prefs, other.uniqueID);
            SetMission(other.savedIndex, false, other);
        }
        loaded = true;
    }

    static int ReadId(SecurePrefs? prefs, string prefix) => prefs?.getIntWithin(prefix + KeySuffix, 0, 0, MaxSavedId) ?? 0;

    public override void save()
    {
        if (!loaded || uniqueID.Length == 0 || SecurePrefs.instance is not { } prefs) return;
        prefs.set(uniqueID + KeySuffix, savedIndex);
        foreach (var other in otherDialogues)
            if (other is not null && other.uniqueID.Length > 0) prefs.set(other.uniqueID + KeySuffix, other.savedIndex);
    }

    public void Report(IDictionary<string, object?> values)
    {
        var current = TryGetOtherDialogue() is { } other ? other.curMsg : curMsg;
        values["mission"] = current?.id;
        values["savedIndex"] = savedIndex;
        values["list"] = TryGetOtherDialogue()?.tag ?? "main";
        values["loaded"] = loaded;
    }
}
