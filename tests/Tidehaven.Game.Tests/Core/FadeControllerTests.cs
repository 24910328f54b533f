/*
 * Checks what the fade controller does when the screen is covered: which action runs, whether the
 * pending action is cleared and whether the world stays locked. Tests ask for a fade, then reach
 * the mid-fade step in one of two ways. Some call DoAction directly, so no frame passes and the
 * state is exactly what the action left; others step frames until the fade-in clip raises it. The
 * positions, zooms and frame counts they expect come from the values FadeFixture sets up.
 */
using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Interior;
using Tidehaven.Game.Persistence;
using FadeAction = Tidehaven.Game.Core.Types.FadeAction;
using Side = Tidehaven.Game.Core.Types.PlayerInternalExternal;

namespace Tidehaven.Game.Tests.Core;

public sealed class FadeControllerTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the test class anew for each case, so a lock, open screen or pending action
    /// left by one row can't reach the next.
    /// </summary>
    readonly FadeFixture f = new();

    public void Dispose() => f.Dispose();

    MyShipScreen Interior => f.world.Interior;

    /// <summary>Each row: the action, the lock it is asked with, whether the pending action is cleared and the lock after mid-fade.</summary>
    public static TheoryData<FadeAction, bool, bool, bool> Rows => new()
    {
        { FadeAction.NONE, true, true, false },
        { FadeAction.ENTER_SHIP, true, true, false },
        { FadeAction.LAND_SHIP, true, true, false },
        { FadeAction.CHANGE_SCENE, true, true, false },
        { FadeAction.TELEPORT, true, true, false },
        { FadeAction.ENTER_HOUSE_EDIT, true, false, true },
        { FadeAction.ENTER_BOAT_EDIT, true, false, true },
        { FadeAction.EXIT_EDIT_MODE, false, false, false },
        { FadeAction.EXIT_EDIT_MODE, true, false, false },
        { FadeAction.ENTER_GENERIC_EDIT, true, false, true },
        { FadeAction.ENTER_ISLAND_EDIT, true, false, true },
        { (FadeAction)42, true, true, false },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Each_action_runs_at_mid_fade_and_clears_and_releases_as_its_row_says(FadeAction action, bool lockGame, bool cleared, bool lockAfter)
    {
        var door = new SceneObject("Door") { Position = new Vector3(-4, 0, 9) };
        // Actions that need no target still get the door, so the later check that the target is
        // cleared or kept compares against a real object instead of null.
        var target = action switch { FadeAction.ENTER_SHIP => f.ship.Owner, FadeAction.TELEPORT => door, _ => door };
        // The player must already be driving, or the check that nobody drives afterwards would
        // pass without any landing.
        if (action == FadeAction.LAND_SHIP) f.player.StartDrive(f.ship);
        var start = f.player.Owner.Position;

        f.fade.Fade(action, target, lockGame, Side.INTERNAL);
        Assert.True(f.fade.fading);
        Assert.Equal(lockGame, f.global.lockGame);
        Assert.Equal("FadeIn", f.Animator.GetCurrentStateName());
        f.fade.DoAction();

        Assert.False(f.fade.fading);
        Assert.Equal("FadeOut", f.Animator.GetCurrentStateName());
        // The two EXIT_EDIT_MODE rows differ only in the lock asked for, and both end unlocked:
        // leaving an edit mode releases the world even when the fade was asked with a lock.
        Assert.Equal(lockAfter, f.global.lockGame);
        Assert.Equal(cleared ? FadeAction.NONE : action, f.fade.fadeAction);
        Assert.Equal(cleared ? null : target, f.fade.target);

        var at = f.player.Owner.Position;
        switch (action)
        {
            case FadeAction.ENTER_SHIP:
                Assert.Same(f.ship, f.player.driving);
                break;
            case FadeAction.LAND_SHIP:
                Assert.Null(f.player.driving);
                break;
            case FadeAction.TELEPORT:
                // Only X and Z are compared, so the test makes no claim about the player's height
                // after a teleport.
                Assert.Equal((-4f, 9f), (at.X, at.Z));
                Assert.Equal(Side.INTERNAL, f.player.externalInternal);
                break;
            case FadeAction.ENTER_HOUSE_EDIT:
                Assert.Equal(Types.EditType.HOUSE, Interior.editMode);
                break;
            case FadeAction.ENTER_BOAT_EDIT:
                Assert.True(Interior.screen!.ActiveSelf);
                break;
            case FadeAction.EXIT_EDIT_MODE:
                Assert.False(Interior.screen!.ActiveSelf || Interior.screen2!.ActiveSelf);
                // The island editor was not open here, so leaving edit mode must not move the
                // player to the port.
                Assert.Equal(start, at);
                break;
            case FadeAction.ENTER_ISLAND_EDIT:
                Assert.True(f.editor.IsOpen());
                Assert.Equal((7f, -3f), (at.X, at.Z));
                // The fade was asked with INTERNAL, yet the island editor puts the player outside.
                Assert.Equal(Side.EXTERNAL, f.player.externalInternal);
                Assert.Equal(8f, f.camera.newOrthographicSize);
                Assert.Equal(8f, f.camera.camera!.orthographicSize);
                // The camera stands straight above the port point: the same X of 7 and Z of -3, at
                // height 100.
                Assert.Equal(new Vector3(7, 100, -3), f.camera.Owner.Position);
                break;
            // Reached by NONE, CHANGE_SCENE, ENTER_GENERIC_EDIT and the undefined value 42, which
            // must finish the fade without touching the player, the boat or an editor.
            default:
                Assert.Equal(start, at);
                Assert.Null(f.player.driving);
                Assert.False(f.editor.IsOpen() || Interior.screen!.ActiveSelf || Interior.editMode != Types.EditType.NONE);
                break;
        }
    }

    [Theory]
    [InlineData(FadeAction.TELEPORT, 1f)]
    [InlineData(FadeAction.ENTER_SHIP, 1f)]
    [InlineData(FadeAction.ENTER_HOUSE_EDIT, 4.5f)]
    [InlineData(FadeAction.ENTER_BOAT_EDIT, 4.5f)]
    [InlineData(FadeAction.EXIT_EDIT_MODE, 4.5f)]
    [InlineData(FadeAction.ENTER_ISLAND_EDIT, 4.5f)]
    public void The_edit_fades_run_faster(FadeAction action, float speed)
    {
        f.player.isMoving = true;
        f.fade.Fade(action, null, true, Side.NONE);
        // At speed 4.5 the 0.5 second clip lasts about 0.11 seconds.
        Assert.Equal(speed, f.Animator.speed);
        // A door stops the walk at once; the other fades leave it to their own steps.
        Assert.Equal(action != FadeAction.TELEPORT, f.player.isMoving);
    }

    [Fact]
    public void A_door_fade_covers_the_screen_moves_the_player_at_full_cover_then_clears()
    {
        var door = new SceneObject("Inside") { Position = new Vector3(2, 0, 5) };
        f.fade.Fade(FadeAction.TELEPORT, door, true, Side.NONE);
        var side = f.player.externalInternal;

        // Stays null until the player has moved. If the loop runs out first, the comparison with 1
        // fails, so a teleport that never happens is caught too.
        float? alphaWhenMoved = null;
        for (int i = 0; i < 60 && alphaWhenMoved is null; i++)
        {
            f.world.Frame();
            if (f.player.Owner.Position.X == 2f) alphaWhenMoved = f.Alpha;
        }
        Assert.Equal(1f, alphaWhenMoved);
        // Side.NONE means the door does not change whether the player counts as inside or outside.
        Assert.Equal(side, f.player.externalInternal);
        Assert.False(f.global.lockGame);
        // 40 frames are about 0.67 seconds, enough for the 0.5 second fade-out to end.
        f.world.Frames(40);
        Assert.Equal(0f, f.Alpha);
        Assert.Equal("FadeOut", f.Animator.GetCurrentStateName());
    }

    [Fact]
    public void The_fade_runs_on_real_time_while_the_game_is_paused()
    {
        Engine.Time.TimeScale = 0f;
        f.fade.Fade(FadeAction.ENTER_SHIP, f.ship.Owner, true, Side.NONE);
        // With the time scale at 0 only unscaled time advances, which is why the fixture sets the
        // animator to UnscaledTime.
        f.world.Frames(40);
        Assert.Same(f.ship, f.player.driving);
        Assert.False(f.fade.fading);
    }

    [Fact]
    public void An_edit_mode_keeps_the_world_locked_until_the_exit_fade()
    {
        f.fade.Fade(FadeAction.ENTER_BOAT_EDIT, null, true, Side.NONE);
        f.world.Frames(60);
        Assert.True(Interior.screen!.ActiveSelf);
        Assert.True(f.global.lockGame);

        f.fade.Fade(FadeAction.EXIT_EDIT_MODE, null, false, Side.NONE);
        // The lock passed to Fade applies at the call itself, so the world is already free before
        // the exit action has run.
        Assert.False(f.global.lockGame);
        f.world.Frames(60);
        Assert.False(Interior.screen.ActiveSelf);
        Assert.False(f.global.lockGame);
    }

    [Fact]
    public void Leaving_the_island_editor_closes_it_and_puts_the_player_at_the_port()
    {
        // An open editor is what makes EXIT_EDIT_MODE move the player; with it closed, the same
        // action leaves the position alone.
        f.editor.Show();
        f.fade.Fade(FadeAction.EXIT_EDIT_MODE, null, false, Side.NONE);
        f.fade.DoAction();
        Assert.False(f.editor.IsOpen());
        var at = f.player.Owner.Position;
        Assert.Equal((7f, -3f), (at.X, at.Z));
    }

    [Theory]
    [InlineData(Side.EXTERNAL, 12f, 12f)]
    // From indoors the editor leaves the player outside at the port: the outdoor zoom.
    [InlineData(Side.INTERNAL, 6f, 8f)]
    public void The_island_editor_zooms_to_8_and_gives_back_the_zoom_the_player_had(Side side, float zoom, float after)
    {
        f.player.externalInternal = side;
        // The frame after the change of side runs before the zoom is written, so nothing it does
        // to the camera can overwrite the values under test.
        f.world.Frame();
        f.camera.newOrthographicSize = zoom;
        f.camera.camera!.orthographicSize = zoom;

        f.fade.Fade(FadeAction.ENTER_ISLAND_EDIT, null, true, Side.NONE);
        f.fade.DoAction();
        f.world.Frames(3);
        Assert.Equal(8f, f.camera.camera.orthographicSize);
        // Scrolling moves the zoom from 8 to 9. The INTERNAL row depends on this: it expects 8
        // afterwards, which is also the editor's own zoom, so without the scroll an exit that
        // restored nothing would pass.
        f.camera.scroll(new Vector2(0, -4));
        Assert.Equal(9f, f.camera.camera.orthographicSize);

        f.fade.Fade(FadeAction.EXIT_EDIT_MODE, null, false, Side.NONE);
        f.fade.DoAction();
        Assert.False(f.editor.IsOpen());
        Assert.Equal(after, f.camera.newOrthographicSize);
        Assert.Equal(after, f.camera.camera.orthographicSize, 3);
    }

    [Fact]
    public void A_cinematic_fade_swallows_its_own_mid_fade_call_and_does_not_clear_the_screen()
    {
        f.fade.Fade(FadeAction.TELEPORT, null, true, Side.NONE);
        f.fade.DoAction();
        f.world.Frames(40);
        // Holds a position, despite its name, to show later that the cinematic fade did not run an
        // action on the player.
        var side = f.player.Owner.Position;

        f.fade.Fade(true);
        Assert.True(f.fade.isCinematicFade);
        f.world.Frames(40);
        Assert.Equal(1f, f.Alpha);
        Assert.Equal("FadeIn", f.Animator.GetCurrentStateName());
        // The fade-in clip still raises its mid-fade event; that call only uses up this flag, so
        // the screen stays covered until Fade(false).
        Assert.False(f.fade.isCinematicFade);
        Assert.Equal(side, f.player.Owner.Position);

        f.fade.Fade(false);
        f.world.Frames(40);
        Assert.Equal(0f, f.Alpha);
    }

    [Fact]
    public void A_second_action_fade_before_mid_fade_replaces_the_first()
    {
        var first = new SceneObject("First") { Position = new Vector3(1, 0, 1) };
        var second = new SceneObject("Second") { Position = new Vector3(5, 0, 5) };
        f.fade.Fade(FadeAction.TELEPORT, first, true, Side.INTERNAL);
        // 10 frames are about 0.17 seconds, well before the event at 0.5, so the first door's
        // action is still pending when the second replaces it.
        f.world.Frames(10);
        f.fade.Fade(FadeAction.TELEPORT, second, true, Side.EXTERNAL);
        f.world.Frames(60);
        Assert.Equal((5f, 5f), (f.player.Owner.Position.X, f.player.Owner.Position.Z));
        Assert.Equal(Side.EXTERNAL, f.player.externalInternal);
    }

    [Fact]
    public void Starting_a_fade_closes_the_settings_panel_and_the_quest_log()
    {
        // Built inactive and switched on only once its panel is assigned, so the component does
        // not become active with the screen missing.
        var settingsObject = new SceneObject("Settings", f.world.Managers, active: false);
        var settings = settingsObject.AddComponent<ConfigScreenManager>();
        settings.screen = new SceneObject("Panel", settingsObject);
        settingsObject.SetActive(true);
        f.quests.Show();
        // Confirms the panel really is open beforehand; otherwise the check after the fade would
        // prove nothing.
        Assert.True(settings.IsOpen());

        f.fade.Fade(FadeAction.ENTER_SHIP, f.ship.Owner, true, Side.NONE);
        Assert.False(settings.IsOpen());
        Assert.False(f.quests.IsOpen());
    }
}
