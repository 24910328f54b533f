namespace Tidehaven.Engine;

/// <summary>
/// The outside services the game reaches: analytics, the games-service sign-in, the store and adverts. Absent until the
/// host installs its own; tests install doubles.
/// </summary>
public static class PlatformServices
{
    public static IAnalyticsService Analytics { get; set; } = new NoAnalytics();

    public static ISignInService SignIn { get; set; } = new NoSignIn();

    public static IStoreService Store { get; set; } = new NoStore();

    public static IAdvertService Adverts { get; set; } = new NoAdverts();

    /// <summary>Whether the device reports any network reachability; false while no host has said so.</summary>
    public static bool NetworkReachable { get; set; }

    /// <summary>Back to the absent services.</summary>
    public static void Reset()
    {
        Analytics = new NoAnalytics();
        SignIn = new NoSignIn();
        Store = new NoStore();
        Adverts = new NoAdverts();
        NetworkReachable = false;
    }
}
