using Tidehaven.Engine;
using Tidehaven.Game.Core;

namespace Tidehaven.Game.Services;

/// <summary>
/// The games-service sign-in, tried when the manager starts and again from the HUD. The desktop has no games
/// service: every sign-in ends as not available and the game goes on signed out.
/// </summary>
public class PlatformSignInManager : Component, IReportState
{
    static PlatformSignInManager? _instance;

    public static PlatformSignInManager? instance => Singleton.Find(ref _instance, includeInactive: true);

    /// <summary>Whether the last sign-in succeeded.</summary>
    [NonSerialized] public bool signedIn;

    protected override void OnCreate() => _instance = this;

    protected override void OnStart() => Login();

    /// <summary>Starts a sign-in; <paramref name="done"/> hears how it ended (on the main thread).</summary>
    public void Login(Action<SignInStatus>? done = null)
    {
        var service = PlatformServices.SignIn;
        service.Authenticate(status =>
        {
            signedIn = status == SignInStatus.Success;
            if (signedIn)
            {
                // The identifier is the player's personal data: it stays out of the log.
                Log.Info("Authenticated. Hello, " + service.UserName);
                SignInWelcomeScreenManager.instance?.Show(service.UserName);
            }
            else if (status == SignInStatus.NotAvailable) Log.Info("Sign-in: no games service on this machine; playing signed out");
            else Log.Error("*** Failed to authenticate with " + status);
            done?.Invoke(status);
        });
    }

    public void Report(IDictionary<string, object?> values) => values["signedIn"] = signedIn;
}
