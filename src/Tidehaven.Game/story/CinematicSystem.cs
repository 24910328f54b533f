using System.Collections;
using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Interior;
using Tidehaven.Game.Persistence;
using Tidehaven.Game.Services;
using Tidehaven.Game.UI;
using Tidehaven.Game.World.Players;
using Step = Tidehaven.Game.Story.CinematicSettings.CinematicStep;

namespace Tidehaven.Game.Story;

/// <summary>
/// The one executor of cinematics: it holds the player, prepares the game, plays the steps of one cinematic as a
/// routine stepped each frame, and on the last step frees everything, marks the cinematic played and saves. A running
/// cinematic holds the clock and the saves as a screen does, so it stands in the screen roster.
/// </summary>
[ScreenRole(Blocks.Time | Blocks.Saving, Needed = Blocks.Saving)]
public partial class CinematicSystem : Component, IScreen, IReportState
{
    public const string ExamName = "Exame VRA";
    public const string FirstTimeKey = "first_time_log";
    // Steps run back to back in a frame; a jump loop with no wait in it is let out to the next frame past this.
    const int StepsPerFrame = 1000;

    static CinematicSystem? _instance;

    /// <summary>The registered executor, else the first active one in the scene.</summary>
    public static CinematicSystem? instance => Singleton.Find(ref _instance, includeInactive: false);

    /// <summary>The named scene objects the highlight steps point at; exact names.</summary>
    public readonly Dictionary<string, CinematicIdentifier> cinematicIdentifiers = new();
    /// <summary>The running cinematic; null when idle.</summary>
    [NonSerialized] public Cinematic? cinematic;
    /// <summary>The step being run.</summary>
    [NonSerialized] public int index;
    /// <summary>True from the start of a cinematic until its end.</summary>
    [NonSerialized] public bool isOnCinematic;
    /// <summary>Set while the player may walk and act.</summary>
    [NonSerialized] public bool freePlayer = true;
    /// <summary>The name of the last cinematic that ended in this run.</summary>
    [NonSerialized] public string lastPlayed = "";

    // Start requests that came while one ran (a dialogue's hand-off); started in turn once idle.
    readonly List<Cinematic> waiting = new();

    protected override void OnCreate() => _instance = this;

    protected override void OnUpdate()
    {
        if (isOnCinematic || waiting.Count == 0) return;
        var next = waiting[0];
        waiting.RemoveAt(0);
        if (next.Exists()) StartCinematic(next);
    }

    public bool IsOpenFor(Blocks gate) => isOnCinematic;

    SceneObject? IScreen.ScreenObject => null;

    void IScreen.OnEscape() { }

    public bool IsOnCinematic() => isOnCinematic;
    public bool IsFreePlayer() => freePlayer;

    public bool IsTutorial() => cinematic.Exists() && cinematic!.Name == Cinematic.TutorialName;

    /// <summary>While true the player spends no energy.</summary>
    public bool LockEnergy() => cinematic.Exists() && cinematic!.Name is Cinematic.TutorialName or ExamName;

    /// <summary>Holds the player and plays <paramref name="c"/>; its first part runs before this returns.</summary>
    public void StartCinematic(Cinematic c)
    {
        if (!c.Exists()) return;
        if (isOnCinematic)
        {
            if (c != cinematic && !waiting.Contains(c)) waiting.Add(c);
            return;
        }
        if (Player.instance is { } player)
        {
            player.CancelAction(null);
            player.Stop();
        }
        cinematic = c;
        index = 0;
        StartRoutine(Play(c));
    }

    public CinematicSettings? GetActualStep() =>
        cinematic.Exists() && index >= 0 && index < cinematic!.steps.Length ? cinematic.steps[index] : null;

    public CinematicSettings? GetNextStep() =>
        cinematic.Exists() && index + 1 >= 0 && index + 1 < cinematic!.steps.Length ? cinematic.steps[index + 1] : null;

    /// <summary>Whether this and the next step are dialogues of the same speaker picture (the box stays open).</summary>
    public bool NextStepIsSameNpcDialogue()
    {
        if (GetActualStep() is not { } now || GetNextStep() is not { } next) return false;
        if (now.cinematicStep != Step.SHOW_NPC_DIALOGUE || next.cinematicStep != Step.SHOW_NPC_DIALOGUE) return false;
        return ReferenceEquals(now.showNPCDialogue?.msg?.sprite, next.showNPCDialogue?.msg?.sprite);
    }

    static bool Loading() => Global.instance is { isInLoadScreen: true } || LoadScreenManager.instance is { } loader && loader.IsOpen();

    public CinematicIdentifier? GetCinematicIdentifier(string identifierName)
    {
        if (cinematicIdentifiers.TryGetValue(identifierName, out var found) && found.Exists()) return found;
        // A marker that started before the executor did is in the markers' own register.
        if (CinematicIdentifier.Get(identifierName) is { } marker) return marker;
        Log.Error("FATAL ERROR: Cinematic Identifier with name " + identifierName + " dont exist! This can break the entire player.");
        return null;
    }

    IEnumerator Play(Cinematic c)
    {
        isOnCinematic = true;
        freePlayer = false;
        AdsManager.instance?.DestroyBanner();
        // Every ordinary NPC is back on the map before the cinematic moves any of them.
        NPCsManager.instance?.SetNPCsToDefault();
        while (MyShipScreen.instance is not { screen: not null }) yield return null;
        // Nothing plays under the loading screen; what its end opens (a new folder's welcome) comes first.
        if (Loading())
        {
            while (Loading()) yield return null;
            yield return null;
        }
        while (PrivacyPolicyScreenManager.instance is not { } privacy || privacy.IsOpen()
               || MsgInfoManager.instance is not { } info || info.IsOpen())
            yield return null;
        if (Player.instance is { } player)
        {
            player.CancelAction(null);
            if (player.curEnergy < 10) player.SetEnergy(10);
            player.Stop();
            player.ResetToIddle();
        }
        if (IsTutorial())
        {
            if (SecurePrefs.instance is { } prefs && prefs.getInt(FirstTimeKey, 0) == 0)
            {
                AnalyticsManager.instance?.LogEvent("first_time");
                prefs.set(FirstTimeKey, 1);
            }
        }
        else Global.ForceSaveGame();
        // Leaving editing is the edit screen's own close; a closed screen has nothing to leave.
        if (MyShipScreen.instance is { } edit && edit.IsOpen()) edit.close();

        int ranThisFrame = 0, frame = Time.FrameCount;
        while (c.Exists() && index < c.steps.Length)
        {
            // Counted by frame, so a jump loop through steps that run without waiting is caught too.
            if (Time.FrameCount != frame)
            {
                frame = Time.FrameCount;
                ranThisFrame = 0;
            }
            if (++ranThisFrame > StepsPerFrame)
            {
                Log.Error($"Cinematic '{c.Name}': {StepsPerFrame} steps in one frame without a wait; going on next frame");
                ranThisFrame = 0;
                yield return null;
                continue;
            }
            var step = c.steps[index];
            switch (step?.cinematicStep)
            {
                case Step.PRINT:
                    index++;
                    break;
                case Step.WAIT when step.wait is { } wait:
                    yield return Wait.RealSeconds(wait.time);
                    index++;
                    break;
                case Step.GO_TO when step.GoTo is { } go:
                    index = go.index;
                    break;
                case Step.FORCE_END_CINEMATIC:
                    index = c.steps.Length;
                    break;
                case not null when (WorldStep(step) ?? ScreenStep(step)) is { } run:
                    // A kind's runner advances the index itself; it may wait inside its step.
                    yield return run;
                    break;
                default:
                    // A step without a kind, of a kind still to come, or without its record does nothing: skip it.
                    Log.Error($"Cinematic '{c.Name}': step {index} ({step?.cinematicStep.ToString() ?? "missing"}) cannot run; skipped");
                    index++;
                    break;
            }
            if (index < 0) index = 0;
        }

        if (IsTutorial())
        {
            foreach (var button in Runtime.Current.FindAll<Button>(includeInactive: true)) button.interactable = true;
            AnalyticsManager.instance?.LogEvent("tutorial_finished");
        }
        if (c.Exists())
        {
            lastPlayed = c.Name;
            c.FinishCinematic();
        }
        cinematic = null;
        index = 0;
        freePlayer = true;
        Player.instance?.ResetPlayerSpeed();
        isOnCinematic = false;
        Global.ForceSaveGame();
        if (AdsManager.instance is { bannerLoaded: true } ads) ads.ShowBanner();
    }

    protected override void OnQuit()
    {
        if (IsTutorial()) AnalyticsManager.instance?.LogEvent("quit_in_tutorial");
    }

    public void Report(IDictionary<string, object?> values)
    {
        values["running"] = isOnCinematic;
        values["cinematic"] = cinematic.Exists() ? cinematic!.Name : null;
        values["index"] = index;
        values["freePlayer"] = freePlayer;
        values["lastPlayed"] = lastPlayed;
        values["step"] = isOnCinematic ? GetActualStep()?.cinematicStep.ToString() : null;
        values["highlight"] = highlight;
    }
}
