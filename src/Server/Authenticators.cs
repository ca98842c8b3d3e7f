using Backend.Hosting;
using Multiplayer.Relay;

namespace Server;

/// <summary>Picks the relay's authentication hook for the chosen mode.</summary>
public static class Authenticators
{
    /// <summary>The account backend's session check over a backend this process hosts.</summary>
    public static IAuthenticator BackendSessionCheck(BackendHost backend) =>
        new SessionCheckAuthenticator(backend.RelaySessionRefusalAsync);

    /// <summary>Null for accept-all (no hook); the backend check for backend-check, which needs the hosted backend.</summary>
    public static bool TryCreate(AuthMode mode, BackendHost? backend, out IAuthenticator? authenticator, out string error)
    {
        authenticator = null;
        error = "";
        if (mode == AuthMode.AcceptAll) return true;
        if (backend is null)
        {
            error = "--auth backend-check needs the account backend in this process (--backend-port).";
            return false;
        }
        authenticator = BackendSessionCheck(backend);
        return true;
    }
}
