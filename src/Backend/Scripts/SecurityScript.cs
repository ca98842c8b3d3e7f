using Backend.Accounts;
using Backend.Protocol;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Backend.Scripts;

/// <summary>Hands out the public key of protected fields ("keygen" = "1", "session_id" = the run's id).</summary>
public static class SecurityScript
{
    public static RouteGroupBuilder MapSecurityScript(this RouteGroupBuilder group)
    {
        group.MapPost(ScriptNames.Security, Handle).RequireRateLimiting(RateLimits.Auth);
        return group;
    }

    private static async Task<IResult> Handle(HttpContext http, BackendContext context, Sessions sessions)
    {
        var form = await RequestForm.ReadAsync(http, context.Fields);
        if (form.Plain("keygen") != "1") throw Refused.BadRequest("Expected keygen=1.");
        // A run that holds the key can read encrypted replies from now on.
        string? sid = form.Plain("session_id");
        if (SessionId.IsWellFormed(sid)) await sessions.MarkEncryptedAsync(sid!);
        return Replies.Plain(context.PublicKeyXml);
    }
}
