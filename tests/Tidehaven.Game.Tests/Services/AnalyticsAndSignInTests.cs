/*
 * Checks analytics and platform sign-in by putting a test double into the static PlatformServices
 * and building the managers in a fresh GameWorld for each test. The helpers set up the service and
 * the objects around a manager before adding the manager itself, since it may act on the service
 * at once. Frames are then stepped by hand, and the tests read the manager's state, the screens
 * and the world's log.
 */
using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Localisation;
using Tidehaven.Game.Services;
using Tidehaven.Game.Tests.Support;
using Tidehaven.Game.UI;

namespace Tidehaven.Game.Tests.Services;

/// <summary>Analytics through its service, and a sign-in that the machine cannot give.</summary>
public sealed class AnalyticsAndSignInTests : IDisposable
{
    readonly GameWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Sets the service before the component is added, so the manager starts with it. It runs no
    /// frame: a test that needs one steps it.
    /// </summary>
    AnalyticsManager Analytics(IAnalyticsService service)
    {
        PlatformServices.Analytics = service;
        return new SceneObject("Analytics", world.Managers).AddComponent<AnalyticsManager>();
    }

    [Fact]
    public void Events_before_the_check_ends_are_dropped_and_the_result_is_taken_up_on_the_main_thread()
    {
        var service = new RecordingAnalytics(ready: false);
        var analytics = Analytics(service);
        analytics.LogEvent("too_early");
        world.Frame();
        // The check ends on a worker thread; nothing changes until the main thread's next frame reads it.
        service.Finish(AnalyticsStatus.Available);
        analytics.LogEvent("still_early");
        // The service has already finished here, yet the flag stays down, because the manager
        // takes the result up in a frame and not in LogEvent.
        Assert.False(analytics.analyticsInitialized);

        world.Frame();
        analytics.LogEvent("fishing_start_sardine");

        Assert.True(analytics.analyticsInitialized);
        // The manager sends open_app itself when it takes up the result. The two earlier events
        // are lost rather than queued, and the sent count of 2 leaves them out.
        Assert.Equal(["open_app", "fishing_start_sardine"], service.Events);
        Assert.Equal(2, analytics.eventsSent);
        Assert.Empty(world.Log.Errors);
    }

    [Fact]
    public void A_service_that_cannot_run_gets_no_events_and_one_that_throws_is_caught_with_one_line()
    {
        var off = Analytics(new NoAnalytics());
        world.Frame();
        off.LogEvent("open_app_again");
        Assert.False(off.analyticsInitialized);
        // The first manager is destroyed, and a frame run, before the second is built on another
        // service.
        EngineObject.Destroy(off.Owner);
        world.Frame();

        var service = new RecordingAnalytics();
        var analytics = Analytics(service);
        // Throwing starts only after the manager has sent its own open_app, which is why that one
        // event is recorded and neither level event is.
        service.Throws = true;
        analytics.LogEvent("level_up_2");
        analytics.LogEvent("level_up_5");

        Assert.Equal(["open_app"], service.Events);
        // Two events throw, but a second warning with this text would fail the test.
        Assert.Single(world.Log.Warnings, w => w.Contains("disk full"));
        Assert.DoesNotContain(world.Log.Errors, e => e.StartsWith("LogEvent", StringComparison.Ordinal));
    }

    sealed class SignInDouble(SignInStatus status) : ISignInService
    {
        /// <summary>
        /// Answers inside the call itself, so the welcome is already decided when SignInWorld
        /// returns.
        /// </summary>
        public void Authenticate(Action<SignInStatus> done) => done(status);
        public string UserName => "<color=red>Ana</color>";
        public string UserId => "g-123456789";
    }

    (PlatformSignInManager signIn, SignInWelcomeScreenManager welcome, MsgInfoManager popup, MainScreenManager hud) SignInWorld()
    {
        // The welcome screen, popup and HUD exist before the sign-in manager is added, as its
        // answer can come at once and needs a screen to open.
        var welcome = new SceneObject("Welcome", world.Managers).AddComponent<SignInWelcomeScreenManager>();
        welcome.screen = new SceneObject("Screen", welcome.Owner, active: false);
        welcome.text = new SceneObject("Text", welcome.screen).AddComponent<Text>();
        var popup = world.AddPopup();
        var hud = new SceneObject("Hud", world.Managers).AddComponent<MainScreenManager>();
        var signIn = new SceneObject("SignIn", world.Managers).AddComponent<PlatformSignInManager>();
        world.Frame();
        return (signIn, welcome, popup, hud);
    }

    [Fact]
    public void Without_a_games_service_the_start_shows_nothing_and_the_HUD_says_sign_in_is_not_available()
    {
        var (signIn, welcome, popup, hud) = SignInWorld();
        Assert.False(signIn.signedIn);
        Assert.False(welcome.IsOpen());
        Assert.False(popup.IsOpen());
        Assert.Empty(world.Log.Errors);

        hud.TryLogin();

        Assert.True(popup.IsOpen());
        Assert.Equal(Language.get("signin_unavailable"), popup.text!.text);
        Assert.False(welcome.IsOpen());
    }

    [Fact]
    public void A_sign_in_welcomes_the_player_by_a_name_shown_as_written_and_logs_no_identifier()
    {
        PlatformServices.SignIn = new SignInDouble(SignInStatus.Success);
        var (signIn, welcome, _, _) = SignInWorld();

        Assert.True(signIn.signedIn);
        Assert.True(welcome.IsOpen());
        // Joining the parsed runs shows what the player reads. Had the name's tag been obeyed, the
        // tag would be missing from the joined text and the last run would be red.
        var shown = RichText.Parse(welcome.text!.text);
        Assert.Equal(Language.get("onboard_player") + " <color=red>Ana</color>", string.Concat(shown.Select(r => r.Text)));
        Assert.Equal(Color.Hex("#E3D815"), shown[^1].Color);
        Assert.DoesNotContain(world.Log.Lines, l => l.Text.Contains("g-123456789"));
    }
}
