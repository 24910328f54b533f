using System.Collections;
using System.Globalization;
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Economy;
using Tidehaven.Game.Fishing;
using Tidehaven.Game.Story;
using Tidehaven.Game.World.Players;

namespace Tidehaven.Game.UI;

/// <summary>
/// The level-up celebration: the new level and the character in a pose, full screen. A show waits until no other
/// screen is open and the tutorial is over, closes what may still be up, and the player's next tap once "Loop"
/// plays ends it through "Hide", whose closing event switches it off and brings the HUD back.
/// </summary>
[ScreenRole(Blocks.Time | Blocks.Walking | Blocks.LevelUp)]
public class LevelUpScreenManager : ScreenManager<LevelUpScreenManager>, IReportState
{
    public const string ShowState = "Show", LoopState = "Loop", HideState = "Hide";

    /// <summary>The posed characters; the one of the character's body is shown.</summary>
    public SceneObject? maleSkeleton;
    public SceneObject? femaleSkeleton;
    /// <summary>The screen's animator: "Show" leads into "Loop"; "Hide" ends with the event that closes the screen.</summary>
    public Animator? animator;
    public Text? levelText;
    /// <summary>Set from the closing tap until the screen is switched off.</summary>
    [NonSerialized] public bool hiding;
    /// <summary>Set while a show waits for the other screens and the tutorial.</summary>
    [NonSerialized] public bool enqueued;

    /// <summary>Starts a show unless one already waits.</summary>
    public override void Show()
    {
        if (enqueued) return;
        if (!Owner.ActiveInHierarchy)
        {
            Log.Error($"LevelUpScreenManager: '{Owner.Name}' is switched off; the level-up screen is not shown");
            return;
        }
        StartRoutine(EnqueueShow());
    }

    /// <summary>The queued show. Its first test runs inside the call that starts it.</summary>
    public IEnumerator EnqueueShow()
    {
        enqueued = true;
        while (ScreenRoster.Blocked(Blocks.LevelUp) || (CinematicSystem.instance?.IsTutorial() ?? false)) yield return null;
        var hud = MainScreenManager.instance;
        // The tray sits in the HUD: it folds away by command before the HUD goes, which ends it closed.
        if (hud is not null && hud.TrayOpen()) hud.constructionTray.OrNull()?.HideTray(false, true);
        if (hud is not null)
        {
            hud.screen.OrNull()?.SetActive(false);
            hud.HideImportantScreen();
        }
        if (QuestLogManager.instance is { } quests && quests.IsOpen()) quests.Hide();
        if (RewardManager.instance is { } reward && reward.IsOpen()) reward.Hide();
        if (ConfigScreenManager.instance is { } settings && settings.IsOpen()) settings.Hide();
        screen.OrNull()?.SetActive(true);
        hiding = heldUnderCover = false;
        Play(ShowState);
        if (levelText.Exists())
            levelText!.SetIfChanged((LevelManager.instance?.level ?? 1).ToString(CultureInfo.InvariantCulture));
        var genre = Player.instance?.genre ?? Types.Genre.NONE;
        maleSkeleton.OrNull()?.SetActive(genre == Types.Genre.MALE);
        femaleSkeleton.OrNull()?.SetActive(genre == Types.Genre.FEMALE);
        Player.instance?.Stop();
        enqueued = false;
    }

    /// <summary>Plays the closing animation; a screen without one closes at once.</summary>
    public override void Hide()
    {
        if (!IsOpen()) return;
        hiding = true;
        if (animator.Exists() && animator!.HasState(HideState)) Play(HideState);
        else Closed();
    }

    /// <summary>The end of "Hide": the screen off and the HUD back.</summary>
    public void Closed()
    {
        screen.OrNull()?.SetActive(false);
        hiding = false;
        if (MainScreenManager.instance is { } hud)
        {
            hud.Show();
            hud.ShowImportantScreen();
        }
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (!IsOpen() || hiding) return;
        bool held = Input.TouchCount > 0 || Input.AnyKeyHeld;
        // A tap on a card over the screen closes that card only: the press must end before one counts here.
        if (Covered())
        {
            heldUnderCover |= held;
            return;
        }
        if (heldUnderCover)
        {
            heldUnderCover = held;
            return;
        }
        if (held && InLoop()) Hide();
    }

    bool heldUnderCover;

    bool Covered() =>
        (RewardManager.instance is { } reward && reward.IsOpen())
        || (MsgInfoManager.instance is { } info && info.IsOpen())
        || (MsgManager.instance is { } dialogue && dialogue.IsOpen())
        || (FishDiscoverManager.instance is { } card && card.IsOpen());

    // Only the looping part takes the tap; a screen without an animator has no opening to wait for.
    bool InLoop() => !animator.Exists() || (!animator!.IsInTransition(0) && animator.IsInState(LoopState));

    void Play(string state)
    {
        if (animator.Exists() && animator!.HasState(state)) animator.Play(state, 0, 0f);
    }

    /// <summary>The state the screen's animator plays, or "" without one.</summary>
    public string State() => IsOpen() && animator.Exists() ? animator!.GetCurrentStateName(0) ?? "" : "";

    public void Report(IDictionary<string, object?> values)
    {
        values["open"] = IsOpen();
        values["enqueued"] = enqueued;
        values["hiding"] = hiding;
        values["state"] = State();
        values["level"] = levelText.Exists() ? levelText!.text : null;
    }
}
