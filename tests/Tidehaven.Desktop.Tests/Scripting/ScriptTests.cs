/*
 * Checks how script text becomes frames and how those frames are played. The parsing tests read
 * the frame list straight from the parsed script, while the playing tests pull frames one at a
 * time with Feed, or let HostStep run them and record which were drawn. Waits and conditions look
 * at live scene state, so those tests build a Runtime and a scene, then change the scene between
 * feeds to decide when a wait ends. Neither SceneObject nor ScriptPlayer is handed the Runtime, so
 * it has to exist before they are used.
 */
using System.Numerics;
using Tidehaven.Desktop.Scripting;
using Tidehaven.Engine;

namespace Tidehaven.Desktop.Tests.Scripting;

/// <summary>
/// Tests of one xUnit collection run one after another, which matters here because scene objects
/// find their runtime without being given it.
/// </summary>
[Collection(InProcess.Name)]
public class ScriptTests
{
    /// <summary>
    /// Each argument is one script line, so line numbers in errors and frames count from the first
    /// argument. Relative screenshot paths resolve against /play.
    /// </summary>
    static Script Parse(params string[] lines) => Script.Parse(lines, "s.txt", "/play");

    [Fact]
    public void Steps_become_frames_of_pointer_keys_and_actions()
    {
        var s = Parse("tap 10 20", "  # comment", "", "drag 0 0 100 50 4", "key Space 3", "type  olá mundo", "scroll -1.5", "wait 2", "screenshot shots/a.png", "quit");
        var f = s.Frames;
        // By step: tap is press and release (2), drag is press, 4 moves and release (6), key is 3
        // held frames and a release (4), then type 1, scroll 1, wait 2, screenshot 1 and quit 1,
        // 18 in all. The comment and the blank line add none.
        Assert.Equal(2 + 6 + 4 + 1 + 1 + 2 + 1 + 1, f.Count);

        Assert.Equal((new Vector2(10, 20), true), (f[0].Pointer, f[0].Button));
        Assert.Equal((new Vector2(10, 20), false), (f[1].Pointer, f[1].Button));
        Assert.Equal((Vector2.Zero, true), (f[2].Pointer, f[2].Button));
        // Frame 2 is the press at the start, so frame 4 is the second of four moves: 2/4 of the
        // way to (100, 50).
        Assert.Equal(new Vector2(50, 25), f[4].Pointer);
        // The last move reaches the end with the button still down, and the release comes one
        // frame later at the same point.
        Assert.Equal((new Vector2(100, 50), true), (f[6].Pointer, f[6].Button));
        Assert.Equal((new Vector2(100, 50), false), (f[7].Pointer, f[7].Button));
        Assert.All(f.Skip(8).Take(3), x => Assert.Equal(Key.Space, x.HeldKey));
        Assert.Equal(Key.None, f[11].HeldKey);
        Assert.Equal("olá mundo", f[12].Typed);
        Assert.Equal(-1.5f, f[13].Scroll);
        Assert.Equal(Path.GetFullPath("/play/shots/a.png"), f[16].Screenshot);
        Assert.True(f[17].Quit);
        Assert.Equal(10, f[17].Line);
        Assert.All(f.Skip(12), x => Assert.Equal(new Vector2(100, 50), x.Pointer)); // the pointer stays where it was left
    }

    [Fact]
    public void Between_press_and_release_every_step_keeps_the_button_down()
    {
        var f = Parse("press 10 10", "move 30 10 2", "wait 1", "screenshot a.png", "wait-until Hud:Meter.level >= 1", "release", "wait 1").Frames;
        // Six frames are down: one for press, two for move and one each for wait, screenshot and
        // wait-until. The release frame itself already has the button up.
        Assert.Equal([true, true, true, true, true, true, false, false], f.Select(x => x.Button));
        Assert.Equal([new Vector2(10, 10), new Vector2(20, 10), new Vector2(30, 10)], f.Take(3).Select(x => x.Pointer));
        Assert.All(f.Skip(3), x => Assert.Equal(new Vector2(30, 10), x.Pointer));
    }

    [Fact]
    public void Skipped_frames_are_waits_that_only_a_stepped_window_leaves_undrawn()
    {
        Assert.Equal(("MAP_1", 50, true), Parse("skip-scene MAP_1 50").Frames.Select(f => (f.UntilScene, f.UntilLimit, f.Undrawn)).Single());
        var script = Parse("wait 1", "skip 2", "skip-until Hud:Meter.level >= 5 within 3", "screenshot a.png", "quit");
        // The skip-until line is a single frame however long it may wait; its limit travels with
        // it in UntilLimit.
        Assert.Equal(new[] { false, true, true, true, false, false }, script.Frames.Select(f => f.Undrawn));
        Assert.Equal(3, script.Frames[3].UntilLimit);

        foreach (bool stepped in new[] { true, false })
        {
            var clock = new ManualClock();
            using var runtime = new Runtime(clock);
            // Passing the clock makes the run stepped. With null the host has no clock to step,
            // and the same script draws all its frames.
            var host = new HostStep(runtime, script, stepped ? clock : null);
            var drawn = new List<bool>();
            // The test never holds (no such object): the skip waits out its limit undrawn, and the run stops there.
            while (host.Run()) drawn.Add(host.Drawn);
            // Six runs either way: one for wait, two for skip and three for the skip-until frame
            // held to its limit. The screenshot and quit after it are not reached.
            Assert.Equal(stepped ? new[] { true, false, false, false, false, false } : Enumerable.Repeat(true, 6), drawn);
        }
    }

    [Theory]
    [InlineData("tap 10", "s.txt:2: 'tap' needs more numbers")]
    [InlineData("tap ten 10", "s.txt:2: 'ten' is not a number")]
    [InlineData("drag 0 0 1 1 0", "s.txt:2: '0' is not a frame count of at least 1")]
    [InlineData("key Hyper", "s.txt:2: 'Hyper' is not a key")]
    [InlineData("key None", "s.txt:2: 'None' is not a key")]
    [InlineData("wait", "s.txt:2: 'wait' needs a frame count")]
    [InlineData("wait -3", "s.txt:2: '-3' is not a frame count of at least 1")]
    [InlineData("quit now", "s.txt:2: too many values for 'quit'")]
    [InlineData("screenshot", "s.txt:2: 'screenshot' needs a file")]
    [InlineData("jump", "s.txt:2: unknown step 'jump'")]
    [InlineData("wait-scene", "s.txt:2: 'wait-scene' needs a scene name and at most a frame limit")]
    [InlineData("wait-until Hud:Meter.level >=", "s.txt:2: 'wait-until' needs PATH:Component.key OP VALUE")]
    [InlineData("wait-until Hud.level >= 5", "s.txt:2: 'Hud.level' is not PATH:Component.key")]
    [InlineData("wait-until Hud:Meter.level => 5", "s.txt:2: '=>' is not one of")]
    [InlineData("wait-until Hud:Meter.level > five", "s.txt:2: '>' compares numbers and 'five' is not one")]
    [InlineData("wait-until Hud:Meter.level > 5 and Hud:Meter.coins = 1", "s.txt:2: 'and' should be 'or'")]
    [InlineData("wait-until Hud:Meter.level > 5 within 0", "s.txt:2: '0' is not a frame count of at least 1")]
    [InlineData("repeat 2 while Hud:Meter.level > 5", "s.txt:2: 'while' should be 'until'")]
    [InlineData("end", "s.txt:2: 'end' without 'repeat'")]
    [InlineData("repeat 3", "s.txt:2: 'repeat' without 'end'")]
    [InlineData("repeat 100000\nwait 100\nend", "s.txt:4: the repeats make more than 216000 frames")]
    [InlineData("move 3 4", "s.txt:2: 'move' without 'press'")]
    [InlineData("release", "s.txt:2: 'release' without 'press'")]
    [InlineData("press 1 1\ntap 2 2", "s.txt:3: the button is still down from line 2: 'release' first")]
    public void A_bad_line_is_refused_with_its_line_number(string line, string message)
    {
        var ex = Assert.Throws<ScriptException>(() => Parse(["wait 1", .. line.Split('\n')]));
        // Some rows give just the start of the message, so the comparison is by prefix.
        Assert.StartsWith(message, ex.Message);
    }

    [Fact]
    public void Waiting_for_a_scene_holds_its_frame_until_the_scene_is_active_and_gives_up_after_its_limit()
    {
        using var runtime = new Runtime(new ManualClock());
        var player = new ScriptPlayer(Parse("wait-scene Harbour 3", "quit"));
        // A limit of 3 lets the same frame be fed three times; the fourth feed throws.
        for (int i = 0; i < 3; i++)
        {
            Assert.True(player.Feed(out var held));
            Assert.Equal("Harbour", held.UntilScene);
        }
        Assert.Throws<ScriptException>(() => player.Feed(out _));

        var patient = new ScriptPlayer(Parse("wait-scene Harbour 3", "quit"));
        Assert.True(patient.Feed(out _));
        runtime.CreateScene("Harbour");
        // The feed that finds the scene active still hands out the waiting frame, and the next
        // step follows on the feed after it.
        Assert.True(patient.Feed(out var passed));
        Assert.Equal("Harbour", passed.UntilScene);
        Assert.True(patient.Feed(out var last));
        Assert.True(last.Quit);
    }

    /// <summary>
    /// A component whose reported values follow its two fields, so a test can steer a condition by
    /// setting them.
    /// </summary>
    sealed class Meter : Component, IReportState
    {
        public int level;
        public string mood = "calm";

        public void Report(IDictionary<string, object?> values)
        {
            values["level"] = level;
            values["mood"] = mood;
            // The nested dictionary is reached with a further dot, as in bag.rod, which is 2.5 at
            // level 1 and 5 at level 2. The null bait is a key that exists without a value, unlike
            // a missing key.
            values["bag"] = new Dictionary<string, object?> { ["rod"] = level * 2.5f, ["bait"] = null };
            values["ready"] = level > 1;
        }
    }

    /// <summary>
    /// The last rows cover what cannot be compared or found: text against a number, an unknown key,
    /// a second Meter that was not added and an absent object. Each makes the condition false and
    /// does not throw, so a wait can start before its object exists.
    /// </summary>
    [Theory]
    [InlineData("Hud:Meter.level >= 2", false, true)]
    [InlineData("Hud:Meter.level = 1", true, false)]
    [InlineData("Hud:Meter.level != 1", false, true)]
    [InlineData("Hud:Meter.level < 2", true, false)]
    [InlineData("Hud:Meter.bag.rod > 4", false, true)]
    [InlineData("Hud:Meter.bag.bait = null", true, true)]
    [InlineData("Hud:Meter.ready = true", false, true)]
    [InlineData("Hud:Meter.mood = calm", true, true)]
    [InlineData("Hud:Meter.mood > 3", false, false)]
    [InlineData("Hud:Meter.missing = 1", false, false)]
    [InlineData("Hud:Meter#2.level = 1", false, false)]
    [InlineData("Hat:Meter.level = 1", false, false)]
    public void A_test_reads_the_value_a_component_reports_now(string test, bool atOne, bool atTwo)
    {
        using var runtime = new Runtime(new ManualClock());
        runtime.CreateScene("Harbour");
        var meter = new SceneObject("Hud").AddComponent<Meter>();
        meter.level = 1;
        string[] w = test.Split(' ');
        // Takes exactly three pieces split at spaces, so a row whose value contained a space would
        // lose its tail.
        var condition = ScriptCondition.Parse(w[0], w[1], w[2], out _)!;
        Assert.Equal(atOne, condition.Holds(runtime));
        meter.level = 2;
        // The same parsed condition is asked again, which shows that it reads the report at each
        // call and keeps no earlier value.
        Assert.Equal(atTwo, condition.Holds(runtime));
    }

    [Fact]
    public void Waiting_until_a_value_holds_its_frame_until_one_test_passes_and_gives_up_after_its_limit()
    {
        using var runtime = new Runtime(new ManualClock());
        runtime.CreateScene("Harbour");
        var meter = new SceneObject("Hud").AddComponent<Meter>();
        // The level stays 0 throughout, so the change of mood alone ends this wait, on its second
        // and last permitted feed.
        var player = new ScriptPlayer(Parse("wait-until Hud:Meter.level >= 3 or Hud:Meter.mood = glad within 2", "quit"));
        Assert.True(player.Feed(out _));
        meter.mood = "glad";
        Assert.True(player.Feed(out _));
        Assert.True(player.Feed(out var last));
        Assert.True(last.Quit);

        var impatient = new ScriptPlayer(Parse("wait-until Hud:Meter.level >= 3 within 2", "quit"));
        Assert.True(impatient.Feed(out _));
        Assert.True(impatient.Feed(out _));
        // The mood is still glad here, but this script does not test it, so two feeds are used up
        // and the third throws.
        var ex = Assert.Throws<ScriptException>(() => impatient.Feed(out _));
        Assert.Contains("'Hud:Meter.level >= 3' did not come true within 2 frames", ex.Message);
    }

    [Fact]
    public void A_repeat_plays_its_lines_again_and_with_until_leaves_the_whole_repeat_at_the_start_of_a_round()
    {
        var plain = Parse("repeat 3", "repeat 2", "tap 1 1", "end", "key A", "end", "quit");
        // An inner round is a tap of 2 frames, played twice, and key A adds a held frame and a
        // release: 6 frames per outer round, 18 for three, plus quit. The repeat and end lines add
        // no frames.
        Assert.Equal(3 * (2 * 2 + 2) + 1, plain.Frames.Count);

        using var runtime = new Runtime(new ManualClock());
        runtime.CreateScene("Harbour");
        var meter = new SceneObject("Hud").AddComponent<Meter>();
        // Round one plays A three times and B; round two skips the inner repeat and plays B; the
        // third round finds the level at 2 and goes on to quit. Without the until tests the counts
        // would give fifteen A and five B.
        var player = new ScriptPlayer(Parse("repeat 5 until Hud:Meter.level >= 2", "repeat 3 until Hud:Meter.mood = glad", "key A", "end", "key B", "end", "quit"));
        var held = new List<Key>();
        // Has no bound of its own: it ends at the quit frame, or when an assertion or the player
        // throws.
        for (int frame = 0; ; frame++)
        {
            Assert.True(player.Feed(out var f));
            if (f.Quit) break;
            if (f.HeldKey != Key.None) held.Add(f.HeldKey);
            // After the first outer round the inner repeat leaves at once; after the second the outer one does.
            if (f.HeldKey == Key.B && held.Count == 4) meter.mood = "glad";
            // Both changes are made on B's held frame, before its release frame and so before the
            // next round tests its condition.
            if (f.HeldKey == Key.B && held.Count == 5) meter.level = 2;
        }
        Assert.Equal([Key.A, Key.A, Key.A, Key.B, Key.B], held);
    }
}
