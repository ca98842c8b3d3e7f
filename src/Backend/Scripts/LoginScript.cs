using Backend.Accounts;
using Backend.Protocol;
using Backend.Rules;
using Backend.Store;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Identity;
using Microsoft.AspNetCore.Routing;
using Microsoft.EntityFrameworkCore;

namespace Backend.Scripts;

/// <summary>
/// Sign-in ("sid", "name", "password", "appAuth"). A wrong password and an unknown name both answer 401;
/// past the failure limit the right password does too, until the wait has passed.
/// </summary>
public static class LoginScript
{
    public static RouteGroupBuilder MapLoginScript(this RouteGroupBuilder group)
    {
        group.MapPost(ScriptNames.Login, Handle).RequireRateLimiting(RateLimits.Auth);
        return group;
    }

    private static async Task<IResult> Handle(HttpContext http, BackendContext context, BackendDb db, Sessions sessions, LoginLockout lockout, Coins coins)
    {
        var form = await RequestForm.ReadAsync(http, context.Fields);
        string? sid = form.Plain("sid");
        if (!SessionId.IsWellFormed(sid)) throw Refused.BadRequest("Missing or malformed sid.");
        string name = form.Required("name");
        string password = form.Required("password");

        string key = NameRules.Key(name);
        var account = await db.Accounts.FirstOrDefaultAsync(a => a.NameKey == key);
        if (account is null) return Replies.Status(StatusCodes.Status401Unauthorized);
        if (await lockout.IsLockedAsync(account.Id, form.Address)) return Replies.Status(StatusCodes.Status401Unauthorized);

        var verdict = context.Hasher.VerifyHashedPassword(account, account.PasswordHash, password);
        if (verdict == PasswordVerificationResult.Failed)
        {
            await lockout.RecordFailureAsync(account.Id, form.Address);
            return Replies.Status(StatusCodes.Status401Unauthorized);
        }
        await lockout.ClearAsync(account.Id, form.Address);
        if (context.Options.RequireEmailVerification && !account.Verified) return Replies.Code(ErrorCode.NotActive);
        if (!await sessions.BindToAccountAsync(sid!, account.Id)) throw Refused.Forbidden("This session is signed in to another account.");

        if (verdict == PasswordVerificationResult.SuccessRehashNeeded) account.PasswordHash = context.Hasher.HashPassword(account, password);
        account.Ip = form.Address;
        await db.SaveChangesAsync();

        var balances = await coins.BalancesAsync(account.Id);
        string? encryptFor = await sessions.WantsEncryptionAsync(sid!) ? sid : null;
        return Replies.SignIn(SignInReply.Lines(account, balances), context.Replies, encryptFor);
    }
}
