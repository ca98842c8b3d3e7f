/*
 * Serves one POST route whose "type" field picks the operation, and answers through Replies or by
 * throwing Refused. Password change, nick change and deletion start from the caller's signed-in
 * account, while the reset pair and the re-send find the account by the posted name or email.
 * SendResetKey stores the hash of a key that ResetPassword later spends. ExecuteUpdateAsync and
 * ExecuteDeleteAsync reach the database at once, whereas added or changed entities wait for
 * SaveChangesAsync.
 */
using System.Data.Common;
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
/// Credentials and existence of an account ("type"): 1 password change, 2 mail a reset key, 3 reset the password
/// with it, 4 nick change, 5 re-send the verification mail, 6 delete the account.
/// </summary>
public static class AccountScript
{
    public static RouteGroupBuilder MapAccountScript(this RouteGroupBuilder group)
    {
        // The policy hangs on the route, not on a type, so all six operations draw on one
        // allowance per address.
        group.MapPost(ScriptNames.Account, Handle).RequireRateLimiting(RateLimits.Auth);
        return group;
    }

    private static async Task<IResult> Handle(HttpContext http, BackendContext context, BackendDb db, Caller caller, Sessions sessions, Mailer mailer, RememberTokens remembered)
    {
        var form = await RequestForm.ReadAsync(http, context.Fields);
        var rules = new NameRules(context.Options);
        switch (form.RequiredInt("type"))
        {
            case AccountType.ChangePassword:
            {
                var account = await caller.RequireAsync(form);
                string id = form.Required("id");
                context.RequireHash(form, id);
                Caller.RequireNamed(account, id: id);
                string current = form.Required("password"), next = form.Required("data");
                // A session alone is not enough to change the password. Only Failed is refused, so
                // a hash that verifies but is due for rehashing also passes.
                if (context.Hasher.VerifyHashedPassword(account, account.PasswordHash, current) == PasswordVerificationResult.Failed)
                    return Replies.Code(ErrorCode.PasswordIncorrect);
                if (!rules.IsValidPassword(next)) throw Refused.BadRequest("The new password breaks the password rules.");
                string hash = context.Hasher.HashPassword(account, next);
                // This bypasses change tracking: the account object in memory still carries the
                // old PasswordHash afterwards.
                await db.Accounts.Where(a => a.Id == account.Id).ExecuteUpdateAsync(s => s.SetProperty(a => a.PasswordHash, hash));
                // Other runs signed in with the old password are signed out; this one stays.
                await sessions.RevokeAsync(account.Id, keepSid: form.Plain("sid"));
                await remembered.RevokeAllAsync(account.Id);
                return Replies.Success();
            }
            case AccountType.SendResetKey:
            {
                string name = form.Required("id");
                context.RequireHash(form, name);
                string email = form.Required("email");
                string nameKey = NameRules.Key(name);
                var account = await db.Accounts.AsNoTracking().FirstOrDefaultAsync(a => a.NameKey == nameKey);
                // An unknown name, an account without an address and a wrong address get the same
                // code, so the reply does not tell which part failed. The length test is needed
                // because an empty posted email would equal an empty stored one.
                if (account is null || account.Email.Length == 0 || !account.Email.Equals(email, StringComparison.OrdinalIgnoreCase))
                    return Replies.Code(ErrorCode.UserAndEmailNotFound);
                // The key is the server's own: one the client chose would let anyone who knows the address reset the account.
                string key = "LS-" + Keys.New(8);
                await using var transaction = await db.Database.BeginTransactionAsync();
                // Earlier keys go in the same transaction that adds the new one, so a failed save
                // leaves the earlier key in place.
                await db.ResetKeys.Where(k => k.AccountId == account.Id).ExecuteDeleteAsync();
                // Times are in milliseconds: 30 minutes would add 30 * 60,000 = 1,800,000, and the
                // L suffix keeps the product in 64 bits. Only the hash is stored, so the clear key
                // exists just in the mail.
                db.ResetKeys.Add(new ResetKey { AccountId = account.Id, KeyHash = Keys.Hash(key), ExpiresAt = context.Now + context.Options.ResetKeyMinutes * 60_000L });
                mailer.Queue(account.Email, "Your password reset key",
                    $"Hello {account.Nick},\n\nyour key to reset the password of {account.Name} is {key}\nIt stays good for {context.Options.ResetKeyMinutes} minutes.\n");
                await db.SaveChangesAsync();
                await transaction.CommitAsync();
                return Replies.Success();
            }
            case AccountType.ResetPassword:
            {
                string name = form.Required("id");
                context.RequireHash(form, name);
                string next = form.Required("password"), key = form.Required("data");
                string nameKey = NameRules.Key(name);
                var account = await db.Accounts.AsNoTracking().FirstOrDefaultAsync(a => a.NameKey == nameKey);
                if (account is null) return Replies.Code(ErrorCode.UserAndEmailNotFound);
                long now = context.Now;
                var stored = await db.ResetKeys.AsNoTracking().FirstOrDefaultAsync(k => k.AccountId == account.Id && k.ExpiresAt > now);
                // The query has already left out expired keys, so a missing, an expired and a
                // wrong key share one refusal.
                if (stored is null || !Keys.Matches(key, stored.KeyHash)) throw Refused.Forbidden("Wrong or expired reset key.");
                // Tested before the key is spent, so a rejected password leaves the key good for
                // another try.
                if (!rules.IsValidPassword(next)) throw Refused.BadRequest("The new password breaks the password rules.");
                string hash = context.Hasher.HashPassword(account, next);
                // Until the commit, a failure rolls back the key's deletion together with the new
                // password, so the owner does not lose the key for nothing.
                await using var transaction = await db.Database.BeginTransactionAsync();
                // The key is spent by the same statement that checks it is still there, so it works once.
                if (await db.ResetKeys.Where(k => k.AccountId == account.Id && k.KeyHash == stored.KeyHash).ExecuteDeleteAsync() == 0)
                    throw Refused.Forbidden("Wrong or expired reset key.");
                await db.Accounts.Where(a => a.Id == account.Id).ExecuteUpdateAsync(s => s.SetProperty(a => a.PasswordHash, hash));
                // Failures recorded under the old password should not count against the new one.
                await db.LoginFailures.Where(f => f.AccountId == account.Id).ExecuteDeleteAsync();
                // No sid is kept here, unlike in the password change: the reset does not come from
                // a signed-in run that should stay.
                await sessions.RevokeAsync(account.Id);
                await remembered.RevokeAllAsync(account.Id);
                await transaction.CommitAsync();
                return Replies.Success();
            }
            case AccountType.ChangeNick:
            {
                var account = await caller.RequireAsync(form);
                string name = form.Required("id");
                context.RequireHash(form, name);
                Caller.RequireNamed(account, loginName: name);
                string nick = form.Required("data");
                if (!rules.IsValidNick(nick, account.Name)) throw Refused.BadRequest("The nick breaks the nick rules.");
                // Uniqueness is judged on the upper-cased key, so "Bob" and "BOB" are the same
                // nick.
                string nickKey = NameRules.Key(nick);
                // The account's own row is left out, so a player can change just the letter case
                // of their nick, such as "bob" to "Bob".
                if (await db.Accounts.AnyAsync(a => a.NickKey == nickKey && a.Id != account.Id)) return Replies.Code(ErrorCode.NickAlreadyTaken);
                try
                {
                    // Nick and NickKey must change in one statement, or the uniqueness check would
                    // go by a nick the account no longer shows.
                    await db.Accounts.Where(a => a.Id == account.Id).ExecuteUpdateAsync(s => s.SetProperty(a => a.Nick, nick).SetProperty(a => a.NickKey, nickKey));
                }
                catch (DbException)
                {
                    // Taken by a parallel change between the check and the write.
                    return Replies.Code(ErrorCode.NickAlreadyTaken);
                }
                return Replies.Success();
            }
            case AccountType.ResendVerification:
            {
                string email = form.Required("email").ToLowerInvariant();
                // Both sides are lower-cased, so letter case does not matter. An unknown address
                // and an already verified one both find nothing and end in the 204 below.
                var account = await db.Accounts.FirstOrDefaultAsync(a => a.Email.ToLower() == email && !a.Verified);
                if (account is null) return Replies.Status(StatusCodes.Status204NoContent);
                string key = Keys.New(24);
                // Overwrites the hash of any earlier key, so only the newest one matches. The
                // account was loaded with tracking, so SaveChangesAsync writes this.
                account.VerifyKeyHash = Keys.Hash(key);
                mailer.Queue(account.Email, "Confirm your account",
                    $"Hello {account.Nick},\n\nopen this link to confirm your account {account.Name}:\n{VerifyPage.Link(context, key)}\n");
                await db.SaveChangesAsync();
                return Replies.Status(StatusCodes.Status202Accepted, "sent");
            }
            case AccountType.DeleteAccount:
            {
                var account = await caller.RequireAsync(form);
                string id = form.Required("id");
                context.RequireHash(form, id);
                // Both the id and the login name must match the signed-in account exactly: "07" is
                // not 7, and letter case in the name counts.
                if (id != account.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) || form.Required("data") != account.Name)
                    return Replies.Status(StatusCodes.Status405MethodNotAllowed, "Players can delete only the account they are signed in to.");
                // Dependent rows go first and the account last, so none of them ever points at a
                // deleted account, and the transaction prevents a half-emptied one. A new table
                // with an AccountId needs its own delete here.
                await using var transaction = await db.Database.BeginTransactionAsync();
                await db.CoinBalances.Where(b => b.AccountId == account.Id).ExecuteDeleteAsync();
                await db.LoginFailures.Where(f => f.AccountId == account.Id).ExecuteDeleteAsync();
                await db.ResetKeys.Where(k => k.AccountId == account.Id).ExecuteDeleteAsync();
                await db.MatchSaves.Where(m => m.AccountId == account.Id).ExecuteDeleteAsync();
                await db.Sessions.Where(s => s.AccountId == account.Id).ExecuteDeleteAsync();
                await db.RememberTokens.Where(t => t.AccountId == account.Id).ExecuteDeleteAsync();
                await db.SupportTickets.Where(t => t.AccountId == account.Id).ExecuteDeleteAsync();
                await db.Accounts.Where(a => a.Id == account.Id).ExecuteDeleteAsync();
                await transaction.CommitAsync();
                return Replies.Status(StatusCodes.Status202Accepted, "deleted");
            }
            // Reached only by a number without a case; a missing or non-numeric type was already
            // refused by RequiredInt.
            default:
                throw Refused.BadRequest("Unknown type.");
        }
    }
}
