/*
 * Tests scene objects that react to outside state: targets switched by story flags, doors that
 * depend on the clock, and switches driven by a renderer's visibility. The constructor adds the
 * managers they read to a PlayerFixture's world and starts it. Watcher() and Door() then build the
 * object under test and run a frame, so that it is live before anything changes. From there a test
 * sets a flag, moves the player or calls the trigger, and reads the result. At a door, passage
 * shows as a running fade and refusal by hours as an open popup.
 */
using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Story;
using Tidehaven.Game.UI;
using Tidehaven.Game.World.Players;
using Tidehaven.Game.World.State;

namespace Tidehaven.Game.Tests.World;

/// <summary>Objects that follow the story flags, and doors with opening hours.</summary>
public class ReactiveObjectTests : IDisposable
{
    readonly PlayerFixture fixture = new();
    readonly WorldChange flags;
    readonly TimeSystem clock;
    readonly FadeController fade;
    readonly MsgInfoManager popup;

    public ReactiveObjectTests()
    {
        var world = fixture.world;
        flags = new SceneObject("Flags", world.Managers).AddComponent<WorldChange>();
        // These two tags are the flags the tests can set; a tag missing from this list, such as
        // Ferry, counts as unknown.
        flags.worldChanges.AddRange([new WorldBool { tag = "Bridge" }, new WorldBool { tag = "Boat" }]);
        new SceneObject("Routines", world.Managers).AddComponent<Routines>();
        clock = new SceneObject("Clock", world.Managers).AddComponent<TimeSystem>();
        fade = new SceneObject("Fade", world.Managers).AddComponent<FadeController>();
        popup = new SceneObject("Popup", world.Managers).AddComponent<MsgInfoManager>();
        // The screen starts switched off, so an open popup means that a test caused a message.
        popup.screen = new SceneObject("Screen", popup.Owner, active: false);
        popup.text = new SceneObject("Text", popup.screen).AddComponent<Text>();
        fixture.Start();
        // Whatever start-up logged is dropped, so an error found later comes from the test itself.
        world.Log.Clear();
    }

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// Builds a hidden or shown target and a watcher that switches it. The closing frame lets the
    /// watcher start while both flags are still unset, so tests see its response to later changes.
    /// A tag may name alternatives divided by "|".
    /// </summary>
    OnQuestState Watcher(Types.ActiveState state, bool shownAtFirst, params (string tag, bool state)[] conditions)
    {
        var target = new SceneObject("Target", active: shownAtFirst);
        var watcher = new SceneObject("Watcher").AddComponent<OnQuestState>();
        watcher.stateObj = target;
        watcher.stateConditions = new StateConditions
        {
            state = state,
            conditions = conditions.Select(c => new WorldBool { tag = c.tag, state = c.state }).ToArray(),
        };
        fixture.world.Frame();
        return watcher;
    }

    /// <summary>
    /// BOTH makes the target follow the conditions in either direction, ACTIVE can only show it and
    /// DISABLE can only hide it. While the conditions are unmet, the last two leave the target as
    /// it was, which is why the same flags give different results in the two ACTIVE rows with no
    /// flag set.
    /// </summary>
    [Theory]
    // state, shown at first, flags set (Bridge, Boat), shown after
    [InlineData(Types.ActiveState.BOTH, true, false, false, false)]
    [InlineData(Types.ActiveState.BOTH, false, true, false, true)]
    [InlineData(Types.ActiveState.ACTIVE, false, false, false, false)] // not complete: left hidden
    [InlineData(Types.ActiveState.ACTIVE, true, false, false, true)]   // not complete: left shown
    [InlineData(Types.ActiveState.ACTIVE, false, false, true, true)]   // "Bridge|Boat": either flag meets it
    [InlineData(Types.ActiveState.DISABLE, true, true, false, false)]
    [InlineData(Types.ActiveState.DISABLE, false, false, false, false)]
    public void An_object_follows_its_flag_conditions_by_its_kind(Types.ActiveState state, bool shownAtFirst, bool bridge, bool boat, bool shown)
    {
        var watcher = Watcher(state, shownAtFirst, ("Bridge|Boat", true));
        flags.SetWorldChange("Bridge", bridge);
        flags.SetWorldChange("Boat", boat);
        Assert.Equal(shown, watcher.stateObj!.ActiveSelf);
    }

    [Fact]
    public void Every_condition_must_hold_and_an_unknown_flag_never_meets_one()
    {
        // This one needs Bridge set and Boat unset, so raising Bridge completes it and raising
        // Boat afterwards breaks it again.
        var both = Watcher(Types.ActiveState.BOTH, false, ("Bridge", true), ("Boat", false));
        var unknown = Watcher(Types.ActiveState.BOTH, true, ("Ferry|Bridge", true));
        flags.SetWorldChange("Bridge", true);
        Assert.True(both.stateObj!.ActiveSelf);
        Assert.True(unknown.stateObj!.ActiveSelf); // "Ferry" is no flag, "Bridge" meets it
        flags.SetWorldChange("Boat", true);
        Assert.False(both.stateObj.ActiveSelf);
        Assert.Contains("Cant find a World Change with tag: Ferry", fixture.world.Log.Errors);
        // With no conditions at all there is nothing to fail, so the set counts as complete.
        Assert.True(new StateConditions().CompleteConditions());
    }

    /// <summary>
    /// Builds the door switched off and activates it once its fields are filled, so it wakes with
    /// its hours and destination in place. In hours, X is the opening and Y the closing hour; null
    /// means the door has no restriction.
    /// </summary>
    OnPlayerTriggerEnter Door(Vector3 at, Vector2? hours, SceneObject destination, SceneObject? safePoint = null)
    {
        var o = new SceneObject("Door", active: false) { Position = at, Layer = 2 };
        var box = o.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(0.8f, 1, 0.6f);
        var door = o.AddComponent<OnPlayerTriggerEnter>();
        door.objectValue = destination;
        door.onTeleportChangePlayerInternal = Types.PlayerInternalExternal.INTERNAL;
        door.hasRestriction = hours is not null;
        door.openAt = hours ?? default;
        door.returnSafePoint = safePoint;
        o.SetActive(true);
        fixture.world.Frame(); // the door gives the player its sensor
        return door;
    }

    /// <summary>
    /// The time is rounded to a whole hour before the check, and the closing hour itself is already
    /// outside. With 8 to 18, 7.6 passes as 8, while 17.5 is turned away as 18.
    /// </summary>
    [Theory]
    [InlineData(12f, true)]
    [InlineData(7.6f, true)]   // rounds to 8: open
    [InlineData(17.5f, false)] // rounds to 18 (even): closed
    [InlineData(17.6f, false)]
    [InlineData(3f, false)]
    public void The_player_walking_into_a_door_goes_through_only_in_its_hours(float hour, bool open)
    {
        clock.time = hour;
        var inside = new SceneObject("Inside") { Position = new Vector3(4, 0, -4) };
        var safe = new SceneObject("Safe") { Position = new Vector3(0, 5, -2) };
        Door(new Vector3(0, 0, 3), new Vector2(8, 18), inside, safe);

        fixture.player.MoveTo(new Vector3(2, 0, 3), false); // from (-2, 3), through the door
        // The loop ends at the first answer, fade or popup. If neither comes within 120 frames,
        // the asserts below fail instead of the test hanging.
        for (int i = 0; i < 120 && !fade.fading && !popup.IsOpen(); i++) fixture.world.Frame();

        Assert.Equal(open, fade.fading);
        Assert.Equal(!open, popup.IsOpen());
        if (open)
        {
            Assert.Equal(Types.FadeAction.TELEPORT, fade.fadeAction);
            Assert.Same(inside, fade.target);
            Assert.True(Global.instance!.lockGame);
            return;
        }
        // The message puts the opening hour after the first text key and the closing hour after
        // the second, with no space between the 8 and the second key.
        Assert.Equal("closed_now_open_at 8closed_now_open_at2 18h", popup.text!.text);
        fixture.WalkOut();
        var at = fixture.player.Owner.Position;
        // Only x and z are compared, because the safe point lies at height 5 and the player is
        // walked back along the ground.
        Assert.True(Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(0, -2)) < 0.3f, $"the player was not walked back: {at}");
    }

    [Fact]
    public void A_door_ignores_other_colliders_and_the_player_while_a_fade_runs_and_never_opens_a_window_across_midnight()
    {
        // At 23 the clock is past the opening hour 20 but not below the closing hour 6, so a
        // window from 20 to 6 keeps the door shut.
        clock.time = 23;
        var door = Door(new Vector3(3, 0, 3), new Vector2(20, 6), new SceneObject("Inside"));
        var stranger = new SceneObject("Crab").AddComponent<SphereCollider>();
        door.OnTriggerEnter(stranger);
        Assert.False(popup.IsOpen());

        // The sensor is there because Door() ran a frame. Handing its collider to the trigger
        // tests the door's answer without walking the player.
        var sensor = fixture.player.Owner.Children.Single(c => c.Name == PlayerSensor.Name).GetComponent<SphereCollider>()!;
        door.OnTriggerEnter(sensor);
        Assert.True(popup.IsOpen());
        Assert.False(fade.fading);
        Assert.False(fixture.player.isMoving); // no safe point: the player stops

        popup.Hide();
        // With the hours lifted, the running fade is the one reason left to ignore the player, so
        // neither a popup nor a new target may appear.
        door.hasRestriction = false;
        fade.fading = true;
        door.OnTriggerEnter(sensor);
        Assert.False(popup.IsOpen());
        Assert.Null(fade.target);
    }

    [Fact]
    public void A_visibility_switch_follows_its_renderer_on_screen_and_waits_out_the_loading_screen()
    {
        var o = new SceneObject("Gull");
        var renderer = o.AddComponent<SpriteRenderer>();
        var watcher = o.AddComponent<OnVisibleStateController>();
        var flock = new SceneObject("Flock", active: false);
        watcher.target = flock;
        fixture.world.Frame();

        renderer.ReportVisibility(true);
        Assert.True(flock.ActiveSelf);
        renderer.ReportVisibility(false);
        Assert.False(flock.ActiveSelf);
        // For the LIGHT type a visible renderer does not switch the target, so the flock stays
        // off.
        watcher.type = Types.VisibleObject.LIGHT;
        renderer.ReportVisibility(true);
        Assert.False(flock.ActiveSelf);

        // The flag is set before the new switch exists, because the switch reacts as it starts: it
        // turns its own object off and puts it on the list of objects to enable later.
        fixture.global.isInLoadScreen = true;
        var parked = new SceneObject("Late").AddComponent<OnVisibleStateController>();
        fixture.world.Frame();
        Assert.False(parked.Owner.ActiveSelf);
        Assert.Contains(parked.Owner, LoadScreenManager.objectToEnable);
        // The list is static and outlives this world, so the entry must not be left for other
        // tests.
        LoadScreenManager.objectToEnable.Clear();
    }
}
