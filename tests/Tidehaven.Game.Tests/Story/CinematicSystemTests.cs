/*
 * Tests how CinematicSystem runs a Cinematic from start to end: the prologue, the steps by index,
 * the epilogue that marks it played, and the queue for a second start. Most tests build a
 * cinematic with Make, start it directly and read the system's state straight after the call or
 * some frames later. Steps that do not wait finish inside the starting call, so a WAIT step is
 * used wherever a test needs the cinematic still running.
 */
using Tidehaven.Engine;
using Tidehaven.Game.Services;
using Tidehaven.Game.Story;
using Tidehaven.Game.Tests.Support;
using Step = Tidehaven.Game.Story.CinematicSettings.CinematicStep;
using Trigger = Tidehaven.Game.Core.Types.CinematicTrigger;

namespace Tidehaven.Game.Tests.Story;

public class CinematicSystemTests : IDisposable
{
    readonly StoryFixture f = new();
    readonly PrivacyPolicyScreenManager privacy;
    readonly SaveRecorder saves;

    public CinematicSystemTests()
    {
        // The prologue waits on the privacy screen, so the screens must exist before a test starts
        // anything. The two frames let the new components start, and clearing the log last keeps
        // set-up messages out of the error counts.
        privacy = f.AddPrologueScreens();
        saves = f.world.Managers.AddComponent<SaveRecorder>();
        f.world.Frames(2);
        f.world.Log.Clear();
    }

    public void Dispose() => f.Dispose();

    CinematicSystem System => f.world.Cinematics;

    /// <summary>
    /// Sets no conditions, so the cinematic does not start by itself; a test starts it or adds
    /// conditions first.
    /// </summary>
    Cinematic Make(string name, params CinematicSettings[] steps)
    {
        var c = new SceneObject(name).AddComponent<Cinematic>();
        c.steps = steps;
        return c;
    }

    static CinematicSettings Kind(Step kind) => new() { cinematicStep = kind };
    static CinematicSettings WaitFor(float s) => new() { cinematicStep = Step.WAIT, wait = new C_Wait { time = s } };
    static CinematicSettings GoTo(int i) => new() { cinematicStep = Step.GO_TO, GoTo = new C_GoTo { index = i } };

    /// <summary>
    /// A missing entry reads as 0, so a cinematic that has not finished counts as not played.
    /// </summary>
    bool Played(string name) => f.prefs.getInt(Cinematic.PlayedPrefix + name, 0) == 1;

    [Fact]
    public void Steps_that_do_not_wait_play_and_end_within_the_call_that_starts_them()
    {
        // A jump over a step of a kind still to come, an unknown kind and a step without its record, all skipped.
        var c = Make("Harbour", Kind(Step.PRINT), GoTo(3), Kind(Step.FADE), Kind(Step.NONE), Kind((Step)77), Kind(Step.WAIT), Kind(Step.PRINT));
        // The jump at index 1 goes to index 3 and passes FADE at index 2. NONE, kind 77 and the
        // WAIT without its record then log one error each, which gives the 3 counted below.
        System.StartCinematic(c);
        Assert.False(System.isOnCinematic);
        Assert.True(System.freePlayer);
        Assert.Null(System.cinematic);
        Assert.True(Played("Harbour"));
        Assert.False(c.Exists());
        Assert.Equal(3, f.world.Log.Errors.Count(l => l.Contains("cannot run; skipped")));
    }

    [Fact]
    public void A_wait_holds_the_player_for_its_real_seconds_and_the_step_accessors_follow_the_index()
    {
        var c = Make("Harbour", WaitFor(0.5f), Kind(Step.PRINT));
        System.StartCinematic(c);
        Assert.True(System.isOnCinematic);
        Assert.False(System.freePlayer);
        Assert.Same(c.steps[0], System.GetActualStep());
        Assert.Same(c.steps[1], System.GetNextStep());
        Assert.False(System.NextStepIsSameNpcDialogue());
        // Half a second ends somewhere between 20 and 40 frames, so the first check falls inside
        // the wait and the second after it.
        f.world.Frames(20);
        Assert.True(System.isOnCinematic);
        f.world.Frames(20);
        Assert.False(System.isOnCinematic);
        Assert.True(Played("Harbour"));
    }

    [Fact]
    public void The_privacy_notice_delays_the_prologue_and_the_first_step()
    {
        // An energy of 3 shows whether the prologue has run: it stays 3 while the notice is up and
        // becomes 10 once the notice is hidden.
        f.player.curEnergy = 3;
        privacy.Show();
        var c = Make("Harbour");
        System.StartCinematic(c);
        f.world.Frames(10);
        Assert.True(System.isOnCinematic);
        Assert.Equal(3, f.player.curEnergy);
        privacy.screen!.SetActive(false);
        f.world.Frames(2);
        Assert.False(System.isOnCinematic);
        Assert.Equal(10, f.player.curEnergy);
    }

    [Theory]
    [InlineData(3f, 10f)]
    [InlineData(25f, 25f)]
    public void The_prologue_tops_a_low_energy_up_to_10(float before, float after)
    {
        f.player.curEnergy = before;
        System.StartCinematic(Make("Harbour"));
        Assert.Equal(after, f.player.curEnergy);
    }

    [Fact]
    public void An_empty_cinematic_saves_twice_and_is_marked_played()
    {
        // Drops saves made during set-up. The two that follow are one before the cinematic and one
        // from its epilogue.
        saves.saves.Clear();
        System.StartCinematic(Make("Harbour"));
        Assert.Equal(2, saves.saves.Count);
        Assert.True(Played("Harbour"));
    }

    [Fact]
    public void The_tutorial_does_not_save_first_and_sends_first_time_once()
    {
        saves.saves.Clear();
        System.StartCinematic(Make(Cinematic.TutorialName));
        f.world.Frame();
        // A cinematic marked as played removes itself when made again, so the mark is put back to
        // 0 before the second run. The two runs then give two tutorial_finished events but a
        // single first_time.
        f.prefs.set(Cinematic.PlayedPrefix + Cinematic.TutorialName, 0);
        System.StartCinematic(Make(Cinematic.TutorialName));
        f.world.Frame();
        Assert.Equal(2, saves.saves.Count);   // the epilogues' only
        Assert.Equal(1, f.world.Analytics.Events.Count(e => e.StartsWith("first_time", StringComparison.Ordinal)));
        Assert.Equal(2, f.world.Analytics.Events.Count(e => e.StartsWith("tutorial_finished", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("Tutorial", true, true)]
    [InlineData("Exame VRA", false, true)]
    [InlineData("tutorial", false, false)]
    [InlineData("Exame", false, false)]
    public void The_tutorial_and_the_energy_lock_go_by_exact_names(string name, bool tutorial, bool locked)
    {
        // The five second wait keeps the cinematic current while both questions are asked. "Exame
        // VRA" locks energy without being the tutorial, while a change of case or a shortened name
        // matches neither.
        System.StartCinematic(Make(name, WaitFor(5)));
        Assert.Equal((tutorial, locked), (System.IsTutorial(), System.LockEnergy()));
    }

    [Fact]
    public void A_played_cinematic_removes_itself_when_created_again()
    {
        f.prefs.set(Cinematic.PlayedPrefix + "Harbour", 1);
        var c = Make("Harbour");
        // The start condition would hold, so only the played mark keeps this cinematic from
        // running.
        c.conditions = [new TriggerCondition { triggerType = Trigger.ON_START }];
        f.world.Frame();
        Assert.False(c.Exists());
        Assert.False(System.isOnCinematic);
    }

    [Fact]
    public void A_cinematic_starts_itself_when_its_conditions_hold_and_never_with_none()
    {
        var never = Make("Never");
        var arrival = Make("Harbour", WaitFor(1));
        var latch = new TriggerCondition { triggerType = Trigger.ON_TRIGGER_ENTER };
        arrival.conditions = [latch];
        f.world.Frames(3);
        Assert.False(System.isOnCinematic);
        // Raises the condition by hand; the cinematic sees it in its own update on the next frame.
        latch.OnPlayerEnter();
        f.world.Frame();
        Assert.Same(arrival, System.cinematic);
        f.world.Frames(90);
        Assert.False(arrival.Exists());
        Assert.True(never.Exists());
        // Having no conditions only stops a cinematic from starting itself. A direct start still
        // works, and with no steps it ends and is removed within the call.
        never.ActiveThisCinematic();
        Assert.False(never.Exists());
    }

    [Fact]
    public void With_the_tutorial_off_the_tutorial_never_starts_by_itself()
    {
        f.global.disableTutorial = true;
        var tutorial = Make(Cinematic.TutorialName);
        // Both cinematics get the same condition, so the tutorial's name is the only reason it
        // stays behind.
        tutorial.conditions = [new TriggerCondition { triggerType = Trigger.ON_START }];
        var other = Make("Harbour", WaitFor(5));
        other.conditions = [new TriggerCondition { triggerType = Trigger.ON_START }];
        f.world.Frames(3);
        Assert.Same(other, System.cinematic);
        Assert.True(tutorial.Exists());
    }

    [Fact]
    public void A_start_asked_for_while_one_runs_waits_its_turn_without_disturbing_it()
    {
        var first = Make("First", WaitFor(0.5f), Kind(Step.PRINT));
        var second = Make("Second", WaitFor(0.5f));
        System.StartCinematic(first);
        second.ActiveThisCinematic();
        Assert.Same(first, System.cinematic);
        // The index is still 0, so the second request neither restarted nor advanced the running
        // cinematic.
        Assert.Equal(0, System.index);
        // These frames outlast the first wait, after which the queued cinematic starts by itself.
        // Its own half second needs the next 40.
        f.world.Frames(40);
        Assert.True(Played("First"));
        Assert.Same(second, System.cinematic);
        f.world.Frames(40);
        Assert.True(Played("Second"));
        Assert.False(System.isOnCinematic);
    }

    [Fact]
    public void A_jump_loop_without_a_wait_lets_the_frame_go_and_a_missing_identifier_is_logged()
    {
        // The step jumps to itself, so the call could never return unless the executor broke off.
        // It logs the loop and leaves the cinematic running.
        System.StartCinematic(Make("Loop", GoTo(0)));
        Assert.True(System.isOnCinematic);
        Assert.Contains(f.world.Log.Errors, l => l.Contains("without a wait"));
        Assert.Null(System.GetCinematicIdentifier("CraftButton"));
        Assert.Contains("FATAL ERROR: Cinematic Identifier with name CraftButton dont exist! This can break the entire player.", f.world.Log.Errors);
        var marker = CinematicIdentifier.Mark(new SceneObject("Craft"), "CraftButton");
        f.world.Frame();
        Assert.Same(marker, System.GetCinematicIdentifier("CraftButton"));
    }
}
