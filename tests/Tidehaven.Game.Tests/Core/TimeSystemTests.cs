/*
 * Tests TimeSystem: how the hour advances, what freezes or forces it, when listeners hear of a new
 * hour or day, and how the time is stored, displayed and turned into light. Most tests get a
 * started clock from Clock, step the world by frames of known length, and read the clock, the
 * Routines or the static accessors. An hour is 1 in `clock.time`, and at speed 1 one scaled second
 * adds one hour. Time scale and input are static, so Dispose restores them before it ends the
 * world.
 */
using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Island;
using Tidehaven.Game.Persistence;
using Tidehaven.Game.Services;
using Tidehaven.Game.Story;
using Tidehaven.Game.Tests.Support;
using Tidehaven.Game.UI;
using Tidehaven.Game.World.State;
using Tidehaven.Game.World.Travel;

namespace Tidehaven.Game.Tests.Core;

public class TimeSystemTests : IDisposable
{
    /// <summary>
    /// A quarter of a second is exact in binary, so sums of several frames pick up little rounding
    /// error.
    /// </summary>
    const float Dt = 0.25f;

    readonly GameWorld world = new();
    readonly Global global;
    readonly Routines routines;

    /// <summary>
    /// Routines is made before any clock, because a clock without one holds back its hours and logs
    /// an error. Global carries the forced time and the fast-time switch that some tests set.
    /// </summary>
    public TimeSystemTests()
    {
        global = world.AddGlobal();
        routines = new SceneObject("Routines", world.Managers).AddComponent<Routines>();
    }

    public void Dispose()
    {
        Engine.Time.TimeScale = 1;
        Input.Reset();
        world.Dispose();
    }

    /// <summary>A started clock at <paramref name="at"/> hours, its first hour already notified.</summary>
    TimeSystem Clock(float speed = 1, float at = 12)
    {
        var clock = new SceneObject("Clock", world.Managers).AddComponent<TimeSystem>();
        clock.speed = speed;
        clock.lightMaterial = new Material { Kind = MaterialKind.Multiply };
        // Black at 0 and white at 1 give each hour its own tint, so a test can tell which hour the
        // tint was taken from.
        clock.timeColor = new Gradient(new[] { new GradientColorKey(Color.Black, 0), new GradientColorKey(Color.White, 1) });
        // A frame of no length starts the clock without moving it. The hour is set afterwards,
        // because loading at start could overwrite an earlier value.
        world.Frame(0);
        clock.time = at;
        return clock;
    }

    [Fact]
    public void The_clock_runs_at_its_speed_on_scaled_time_and_stands_still_at_time_scale_0()
    {
        var clock = Clock(speed: 2, at: 10);
        // Speed 2 times 0.25 seconds adds 0.5 hours. At half time scale, the same frame adds only
        // 0.25.
        world.Frame(Dt);
        Assert.Equal(10.5f, clock.time, 4);

        Engine.Time.TimeScale = 0.5f;
        world.Frame(Dt);
        Assert.Equal(10.75f, clock.time, 4);

        Engine.Time.TimeScale = 0;
        world.Frames(10, Dt);
        Assert.Equal(10.75f, clock.time, 4);
    }

    /// <summary>
    /// Each name needs a case in Block, which ignores an unknown one; the test would then fail
    /// because the clock is not frozen.
    /// </summary>
    public static TheoryData<string> BlockingStates => new()
    {
        "cinematic", "agriculture", "information popup", "dialogue", "world map", "battle", "starter pack",
        "interior edit", "avatar", "level up", "loading screen",
    };

    /// <summary>
    /// Puts the game into one blocking state. The battle, interior and loading screens already
    /// exist in the world and are only switched on, while the others get a new manager with an
    /// active screen, which counts as open once assigned.
    /// </summary>
    void Block(string state)
    {
        // The caller passes the assignment as a delegate, because Component itself has no `screen`
        // member that generic code could set.
        SceneObject Screen<T>(Action<T, SceneObject> set) where T : Component, new()
        {
            var manager = new SceneObject(typeof(T).Name, world.Managers).AddComponent<T>();
            var screen = new SceneObject("Screen", manager.Owner);
            set(manager, screen);
            return screen;
        }
        switch (state)
        {
            case "cinematic": world.Cinematics.isOnCinematic = true; break;
            case "agriculture": Screen<AgricultureManager>((m, s) => m.screen = s); break;
            case "information popup": Screen<MsgInfoManager>((m, s) => m.screen = s); break;
            case "dialogue": Screen<MsgManager>((m, s) => m.screen = s); break;
            case "world map": Screen<MapTravelManager>((m, s) => m.screen = s); break;
            case "battle": world.Battle.screen!.SetActive(true); break;
            case "starter pack": Screen<StarterPackManager>((m, s) => m.screen = s); break;
            case "interior edit": world.Interior.screen!.SetActive(true); break;
            case "avatar": Screen<AvatarScreenManager>((m, s) => m.screen = s); break;
            case "level up": Screen<LevelUpScreenManager>((m, s) => m.screen = s); break;
            case "loading screen": world.Loader.screen!.SetActive(true); break;
        }
    }

    [Theory]
    [MemberData(nameof(BlockingStates))]
    public void A_cinematic_a_blocking_screen_or_the_loading_screen_freezes_the_clock_but_the_tint_still_follows_the_hour(string state)
    {
        var clock = Clock(speed: 1, at: 6);
        // Shows that the clock runs before the state is applied, so the freeze below comes from
        // that state alone.
        Assert.False(clock.FreezeTime());
        Block(state);
        Assert.True(clock.FreezeTime());

        // Four frames of 0.25 seconds would carry a running clock from 6 to 7.
        world.Frames(4, Dt);

        Assert.Equal(6f, clock.time);
        // 6 of 24 hours is 0.25 of the gradient, so the tint was still set while the clock stood
        // still.
        Assert.Equal(clock.timeColor.Evaluate(0.25f), clock.lightMaterial!.Tint);
    }

    [Fact]
    public void A_closed_screen_does_not_freeze_the_clock()
    {
        var clock = Clock();
        var popup = new SceneObject("Popup", world.Managers).AddComponent<MsgInfoManager>();
        // The popup has a screen, but it is switched off; the manager being present must not be
        // enough to freeze time.
        popup.screen = new SceneObject("Screen", popup.Owner, active: false);
        Assert.False(clock.FreezeTime());
    }

    [Theory]
    [InlineData(Types.Time.NIGHT, 3f, "3am", true)]
    [InlineData(Types.Time.DAY, 12f, "12pm", false)]
    public void A_forced_time_pins_the_clock_every_frame_and_releasing_it_runs_on_from_there(Types.Time forced, float pinned, string shown, bool night)
    {
        var clock = Clock(speed: 1, at: 8);
        clock.timeText = new SceneObject("Text").AddComponent<Text>();
        global.forceTime = forced;
        Block("information popup"); // pinned even while frozen
        // Two seconds at speed 1 would move the clock by two hours if the forced time did not set
        // it again.
        world.Frames(8, Dt);

        Assert.Equal(pinned, TimeSystem.getTime());
        Assert.Equal(shown, clock.timeText.text);
        Assert.Equal(night, TimeSystem.isNight());
        // True in both rows: 3 is before noon, and exactly 12 still counts as morning although the
        // text reads "12pm".
        Assert.Equal(!night || pinned <= 12, TimeSystem.IsAm());

        global.forceTime = Types.Time.NONE;
        // The popup has to close as well, or the clock would stay frozen after the forced time is
        // released.
        world.Managers.GetComponentInChildren<MsgInfoManager>()!.screen!.SetActive(false);
        world.Frame(Dt);
        // Time goes on from the pinned hour, for example from 3 to 3.25, and does not return to
        // the 8 it had before.
        Assert.Equal(pinned + Dt, clock.time, 4);
    }

    [Fact]
    public void Holding_T_under_fast_time_adds_ten_hours_a_second_and_letting_go_takes_them_away()
    {
        // With speed 0, only the offset from the held key can move the clock.
        var clock = Clock(speed: 0, at: 1);
        global.fastTime = true;
        Input.SetKey(Key.T, true);
        Input.Advance();
        world.Frame(Dt);
        Assert.Equal(10f, global.timeSpeedOffset);
        // An offset of 10 hours a second over 0.25 seconds adds 2.5 to the starting 1.
        Assert.Equal(3.5f, clock.time, 4);

        Input.SetKey(Key.T, false);
        Input.Advance();
        world.Frame(Dt);
        Assert.Equal(0f, global.timeSpeedOffset);
        // With the offset gone and speed 0, the hour stays where the key left it.
        Assert.Equal(3.5f, clock.time, 4);
    }

    [Fact]
    public void Past_midnight_the_time_wraps_the_day_counts_and_the_routines_start_a_new_day()
    {
        var clock = Clock(speed: 0.8f, at: 23.9f);

        // 23.9 plus 0.8 times 0.25 is 24.1, which wraps to 0.1 and moves the day from 0 to 1.
        world.Frame(Dt);

        Assert.Equal(0.1f, clock.time, 4);
        Assert.Equal(1, TimeSystem.getDay());
        Assert.Equal(0, clock.lastTime);
        // The day reset and the check of hour 0 both reach the routines within this one frame.
        Assert.Equal(1, routines.lastResetDay);
        Assert.Equal(0, routines.lastCheckedHour);
    }

    [Fact]
    public void The_first_hour_of_the_run_tells_the_time_windows_but_not_the_routines()
    {
        // Built by hand, because Clock would run the first frame before the window exists and
        // could be told.
        var clock = new SceneObject("Clock", world.Managers).AddComponent<TimeSystem>();
        var target = new SceneObject("Lamp");
        var window = new SceneObject("Window").AddComponent<TimeConditionController>();
        window.target = target;
        window.activeTime = new Vector2(10, 14);
        // The window has added itself to the clock's list, so the clock can reach it in the first
        // frame.
        Assert.Contains(window, clock.timeConditionControllers);
        // The lamp is on before the frame, so finding it off afterwards shows that the window was
        // told the hour.
        target.SetActive(true);

        world.Frame();

        Assert.False(target.ActiveSelf);
        Assert.Equal(12, clock.lastTime);
        Assert.False(clock.firstRoutineUpdate);
        // Still -1, so no hour has reached the routines, although the clock has already recorded
        // 12 as its last hour.
        Assert.Equal(-1, routines.lastCheckedHour);
    }

    [Theory]
    [InlineData(12.4f, 12.5f, false)] // 12.5 rounds to the even 12: no new hour
    [InlineData(12.4f, 13.5f, true)]  // 13.5 rounds to 14
    [InlineData(17.4f, 17.5f, true)]  // 17.5 rounds to 18
    [InlineData(18.4f, 18.5f, false)] // 18.5 rounds to 18
    public void The_routines_hear_each_new_rounded_hour_with_halves_going_to_the_even_hour(float from, float to, bool told)
    {
        var clock = Clock(speed: 0, at: from);
        // Settles the clock on the starting hour, for example 17.4 on 17, so that only the later
        // change can count as new.
        world.Frame();
        // Clears what the routines heard during the setup; a value other than -1 after the next
        // frame can only come from the change to `to`.
        routines.lastCheckedHour = -1;

        clock.time = to;
        world.Frame();

        Assert.Equal(told ? TimeSystem.RoundedHour(to) : -1, routines.lastCheckedHour);
        // No midnight was crossed, so the routines must not start a new day.
        Assert.Equal(-1, routines.lastResetDay);
        Assert.Equal(TimeSystem.RoundedHour(to), clock.lastTime);
    }

    [Fact]
    public void Without_the_routines_registry_the_hour_waits_and_is_told_once_one_exists()
    {
        var clock = Clock(speed: 0, at: 9);
        world.Frame();
        // From here the clock has nobody to tell when the hour changes.
        EngineObject.Destroy(routines.Owner);
        world.Frame();
        clock.time = 10;
        world.Frames(3);
        // The last told hour stays at 9, which keeps hour 10 pending. Three frames without the
        // registry give just one error and not one per frame.
        Assert.Equal(9, clock.lastTime);
        Assert.Single(world.Log.Errors, e => e.Contains("no Routines"));

        var again = new SceneObject("Routines", world.Managers).AddComponent<Routines>();
        world.Frame();
        Assert.Equal(10, clock.lastTime);
        Assert.Equal(10, again.lastCheckedHour);
    }

    [Theory]
    [InlineData(0f, -41.26491f)]
    [InlineData(12f, -193.764895f)]
    [InlineData(23.99f, -346.137832f)]
    public void Each_physics_step_shows_the_hour_and_slides_the_strip_with_the_day(float time, float x)
    {
        // Speed 0 keeps the hour exactly as given. The expected positions fall by about 12.708 per
        // hour: from -41.265 at 0 to -193.765 at 12 is 152.5 over 12 hours.
        var clock = Clock(speed: 0, at: time);
        clock.timeText = new SceneObject("Text").AddComponent<Text>();
        clock.moveArea = new SceneObject("Strip").AddComponent<RectTransform>();
        // The text and the strip are updated in the physics step, so the frame needs some length.
        world.Frame(0.02f);

        Assert.Equal(TimeSystem.DisplayText(time), clock.timeText.text);
        Assert.Equal(x, clock.moveArea.anchoredPosition.X, 3);
        Assert.Equal(0f, clock.moveArea.anchoredPosition.Y);
    }

    [Theory]
    [InlineData(6f, false, true, false)]
    [InlineData(5.99f, true, true, false)]
    [InlineData(12f, false, true, false)]
    [InlineData(12.01f, false, false, true)]
    [InlineData(18f, false, false, true)]
    [InlineData(18.01f, true, false, true)]
    public void Day_runs_from_6_to_18_inclusive_and_morning_up_to_noon(float time, bool night, bool am, bool pm)
    {
        // The returned clock is not needed, because the static accessors find it in the world.
        // Both ends of the day belong to it: 6 and 18 are day, while 5.99 and 18.01 are night.
        Clock(at: time);
        Assert.Equal(night, TimeSystem.isNight());
        Assert.Equal(am, TimeSystem.IsAm());
        Assert.Equal(pm, TimeSystem.IsPm());
        Assert.Equal(time / 24f, TimeSystem.getTimeFactor());
    }

    [Fact]
    public void Minutes_format_as_hours_and_minutes_without_padding()
    {
        // 125 minutes are 2 hours and 5 minutes, and the 5 gets no leading zero.
        Assert.Equal("2:5", TimeSystem.getFormatedTime(125));
        Assert.Equal("0:0", TimeSystem.getFormatedTime(0));
    }

    [Fact]
    public void The_time_is_stored_after_loading_and_read_back_on_the_next_run()
    {
        var prefs = world.AddSecurePrefs();
        var first = Clock(speed: 0);
        Assert.True(first.Loaded());
        // Loading with nothing stored must not write the default back; only save does that.
        Assert.False(prefs.hasKey("time"));

        first.time = 19.25f;
        first.save();
        Assert.Equal(19.25f, prefs.getFloat("time"));

        // The first clock goes away before the second starts, so the value can only come from the
        // stored prefs.
        EngineObject.Destroy(first.Owner);
        world.Frame();
        // Made without Clock, which would set an hour of its own over the loaded one. The frame of
        // no length then loads without advancing.
        var second = new SceneObject("Clock2", world.Managers).AddComponent<TimeSystem>();
        world.Frame(0);
        Assert.Equal(19.25f, second.time);
    }

    [Fact]
    public void A_clock_that_has_not_loaded_writes_nothing_and_a_damaged_stored_time_keeps_noon()
    {
        var prefs = world.AddSecurePrefs();
        // On an inactive object the clock has not started, so it has loaded nothing. Saving now
        // would put its default noon over a stored time.
        var unloaded = new SceneObject("Clock", world.Managers, active: false).AddComponent<TimeSystem>();
        unloaded.save();
        Assert.False(prefs.hasKey("time"));

        prefs.set("time", "NaN");
        // Switching the object on lets the clock start and meet the damaged value in the next
        // frame.
        unloaded.Owner.SetActive(true);
        world.Frame(0);
        Assert.Equal(12f, unloaded.time);
        // A rejected value still ends the loading, so this clock may save from now on.
        Assert.True(unloaded.Loaded());
        Assert.Contains(world.Log.Errors, e => e.Contains("'time' (NaN)"));
    }

    [Fact]
    public void At_start_the_light_camera_draws_into_a_screen_sized_texture_that_the_overlay_shows()
    {
        var clock = new SceneObject("Clock", world.Managers).AddComponent<TimeSystem>();
        clock.lightMaterial = new Material { Kind = MaterialKind.Multiply };
        // The light camera and the overlay both begin switched off, so the checks below show that
        // the clock's start turns them on.
        clock.lightCamera = new SceneObject("LightCamera", clock.Owner, active: false).AddComponent<Camera>();
        clock.dayNightMesh = new SceneObject("DayNight", clock.Owner, active: false).AddComponent<QuadRenderer>();
        world.Frame(0);

        Assert.True(clock.lightCamera.Owner.ActiveSelf);
        Assert.True(clock.dayNightMesh.Owner.ActiveSelf);
        var texture = clock.lightCamera.targetTexture;
        Assert.NotNull(texture);
        Assert.Equal((Screen.Width, Screen.Height), (texture!.Width, texture.Height));
        Assert.Equal(-10f, clock.lightCamera.depth);
        // The camera's target and the overlay's texture must be one and the same object; two
        // textures of equal size would leave the overlay without the light.
        Assert.Same(texture, clock.lightMaterial.MainTexture);
    }

    [Fact]
    public void After_the_updates_the_overlay_covers_the_main_cameras_view_and_the_light_camera_sees_the_same()
    {
        var clock = new SceneObject("Clock", world.Managers).AddComponent<TimeSystem>();
        clock.lightCamera = new SceneObject("LightCamera", clock.Owner).AddComponent<Camera>();
        clock.dayNightMesh = new SceneObject("DayNight", clock.Owner).AddComponent<QuadRenderer>();
        var mainObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var main = mainObject.AddComponent<Camera>();
        // Looking down puts the view in the X and Z plane with Y as distance, which is why the
        // bounds below are compared on X and Z.
        main.LookDown();
        main.orthographicSize = 4.5f;
        mainObject.Position = new Vector3(3, 10, -2);
        world.Frame();

        Assert.Equal(4.5f, clock.lightCamera.orthographicSize);
        Assert.Equal(mainObject.Position, clock.lightCamera.Owner.Position);
        var quad = clock.dayNightMesh.Owner;
        // The orthographic size is half the view's height, so 4.5 gives a quad 9 high, and its
        // width is 9 times the screen's aspect ratio.
        Assert.Equal(new Vector3(2 * 4.5f * Screen.Width / Screen.Height, 9f, 1f), quad.LocalScale);
        var view = main.ViewBounds();
        var cover = clock.dayNightMesh.WorldBounds;
        Assert.InRange(cover.Min.X, view.Min.X - 0.01f, view.Min.X + 0.01f);
        Assert.InRange(cover.Max.Z, view.Max.Z - 0.01f, view.Max.Z + 0.01f);
        Assert.InRange(main.WorldToScreen(quad.Position).Z, 0.5f, 2f); // in front of the camera
    }
}
