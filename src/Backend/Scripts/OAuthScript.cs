using Backend.Accounts;
using Backend.Protocol;
using Backend.Store;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.EntityFrameworkCore;

namespace Backend.Scripts;

/// <summary>
/// External sign-in ("type"): 2 hands out, once, the code the redirect page stored under the client's "state"
/// ("success|{state}|{code}", or "not found" while none has come); 0 exchanges the code for the provider's
/// token answer. Of the client's "url" only its "code" is read: the exchange goes to the configured token
/// endpoint with the configured client id and secret, and the user id it yields is noted for the run's "sid".
/// </summary>
public static class OAuthScript
{
    public static RouteGroupBuilder MapOAuthScript(this RouteGroupBuilder group)
    {
        group.MapPost(ScriptNames.OAuth, Handle).RequireRateLimiting(RateLimits.Auth);
        return group;
    }

    private static async Task<IResult> Handle(HttpContext http, BackendContext context, BackendDb db, OAuthExchange exchange, ExternalAccounts external)
    {
        if (!context.Options.ExternalSignIn.Enabled) return Replies.Status(StatusCodes.Status404NotFound, "External sign-in is off.");
        var form = await RequestForm.ReadAsync(http, context.Fields);
        switch (form.Plain("type"))
        {
            case "2":
            {
                string state = form.Plain("state") ?? "";
                if (state.Length == 0) throw Refused.BadRequest("Missing field state.");
                string hash = Keys.Hash(state);
                long now = context.Now;
                var grant = await db.OAuthGrants.AsNoTracking().FirstOrDefaultAsync(g => g.StateHash == hash && g.ExpiresAt > now);
                // Deleting it is what hands it out: a second fetch of the same state finds nothing.
                if (grant is null || await db.OAuthGrants.Where(g => g.StateHash == hash).ExecuteDeleteAsync() == 0)
                    return Replies.Plain("not found");
                return Replies.Plain("success|" + state + "|" + grant.Code);
            }
            case "0":
            {
                string? sid = form.Plain("sid");
                if (!SessionId.IsWellFormed(sid)) throw Refused.BadRequest("Missing or malformed sid.");
                string code = CodeOf(form.Plain("url"));
                if (code.Length == 0) throw Refused.BadRequest("The url names no code.");
                var outcome = await exchange.ExchangeAsync(code, OAuthRedirectPage.Url(context));
                if (outcome.Subject is null) return Replies.Status(outcome.Status >= 400 ? outcome.Status : StatusCodes.Status502BadGateway, outcome.Body);
                await external.RememberVerifiedAsync(sid!, outcome.Subject, outcome.Email);
                return Results.Text(outcome.Body, "application/json", System.Text.Encoding.UTF8, StatusCodes.Status200OK);
            }
            default:
                throw Refused.BadRequest("Unknown type.");
        }
    }

    /// <summary>The "code" of the URL's query; nothing else of the URL is used.</summary>
    private static string CodeOf(string? url)
    {
        if (string.IsNullOrEmpty(url)) return "";
        int query = url.IndexOf('?');
        if (query < 0) return "";
        var values = Microsoft.AspNetCore.WebUtilities.QueryHelpers.ParseQuery(url[query..]);
        return values.TryGetValue("code", out var code) ? code.ToString() : "";
    }
}
