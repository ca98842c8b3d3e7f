/*
 * Reads no form, session or database: the handler builds its reply from the request context and
 * the configured options alone, so it needs no earlier sign-in.
 */
using Backend.Protocol;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Backend.Scripts;

/// <summary>The start sequence's first question: "{the caller's address}|{current game version}".</summary>
public static class InitScript
{
    public static RouteGroupBuilder MapInitScript(this RouteGroupBuilder group)
    {
        group.MapGet(ScriptNames.Init, (HttpContext http, BackendContext context) =>
            Replies.Plain(RequestForm.AddressOf(http) + "|" + context.Options.GameVersion));
        return group;
    }
}
