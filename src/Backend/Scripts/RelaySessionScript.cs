using System.Security.Cryptography;
using System.Text;
using Backend.Accounts;
using Backend.Protocol;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Backend.Scripts;

/// <summary>
/// The session check for a relay that runs in another process: "sid", "userId" and "nick" of a connecting
/// player, the relay secret in the <see cref="SecretHeader"/> header. 200 "ok" lets the player in, 403 with the
/// reason refuses; 401 a missing or wrong secret; 404 while no relay secret is configured.
/// </summary>
public static class RelaySessionScript
{
    public const string SecretHeader = "X-Relay-Secret";

    public static RouteGroupBuilder MapRelaySessionScript(this RouteGroupBuilder group)
    {
        group.MapPost(ScriptNames.RelaySession, Handle);
        return group;
    }

    private static async Task<IResult> Handle(HttpContext http, BackendContext context, SessionCheck sessions)
    {
        string secret = context.Options.RelaySecret;
        if (string.IsNullOrEmpty(secret)) return Replies.Status(StatusCodes.Status404NotFound);
        if (!SecretMatches(http.Request.Headers[SecretHeader].ToString(), secret)) return Replies.Status(StatusCodes.Status401Unauthorized, "Wrong relay secret.");
        var form = await RequestForm.ReadAsync(http, context.Fields);
        string? refusal = await sessions.RelayRefusalAsync(form.Plain("sid"), form.Plain("userId"), form.Plain("nick"));
        return refusal is null ? Replies.Plain("ok") : Replies.Status(StatusCodes.Status403Forbidden, refusal);
    }

    /// <summary>Constant time, whatever the lengths: both sides are hashed first.</summary>
    public static bool SecretMatches(string given, string secret) =>
        CryptographicOperations.FixedTimeEquals(SHA256.HashData(Encoding.UTF8.GetBytes(given)), SHA256.HashData(Encoding.UTF8.GetBytes(secret)));
}
