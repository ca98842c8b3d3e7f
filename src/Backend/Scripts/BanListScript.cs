using Backend.Accounts;
using Backend.Protocol;
using Backend.Store;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.EntityFrameworkCore;

namespace Backend.Scripts;

/// <summary>
/// Is this client banned ("typ"): 2 by address or device at start-up, 3 by name or address while signed in,
/// 4 by account after sign-in. The address checked is always the connection's own, never the form's "ip".
/// Banned: 202 with the ban as JSON; clean: 204.
/// </summary>
public static class BanListScript
{
    public static RouteGroupBuilder MapBanListScript(this RouteGroupBuilder group)
    {
        group.MapPost(ScriptNames.BanList, Handle);
        return group;
    }

    private static async Task<IResult> Handle(HttpContext http, BackendContext context, BackendDb db, Bans bans)
    {
        var form = await RequestForm.ReadAsync(http, context.Fields);
        string? device = form.Plain("deviceId");
        Ban? ban;
        switch (form.RequiredInt("typ"))
        {
            case BanListTyp.AddressOrDevice:
                ban = await bans.FindAsync(null, form.Address, device);
                break;
            case BanListTyp.NameOrAddress:
                ban = await bans.FindAsync(await AccountIdAsync(db, form.Plain("name")), form.Address, null);
                break;
            case BanListTyp.Account:
                var account = await AccountAsync(db, form.Plain("name"));
                if (account is not null) await RememberDeviceAsync(db, account, form.Address, device);
                ban = await bans.FindAsync(account?.Id, form.Address, device);
                break;
            default:
                throw Refused.BadRequest("Unknown typ.");
        }
        if (ban is null) return Replies.Status(StatusCodes.Status204NoContent);
        return Results.Json(new { id = ban.AccountId.ToString(System.Globalization.CultureInfo.InvariantCulture), name = ban.Name, reason = ban.Reason, ip = "", by = ban.Author },
            statusCode: StatusCodes.Status202Accepted);
    }

    private static Task<Account?> AccountAsync(BackendDb db, string? name)
    {
        if (string.IsNullOrEmpty(name)) return Task.FromResult<Account?>(null);
        string key = Rules.NameRules.Key(name);
        return db.Accounts.AsNoTracking().FirstOrDefaultAsync(a => a.NameKey == key);
    }

    private static async Task<int?> AccountIdAsync(BackendDb db, string? name) => (await AccountAsync(db, name))?.Id;

    /// <summary>
    /// The device a later ban covers. The check carries no session, so only a client at the address the account
    /// last signed in from may set it: nobody else can tie their victim's ban to a device of their choosing.
    /// </summary>
    private static async Task RememberDeviceAsync(BackendDb db, Account account, string address, string? device)
    {
        if (string.IsNullOrEmpty(device) || device == "none" || device.Length > 128 || account.Ip != address || account.DeviceId == device) return;
        await db.Accounts.Where(a => a.Id == account.Id).ExecuteUpdateAsync(s => s.SetProperty(a => a.DeviceId, device));
    }
}
