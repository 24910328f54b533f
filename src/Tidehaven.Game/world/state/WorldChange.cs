using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Persistence;
using Tidehaven.Game.Services;

namespace Tidehaven.Game.World.State;

/// <summary>
/// The registry of story flags, looked up by name without regard to case. A flag's place in the authored list is
/// its stored identity, so the list only ever grows at its end. Every change brings the flag-driven world objects
/// (<see cref="OnQuestState"/>) up to date at once.
/// </summary>
public class WorldChange : SaveLoad, IReportState
{
    public const string KeyPrefix = "world_change_";
    public const string TutorialFlag = "Tutorial";
    public const string MapButtonFlag = "Mostrar Botao do Mapa";

    static WorldChange? _instance;

    public static WorldChange? instance => Singleton.Find(ref _instance, includeInactive: true);

    /// <summary>Every flag, in authored order: a flag's place in the list is its stored identity.</summary>
    public List<WorldBool> worldChanges = new();
    /// <summary>The flag-driven objects registered so far; destroyed ones are dropped at the next update.</summary>
    [NonSerialized] public List<OnQuestState> questsStates = new();
    [NonSerialized] public bool loaded;

    protected override void OnCreate() => _instance = this;

    protected override void OnStart()
    {
        base.OnStart();
        // Objects that registered while starting saw the authored values; bring them to the loaded ones.
        Invoke(nameof(UpdateWorldObjects), 0);
    }

    public bool Loaded() => loaded;

    public static string Key(int index) => KeyPrefix + index + "=";

    /// <summary>The first flag of that name in any letter case; none, with a logged line, when there is none.</summary>
    public WorldBool? GetWorldChange(string tag)
    {
        // Compared in place: a cinematic waiting on a flag asks every frame.
        foreach (var flag in worldChanges)
            if (flag is not null && string.Equals(flag.tag, tag, StringComparison.OrdinalIgnoreCase)) return flag;
        Log.Error("Cant find a World Change with tag: " + tag);
        return null;
    }

    /// <summary>
    /// Sets the first flag of that name, re-evaluates every flag-driven object (even when the value did not
    /// change) and, when asked, sends "world_change__" + name + "__" + state. An unknown name changes nothing.
    /// </summary>
    public void SetWorldChange(string tag, bool state, bool analyticsLog = false)
    {
        if (GetWorldChange(tag) is not { } flag) return;
        flag.state = state;
        UpdateWorldObjects();
        // The tutorial's end hands over the starter boat at once, not at the next load.
        if (state && string.Equals(flag.tag, TutorialFlag, StringComparison.OrdinalIgnoreCase)) LoadScreenManager.GrantStarterBoat(Global.instance);
        if (analyticsLog) AnalyticsManager.instance?.LogEvent(AnalyticsEvent(tag, state));
    }

    public static string AnalyticsEvent(string tag, bool state) =>
        "world_change__" + tag.ToLowerInvariant() + "__" + (state ? "true" : "false");

    public void UpdateWorldObjects()
    {
        questsStates.RemoveAll(q => !q.Exists());
        foreach (var q in questsStates.ToArray()) q.UpdateQuestState();
    }

    public override void save()
    {
        if (!loaded) return;
        for (int i = 0; i < worldChanges.Count; i++)
            SecurePrefs.instance?.set(Key(i), worldChanges[i].state ? 1 : 0);
    }

    /// <summary>Every flag takes its stored value; a flag with nothing stored, or anything but 1, reads false.</summary>
    public override void load()
    {
        for (int i = 0; i < worldChanges.Count; i++)
            worldChanges[i].state = (SecurePrefs.instance?.getInt(Key(i)) ?? 0) == 1;
        loaded = true;
        if (Global.instance is { disableTutorial: true }) SetWorldChange(MapButtonFlag, true);
    }

    public void Report(IDictionary<string, object?> values)
    {
        values["loaded"] = loaded;
        var flags = new Dictionary<string, object?>();
        foreach (var flag in worldChanges)
            if (flag is not null && !flags.ContainsKey(flag.tag)) flags[flag.tag] = flag.state;
        values["flags"] = flags;
    }
}
