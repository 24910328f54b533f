namespace Tidehaven.Engine;

/// <summary>How a sign-in ended. Success is 0, as the game tests it.</summary>
public enum SignInStatus
{
    Success = 0,
    NotAvailable,
    Canceled,
    Failed,
}

/// <summary>A games-service sign-in. The result comes back on the main thread.</summary>
public interface ISignInService
{
    void Authenticate(Action<SignInStatus> done);

    /// <summary>The signed-in player's name; empty while signed out.</summary>
    string UserName { get; }

    /// <summary>The signed-in player's identifier: personal data, never to be logged.</summary>
    string UserId { get; }
}

/// <summary>No games service on this machine: every sign-in ends at once as not available.</summary>
public sealed class NoSignIn : ISignInService
{
    public void Authenticate(Action<SignInStatus> done) => done(SignInStatus.NotAvailable);

    public string UserName => "";

    public string UserId => "";
}
