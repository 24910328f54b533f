/*
 * Checks that a TimeConditionController hides its target while the clock's rounded hour lies
 * inside activeTime, start included and end excluded. The constructor sets up the Routines and the
 * TimeSystem that windows register with, and runs a frame so both have started. Tests then set
 * clock.time by hand and step a frame of zero length, which lets the clock notice the new hour
 * without time moving on.
 */
using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Story;
using Tidehaven.Game.Tests.Support;
using Tidehaven.Game.World.State;

namespace Tidehaven.Game.Tests.World;

public class TimeConditionControllerTests : IDisposable
{
    readonly GameWorld world = new();
    readonly TimeSystem clock;

    public TimeConditionControllerTests()
    {
        new SceneObject("Routines", world.Managers).AddComponent<Routines>();
        clock = new SceneObject("Clock", world.Managers).AddComponent<TimeSystem>();
        world.Frame(0);
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Built inactive, so the target and hours are set before the window is enabled; enabling it
    /// checks the hour at once.
    /// </summary>
    TimeConditionController Window(float from, float to, SceneObject target, bool active = true)
    {
        var o = new SceneObject("Window", null, active: false);
        var window = o.AddComponent<TimeConditionController>();
        window.target = target;
        window.activeTime = new Vector2(from, to);
        o.SetActive(active);
        return window;
    }

    /// <summary>
    /// Halves round to the even hour, which is why 17.5 and 18.5 both give 18 while 16.5 gives 16.
    /// </summary>
    [Theory]
    [InlineData(17.5f, false)] // rounds to 18
    [InlineData(18.5f, false)] // rounds to 18
    [InlineData(19.6f, true)]  // rounds to 20: the end hour is outside the window
    [InlineData(16.5f, true)]  // rounds to 16
    public void The_target_is_hidden_from_the_first_hour_up_to_the_last_by_the_rounded_hour(float time, bool shown)
    {
        clock.time = time;
        var target = new SceneObject("Lamp");
        Window(18, 20, target);
        Assert.Equal(shown, target.ActiveSelf);
    }

    [Fact]
    public void A_window_is_checked_on_each_new_hour_while_enabled_and_left_alone_once_disabled()
    {
        clock.time = 16;
        var target = new SceneObject("Lamp");
        var window = Window(18, 20, target);
        Assert.True(target.ActiveSelf);

        clock.time = 18;
        world.Frame(0);
        Assert.False(target.ActiveSelf);

        window.Enabled = false;
        Assert.DoesNotContain(window, clock.timeConditionControllers);
        clock.time = 21;
        world.Frame(0);
        // An enabled window would show the lamp again at 21, so its staying hidden proves that the
        // window was left alone.
        Assert.False(target.ActiveSelf);
    }

    [Fact]
    public void A_destroyed_window_still_in_the_list_is_skipped_and_an_empty_window_never_hides()
    {
        var gone = Window(0, 24, new SceneObject("A"));
        EngineObject.Destroy(gone.Owner);
        // Lets the destruction finish before the dead window is put back in the list.
        world.Frame(0);
        clock.timeConditionControllers.Add(gone); // as if it had been destroyed without unregistering
        var target = new SceneObject("B");
        // No hour is both at least 20 and below 18, so this window cannot hide its target.
        Window(20, 18, target);

        clock.time = 19;
        world.Frame(0);

        Assert.True(target.ActiveSelf);
        Assert.Empty(world.Log.Errors);
    }
}
