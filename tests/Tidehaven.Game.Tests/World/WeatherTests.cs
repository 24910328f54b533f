/*
 * Covers the drawing of the weather, the wind, the fade between a lamp's day and night pictures,
 * and what the sky shows. WeatherTests gives WeatherManager a list of rules and triggers draws by
 * frames or by GetNewWeather. DayNightSpriteTests sets the clock's gradient and hour and reads the
 * two alphas. WeatherViewTests sets the weather by hand and checks which parts of WeatherView are
 * switched on after a frame. Each test gets its own GameWorld, but Time and Rand are static, so
 * the scale is restored and the seed set where they matter.
 */
using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Interior;
using Tidehaven.Game.Tests.Support;
using Tidehaven.Game.World.Players;
using Tidehaven.Game.World.Weather;
using Weather = Tidehaven.Game.Core.Types.Weather;

namespace Tidehaven.Game.Tests.World;

public sealed class WeatherTests : IDisposable
{
    readonly GameWorld world = new();
    readonly WeatherManager manager;

    public WeatherTests()
    {
        // Rules are matched against this map, so one that does not list MAP_1 has no effect in
        // these tests.
        new SceneObject("Map").AddComponent<Map>().map = Types.Maps.MAP_1;
        manager = new SceneObject("Weather").AddComponent<WeatherManager>();
        manager.timeToCheck = 10f;
        Rand.InitState(5);
    }

    public void Dispose()
    {
        // The scale is static and would carry over into later tests if a test left it at 0.
        Time.TimeScale = 1;
        world.Dispose();
    }

    /// <summary>
    /// The callers pass only 0 or 1 as chances, so a rule either surely fires or surely does not,
    /// and no result hangs on the seed.
    /// </summary>
    static WeatherSettings Rule(Weather weather, float start, float end, params Types.Maps[] maps) =>
        new() { weather = weather, maps = maps.ToList(), chanceToStart = start, chanceToEnd = end };

    [Fact]
    public void Rain_with_a_sure_end_stops_at_the_first_draw_after_it_started_and_each_change_is_logged()
    {
        manager.weatherSettings = [Rule(Weather.RAINING, 1, 1, Types.Maps.MAP_1)];
        // The first frame makes the draw at start, which brings the rain.
        world.Frame();
        Assert.Equal(Weather.RAINING, manager.weather);
        manager.GetNewWeather();
        // The start chance is 1 too, so this also shows that the draw that ends the rain does not
        // start it again.
        Assert.Equal(Weather.SUNNY, manager.weather);
        Assert.Equal(["Updating Weather: RAINING", "Updating Weather: SUNNY"], world.Log.Infos.Where(l => l.StartsWith("Updating")));
    }

    [Theory]
    // The first rule that fires ends the draw; the second is tried only when the first did not.
    [InlineData(1f, 1f, Weather.STORM)]
    [InlineData(0f, 1f, Weather.CLOUDY)]
    [InlineData(0f, 0f, Weather.SUNNY)]
    public void Rules_are_tried_in_order_and_the_first_that_fires_decides(float first, float second, Weather expected)
    {
        manager.weatherSettings =
        [
            Rule(Weather.STORM, first, 0, Types.Maps.MAP_1, Types.Maps.MAP_2),
            Rule(Weather.CLOUDY, second, 0, Types.Maps.MAP_1),
        ];
        // No frame has run, so this is the only draw and none at start comes before it.
        manager.GetNewWeather();
        Assert.Equal(expected, manager.weather);
    }

    [Fact]
    public void Without_a_rule_for_the_map_the_sky_stays_clear_and_nothing_is_logged_or_drawn()
    {
        // With a chance of 1 this rule would fire if it matched, so a clear sky shows that neither
        // MAP_2 nor NONE stands for MAP_1.
        manager.weatherSettings = [Rule(Weather.STORM, 1, 0, Types.Maps.MAP_2, Types.Maps.NONE)];
        var before = Rand.CurrentState;
        world.Frame();
        manager.GetNewWeather();
        Assert.Equal(Weather.SUNNY, manager.weather);
        // An unchanged state means that no random number was used up, so later draws elsewhere
        // keep their sequence.
        Assert.Equal(before, Rand.CurrentState);
        Assert.DoesNotContain(world.Log.Infos, l => l.StartsWith("Updating"));
    }

    [Fact]
    public void A_draw_comes_once_game_time_passes_the_interval_and_never_while_time_stands_still()
    {
        manager.weatherSettings = [Rule(Weather.CLOUDY, 1, 1, Types.Maps.MAP_1)];
        world.Frame(); // the draw at start
        Assert.Equal(Weather.CLOUDY, manager.weather);

        Time.TimeScale = 0;
        // Thirty seconds of frames are three intervals, enough for a draw if real time counted.
        world.Frames(60 * 30);
        Assert.Equal(Weather.CLOUDY, manager.weather);

        Time.TimeScale = 1;
        // This stops at about 9.92 s, just short of the 10 s interval; the ten frames below carry
        // it to about 10.08 s.
        world.Frames(60 * 10 - 5);
        Assert.Equal(Weather.CLOUDY, manager.weather);
        world.Frames(10);
        Assert.Equal(Weather.SUNNY, manager.weather);
        // The timer starts over at the draw, so it holds only the few frames since then.
        Assert.InRange(manager.time, 0f, 0.1f);
    }

    [Fact]
    public void Wind_drifts_an_object_along_its_own_axes_on_game_time_only()
    {
        // The drift is direction times power in the object's own axes: one second at power 2 moves
        // the turned cloud 2 units along world -z and leaves x alone.
        manager.windDirection = new Vector3(1, 0, 0);
        manager.directionPower = 2f;
        var cloud = new SceneObject("Cloud");
        cloud.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2); // its x axis points along -z
        cloud.AddComponent<MoveToWindDirection>();
        world.Frame();
        var start = cloud.Position;

        world.Frames(60);
        Assert.Equal(0f, cloud.Position.X - start.X, 2);
        Assert.Equal(-2f, cloud.Position.Z - start.Z, 1);

        Time.TimeScale = 0;
        var still = cloud.Position;
        world.Frames(30);
        Assert.Equal(still, cloud.Position);
    }
}

public sealed class DayNightSpriteTests : IDisposable
{
    readonly GameWorld world = new();
    readonly TimeSystem clock;
    readonly DayNightSpriteTranstition lamp;

    public DayNightSpriteTests()
    {
        clock = new SceneObject("Clock").AddComponent<TimeSystem>();
        var o = new SceneObject("Lamp");
        lamp = o.AddComponent<DayNightSpriteTranstition>();
        lamp.daySpriteRenderer = new SceneObject("Day", o).AddComponent<SpriteRenderer>();
        lamp.nightSpriteRenderer = new SceneObject("Night", o).AddComponent<SpriteRenderer>();
        // Three unlike channels, so the test can tell that the night picture really takes over
        // this colour.
        lamp.daySpriteRenderer.color = new Color(0.9f, 0.8f, 0.7f);
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Steps until either alpha differs from its value at the call and returns the number of frames
    /// taken. After 100 frames without a change it returns -1, which fails the callers' checks.
    /// </summary>
    int FramesUntilChange()
    {
        var before = Alphas();
        for (int i = 1; i <= 100; i++)
        {
            world.Frame();
            if (Alphas() != before) return i;
        }
        return -1;
    }

    (float day, float night) Alphas() => (lamp.daySpriteRenderer!.color.A, lamp.nightSpriteRenderer!.color.A);

    [Theory]
    [InlineData(12f, 1f, 0f)]
    [InlineData(0f, 0f, 1f)]
    [InlineData(6f, 0.5f, 0.5f)]
    public void The_clock_gradients_alpha_fades_the_day_picture_into_the_night_one(float hour, float day, float night)
    {
        // The gradient is white throughout and only its alpha moves: 1 at midnight, 0 at noon. The
        // night picture takes that alpha and the day picture the rest, so hour 6, a quarter of the
        // way, gives 0.5 to both.
        clock.timeColor = new Gradient([new(Color.White, 0)], [new(1, 0), new(0, 0.5f), new(1, 1)]);
        clock.time = hour;
        // Called directly, so the test need not wait for the lamp's turn to look at the clock.
        lamp.SetTimeColor();
        Assert.Equal(day, Alphas().day, 3);
        Assert.Equal(night, Alphas().night, 3);
        // The night picture takes the day picture's colour.
        Assert.Equal(lamp.daySpriteRenderer!.color with { A = 1 }, lamp.nightSpriteRenderer!.color with { A = 1 });
    }

    [Fact]
    public void A_clock_that_only_darkens_its_colour_fades_by_its_darkness_and_the_lamp_looks_again_one_frame_in_twenty()
    {
        var navy = new Color(0.2f, 0.2f, 0.4f);
        // No alpha keys this time: the colour is darkest at midnight and white at noon, and the
        // fade has to come from that.
        clock.timeColor = new Gradient([new(navy, 0), new(Color.White, 0.5f), new(navy, 1)]);
        clock.time = 12;
        world.Frame();
        Assert.Equal((1f, 0f), Alphas());

        clock.time = 0;
        int k = FramesUntilChange();
        // The lamp may be anywhere in its cycle when the hour changes, so the first wait can be
        // any length up to one full cycle.
        Assert.InRange(k, 1, DayNightSpriteTranstition.Every);
        // A single look carries the fade all the way; the alphas do not creep towards the new
        // hour.
        Assert.Equal(0f, Alphas().day, 3);
        Assert.Equal(1f, Alphas().night, 3);
        clock.time = 12;
        // The count starts right after a look, so the next one is exactly one cycle away.
        Assert.Equal(DayNightSpriteTranstition.Every, FramesUntilChange());
        Assert.Equal((1f, 0f), Alphas());
    }
}

public sealed class WeatherViewTests : IDisposable
{
    readonly GameWorld world = new();
    readonly WeatherManager manager;
    readonly WeatherView view;
    readonly Camera camera;

    public WeatherViewTests()
    {
        camera = new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        // Away from the origin, so it shows whether the rain and clouds follow the camera.
        camera.Owner.Position = new Vector3(3, 10, -2);
        var o = new SceneObject("Weather");
        manager = o.AddComponent<WeatherManager>();
        view = o.AddComponent<WeatherView>();
        var fill = new Sprite(new ImageData(1, 1));
        // The parts start switched off, so one found active was switched on by the view.
        view.rain = new SceneObject("Rain", o, active: false).AddComponent<ParticleEmitter>();
        view.splashes = new SceneObject("Splashes", o, active: false).AddComponent<ParticleEmitter>();
        view.shade = new SceneObject("Shade", o, active: false).AddComponent<SpriteRenderer>();
        view.shade.sprite = fill;
        view.flash = new SceneObject("Flash", o, active: false).AddComponent<SpriteRenderer>();
        view.flash.sprite = fill;
        view.clouds = new SceneObject("Clouds", o, active: false);
        // Far outside the cloud field, so the view has to bring it back in to pass the range
        // check.
        new SceneObject("Cloud", view.clouds).Position = new Vector3(100, 6, 0);
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Reads the owner's own active flag; a missing component throws and so fails the test.
    /// </summary>
    bool On(Component? c) => c!.Owner.ActiveSelf;

    [Fact]
    public void Rain_covers_the_view_under_clouds_and_a_clear_sky_switches_everything_off()
    {
        world.Frame();
        manager.SetWeather(Types.Weather.RAINING);
        // Half a second gives the emitter time to produce particles.
        world.Frames(30);
        Assert.True(On(view.rain) && On(view.splashes) && On(view.shade) && view.clouds!.ActiveSelf);
        Assert.False(On(view.flash));
        Assert.True(view.rain!.ParticleCount > 0);
        // The rain takes x and z from the camera, but its height from the view, not the camera's
        // 10.
        Assert.Equal(new Vector3(3, view.height, -2), view.rain.Owner.Position);
        // The clouds keep within their field around the view.
        Assert.InRange(view.clouds.Children[0].Position.X - 3, -view.cloudField.X / 2, view.cloudField.X / 2);

        manager.SetWeather(Types.Weather.CLOUDY);
        world.Frame();
        Assert.False(On(view.rain) || On(view.splashes));
        Assert.True(On(view.shade) && view.clouds.ActiveSelf);

        manager.SetWeather(Types.Weather.SUNNY);
        world.Frame();
        Assert.False(On(view.rain) || On(view.splashes) || On(view.shade) || On(view.flash) || view.clouds.ActiveSelf);
    }

    [Fact]
    public void A_room_in_view_hides_the_sky_until_the_door_or_the_edits_end()
    {
        var player = new SceneObject("Player").AddComponent<Player>();
        var edit = new SceneObject("InteriorEdit").AddComponent<MyShipScreen>();
        world.Frame();
        manager.SetWeather(Types.Weather.RAINING);
        player.externalInternal = Types.PlayerInternalExternal.INTERNAL;
        world.Frames(5);
        Assert.False(On(view.rain) || On(view.splashes) || On(view.shade) || view.clouds!.ActiveSelf);
        // Shown is what the view displays, not what the manager holds. The manager still has rain,
        // which is why it returns below without another SetWeather.
        Assert.Equal(Types.Weather.SUNNY, view.Shown);

        player.externalInternal = Types.PlayerInternalExternal.EXTERNAL;
        world.Frame();
        Assert.True(On(view.rain) && On(view.shade) && view.clouds.ActiveSelf);

        // A boat's interior edited from the shore stands at the world's origin, under no sky either.
        edit.editMode = Types.EditType.BOAT;
        world.Frame();
        Assert.Equal(Types.Weather.SUNNY, view.Shown);
        edit.editMode = Types.EditType.NONE;
        world.Frame();
        Assert.Equal(Types.Weather.RAINING, view.Shown);
    }

    [Fact]
    public void What_the_sky_shows_never_moves_the_games_generator()
    {
        // The catches, drops and walks draw from it: a flash or a sky hidden indoors must not shift their draws.
        var player = new SceneObject("Player").AddComponent<Player>();
        player.externalInternal = Types.PlayerInternalExternal.EXTERNAL;
        world.Frame();
        // Read after the first frame, so draws made while the components start do not count.
        var before = Rand.CurrentState;
        manager.SetWeather(Types.Weather.STORM);
        for (int i = 0; i < 60 * 20; i++)
        {
            // Switches between indoors and outdoors every 1.5 s, starting with indoors at i = 0,
            // so the storm is hidden and shown again many times.
            if (i % 90 == 0) player.externalInternal = player.externalInternal == Types.PlayerInternalExternal.INTERNAL
                ? Types.PlayerInternalExternal.EXTERNAL : Types.PlayerInternalExternal.INTERNAL;
            world.Frame();
        }
        Assert.Equal(before, Rand.CurrentState);
    }

    [Fact]
    public void A_storm_flashes_now_and_then()
    {
        // Equal bounds fix the pause between flashes at 1 s, whatever is drawn.
        view.flashEveryMin = view.flashEveryMax = 1f;
        world.Frame();
        manager.SetWeather(Types.Weather.STORM);
        int flashes = 0;
        bool was = false;
        for (int i = 0; i < 60 * 5; i++)
        {
            world.Frame();
            // Counts only the change from off to on, so a flash lasting several frames counts
            // once.
            if (On(view.flash) && !was) flashes++;
            was = On(view.flash);
        }
        // Five seconds hold at most five flashes a second apart; the lower bound leaves room for
        // the time each flash itself takes.
        Assert.InRange(flashes, 3, 5);
    }
}
