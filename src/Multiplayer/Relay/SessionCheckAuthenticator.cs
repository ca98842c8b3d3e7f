namespace Multiplayer.Relay;

/// <summary>
/// The relay's hook over an account session check: a custom connection names its run's session id ("sessionId"),
/// its account ("userId") and the nick it connects as (the user id, repeated as "velorId"); the check answers null
/// to let it in, or the reason to refuse.
/// </summary>
public sealed class SessionCheckAuthenticator(Func<string?, string?, string?, Task<string?>> refusal) : IAuthenticator
{
    public const string SessionIdKey = "sessionId";
    public const string AccountIdKey = "userId";
    public const string NickKey = "velorId";

    public async ValueTask<AuthResult> AuthenticateAsync(AuthRequest request)
    {
        string? sessionId = Text(request, SessionIdKey), accountId = Text(request, AccountIdKey), nick = Text(request, NickKey);
        if ((nick ?? "") != request.UserId) return AuthResult.Reject("The nick and the user id differ.");
        string? why = await refusal(sessionId, accountId, request.UserId);
        return why is null ? AuthResult.Accept() : AuthResult.Reject(why);
    }

    private static string? Text(AuthRequest request, string key) =>
        request.Parameters.TryGetValue(key, out var value) ? value as string : null;
}
