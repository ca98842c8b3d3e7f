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
/// past the failure limit the right password does too, until the wait has passed. "appAuth" "remember" signs
/// in with a remembered token in "password"; the external provider's name signs in to the account of the id
/// verified for this run; "signout" ends the run's session and forgets the token in "password". A plain
/// "remember" = "1" asks for a token, sent back as the reply's "token" line.
/// </summary>
public static class LoginScript
{
    public const string RememberAuth = "remember";
    public const string SignOutAuth = "signout";

    public static RouteGroupBuilder MapLoginScript(this RouteGroupBuilder group)
    {
        group.MapPost(ScriptNames.Login, Handle).RequireRateLimiting(RateLimits.Auth);
        return group;
    }

    private static async Task<IResult> Handle(HttpContext http, BackendContext context, BackendDb db, Sessions sessions, LoginLockout lockout,
        Coins coins, RememberTokens remembered, ExternalAccounts external, BanList bans, WalletSecrets walletSecrets)
    {
        var form = await RequestForm.ReadAsync(http, context.Fields);
        string? sid = form.Plain("sid");
        if (!SessionId.IsWellFormed(sid)) throw Refused.BadRequest("Missing or malformed sid.");
        string name = form.Required("name");
        string password = form.Required("password");
        string appAuth = (form.Secure("appAuth") ?? "pavix").ToLowerInvariant();

        if (appAuth == SignOutAuth)
        {
            await remembered.ForgetAsync(password);
            await sessions.EndAsync(sid!);
            return Replies.Success();
        }

        Account? account;
        if (appAuth == RememberAuth)
        {
            account = await remembered.FindAsync(name, password);
            if (account is null) return Replies.Status(StatusCodes.Status401Unauthorized);
            // A token signs in once; the device asks for its next one with this sign-in.
            await remembered.ForgetAsync(password);
        }
        else if (external.IsExternal(appAuth))
        {
            // Only the id this backend verified for this run in the code exchange; the password plays no part.
            if (await external.VerifiedAsync(sid, name) is null) return Replies.Status(StatusCodes.Status401Unauthorized);
            account = await external.FindAsync(name);
            if (account is null) return Replies.Status(StatusCodes.Status401Unauthorized);
        }
        else
        {
            string key = NameRules.Key(name);
            account = await db.Accounts.FirstOrDefaultAsync(a => a.NameKey == key);
            // An external account has no password to sign in with.
            if (account is null || account.Provider.Length > 0) return Replies.Status(StatusCodes.Status401Unauthorized);
            if (await lockout.IsLockedAsync(account.Id, form.Address)) return Replies.Status(StatusCodes.Status401Unauthorized);

            var verdict = context.Hasher.VerifyHashedPassword(account, account.PasswordHash, password);
            if (verdict == PasswordVerificationResult.Failed)
            {
                await lockout.RecordFailureAsync(account.Id, form.Address);
                return Replies.Status(StatusCodes.Status401Unauthorized);
            }
            await lockout.ClearAsync(account.Id, form.Address);
            if (context.Options.RequireEmailVerification && !account.Verified) return Replies.Code(ErrorCode.NotActive);
            if (verdict == PasswordVerificationResult.SuccessRehashNeeded) account.PasswordHash = context.Hasher.HashPassword(account, password);
        }
        if (!await sessions.BindToAccountAsync(sid!, account.Id)) throw Refused.Forbidden("This session is signed in to another account.");

        account.Ip = form.Address;
        await db.SaveChangesAsync();

        var balances = await coins.BalancesAsync(account.Id);
        var lines = SignInReply.Lines(account, balances, walletSecrets);
        // A banned account gets no token that would sign it in again by itself.
        if (form.Plain("remember") == "1" && !await bans.IsBannedAsync(form.Address, account.Name))
            lines = lines.Append(new KeyValuePair<string, string>("token", await remembered.IssueAsync(account.Id)));
        string? encryptFor = await sessions.WantsEncryptionAsync(sid!) ? sid : null;
        return Replies.SignIn(lines, context.Replies, encryptFor);
    }
}
