namespace Tidehaven.Engine;

/// <summary>
/// The outside services the game reaches: analytics, the games-service sign-in and the store. Absent until the
/// host installs its own; tests install doubles.
/// </summary>
public static class PlatformServices
{
    public static IAnalyticsService Analytics { get; set; } = new NoAnalytics();

    public static ISignInService SignIn { get; set; } = new NoSignIn();

    public static IStoreService Store { get; set; } = new NoStore();

    /// <summary>Back to the absent services.</summary>
    public static void Reset()
    {
        Analytics = new NoAnalytics();
        SignIn = new NoSignIn();
        Store = new NoStore();
    }
}
