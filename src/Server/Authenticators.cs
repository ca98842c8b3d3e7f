using Multiplayer.Relay;

namespace Server;

/// <summary>Picks the relay's authentication hook for the chosen mode.</summary>
public static class Authenticators
{
    /// <summary>
    /// The account backend's session check plugs in here as an <see cref="IAuthenticator"/> once the
    /// server hosts the backend. Until then backend-check cannot be served, and saying so beats letting everyone in.
    /// </summary>
    public static Func<IAuthenticator>? BackendSessionCheck { get; set; }

    /// <summary>Null for accept-all (no hook); the backend check for backend-check, when one is plugged in.</summary>
    public static bool TryCreate(AuthMode mode, out IAuthenticator? authenticator, out string error)
    {
        authenticator = null;
        error = "";
        if (mode == AuthMode.AcceptAll) return true;
        if (BackendSessionCheck is null)
        {
            error = "--auth backend-check needs the account backend, which this server does not host yet.";
            return false;
        }
        authenticator = BackendSessionCheck();
        return true;
    }
}
