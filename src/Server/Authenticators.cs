using Backend.Hosting;
using Multiplayer.Relay;

namespace Server;

/// <summary>Picks the relay's authentication hook for the chosen mode.</summary>
public static class Authenticators
{
    /// <summary>The account backend's session check over a backend this process hosts.</summary>
    public static IAuthenticator BackendSessionCheck(BackendHost backend) =>
        new SessionCheckAuthenticator(backend.RelaySessionRefusalAsync);

    /// <summary>The session check of another process's backend, over HTTP.</summary>
    public static IAuthenticator RemoteSessionCheck(RemoteSessionCheck check) => new SessionCheckAuthenticator(check.RefusalAsync);

    /// <summary>
    /// Null for accept-all (no hook); for backend-check the hosted backend's check, or else the remote one.
    /// </summary>
    public static bool TryCreate(AuthMode mode, BackendHost? backend, out IAuthenticator? authenticator, out string error, RemoteSessionCheck? remote = null)
    {
        authenticator = null;
        error = "";
        if (mode == AuthMode.AcceptAll) return true;
        if (backend is not null) authenticator = BackendSessionCheck(backend);
        else if (remote is not null) authenticator = RemoteSessionCheck(remote);
        else
        {
            error = "--auth backend-check needs the account backend in this process (--backend-port) or another process's (--backend-url).";
            return false;
        }
        return true;
    }
}
