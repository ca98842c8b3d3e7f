using System.Globalization;
using Backend.Protocol;
using Backend.Store;
using Microsoft.EntityFrameworkCore;

namespace Backend.Accounts;

/// <summary>
/// The signed-in account behind a write: found from the session id alone, then every account the form names
/// ("name", "id", ...) must be that one, or the request is refused with 403. A banned account may sign in (to
/// see why) but writes nothing.
/// </summary>
public sealed class Caller(BackendDb db, Sessions sessions, BackendContext context)
{
    public async Task<Account> RequireAsync(RequestForm form)
    {
        var account = await SignedInAsync(form);
        if (account.Status == context.Options.Roles.Banned) throw Refused.Forbidden("This account is banned.");
        return account;
    }

    /// <summary>The session's account when its role has moderation rights; 403 for anyone else.</summary>
    public async Task<Account> RequireStaffAsync(RequestForm form)
    {
        var account = await SignedInAsync(form);
        if (!context.Options.Roles.IsStaff(account.Status)) throw Refused.Forbidden("This needs a moderator's or an admin's session.");
        return account;
    }

    private async Task<Account> SignedInAsync(RequestForm form)
    {
        int accountId = await sessions.RequireAccountAsync(form);
        return await db.Accounts.AsNoTracking().FirstOrDefaultAsync(a => a.Id == accountId) ?? throw Refused.NoSession();
    }

    public static void RequireNamed(Account account, string? loginName = null, string? id = null)
    {
        if (loginName is not null && loginName != account.Name) throw Refused.Forbidden("The form names another account than its session's.");
        if (id is not null && id != account.Id.ToString(CultureInfo.InvariantCulture)) throw Refused.Forbidden("The form names another account than its session's.");
    }
}
