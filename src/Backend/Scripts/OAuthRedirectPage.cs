using Backend.Accounts;
using Backend.Protocol;
using Backend.Store;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.EntityFrameworkCore;

namespace Backend.Scripts;

/// <summary>
/// The page the provider sends the player's browser back to: it keeps the code under the state's hash for the
/// game to fetch once through the OAuth script, and tells the player to return to the game.
/// </summary>
public static class OAuthRedirectPage
{
    public static string Url(BackendContext context) => $"{context.PublicUrl}{context.Options.HostPath}{ScriptNames.OAuthRedirect}";

    public static RouteGroupBuilder MapOAuthRedirectPage(this RouteGroupBuilder group)
    {
        group.MapGet(ScriptNames.OAuthRedirect, async (string? code, string? state, BackendContext context, BackendDb db) =>
        {
            if (!context.Options.ExternalSignIn.Enabled) return Replies.Status(StatusCodes.Status404NotFound, "External sign-in is off.");
            if (string.IsNullOrEmpty(code) || string.IsNullOrEmpty(state) || code.Length > 2048 || state.Length > 256)
                return Replies.Status(StatusCodes.Status400BadRequest, "The sign-in did not finish. Go back to the game and try again.");
            string hash = Keys.Hash(state);
            await db.OAuthGrants.Where(g => g.StateHash == hash).ExecuteDeleteAsync();
            db.OAuthGrants.Add(new OAuthGrant { StateHash = hash, Code = code, ExpiresAt = context.Now + context.Options.ExternalSignIn.GrantMinutes * 60_000L });
            await db.SaveChangesAsync();
            return Replies.Plain("Signed in. You can return to the game now.");
        });
        return group;
    }
}
