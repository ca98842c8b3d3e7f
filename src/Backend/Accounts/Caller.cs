using System.Globalization;
using Backend.Protocol;
using Backend.Store;
using Microsoft.EntityFrameworkCore;

namespace Backend.Accounts;

/// <summary>
/// The signed-in account behind a write: found from the session id alone, then every account the form names
/// ("name", "id", ...) must be that one, or the request is refused with 403.
/// </summary>
public sealed class Caller(BackendDb db, Sessions sessions)
{
    public async Task<Account> RequireAsync(RequestForm form)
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
