using Backend.Accounts;
using Backend.Protocol;
using Backend.Rules;
using Backend.Store;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.EntityFrameworkCore;

namespace Backend.Scripts;

/// <summary>
/// Account data ("typ"): 1 field batch, 2 address, 3 play time, 4 does a nick exist, 6 coins, 7 real-money
/// purchase, 8 one raw value. Every operation needs a signed-in session, and the form's "name" (with its hash)
/// and "id" must be that session's account, except a staff session's coin change (the admin panel's), which names its player.
/// </summary>
public static class DataBaseScript
{
    public static RouteGroupBuilder MapDataBaseScript(this RouteGroupBuilder group)
    {
        group.MapPost(ScriptNames.DataBase, Handle);
        return group;
    }

    private static async Task<IResult> Handle(HttpContext http, BackendContext context, BackendDb db, Caller caller, AccountWrites writes, Coins coins, LookupLimiter lookups)
    {
        var form = await RequestForm.ReadAsync(http, context.Fields);
        int typ = form.RequiredInt("typ");
        var account = await caller.RequireAsync(form);
        string name = form.Required("name");
        context.RequireHash(form, name);
        if (typ == DataBaseTyp.Coins && name != account.Name && context.Options.Roles.IsStaff(account.Status))
            return Replies.Success(await ChangeCoinsAsync(form, await StaffTargetAsync(db, name, form.Secure("id")), coins, "staff " + account.Nick));
        Caller.RequireNamed(account, loginName: name, id: form.Secure("id"));

        switch (typ)
        {
            case DataBaseTyp.UpdateBatch:
                await writes.UpdateBatchAsync(account, form.Required("key"), form.Required("values"), form.Secure("match"));
                return Replies.Success();
            case DataBaseTyp.UpdateIp:
                await writes.UpdateIpAsync(account, form.Address);
                return Replies.Success();
            case DataBaseTyp.PlayTime:
                return Replies.Success(await writes.AddPlayTimeAsync(account, form.RequiredInt("values")));
            case DataBaseTyp.UserExists:
                if (!lookups.TryAcquire(form.Address)) return Replies.Status(StatusCodes.Status429TooManyRequests);
                if (WritableColumns.For(DataBaseTyp.UserExists, form.Required("key")) is null) throw Refused.BadRequest("That column cannot be looked up.");
                string nickKey = NameRules.Key(form.Required("values"));
                return await db.Accounts.AnyAsync(a => a.NickKey == nickKey) ? Replies.Success() : Replies.Status(StatusCodes.Status409Conflict);
            case DataBaseTyp.Coins:
                return Replies.Success(await ChangeCoinsAsync(form, account, coins, null));
            case DataBaseTyp.CoinPurchase:
                // Crediting a purchase needs the store's receipt check, which this server does not have.
                throw Refused.Forbidden("Purchases with real money are not accepted here.");
            case DataBaseTyp.SaveValue:
                await writes.SaveValueAsync(account, form.Required("key"), form.Secure("data") ?? throw Refused.BadRequest("Missing field data."));
                return Replies.Success();
            default:
                throw Refused.BadRequest("Unknown typ.");
        }
    }

    /// <summary>The player a staff coin change names: by login name, and by id too when the form sends one.</summary>
    private static async Task<Account> StaffTargetAsync(BackendDb db, string name, string? id)
    {
        var target = await db.Accounts.AsNoTracking().FirstOrDefaultAsync(a => a.Name == name) ?? throw Refused.NotFound("No such account.");
        Caller.RequireNamed(target, id: id);
        return target;
    }

    private static Task<long> ChangeCoinsAsync(RequestForm form, Account account, Coins coins, string? staff)
    {
        long amount = form.RequiredLong("values");
        int coinId = form.RequiredInt("param");
        if (amount <= 0) throw Refused.BadRequest("The amount must be a positive number.");
        return form.Required("key") switch
        {
            "1" => coins.ChangeAsync(account.Id, coinId, amount, staff is null ? "add" : "add by " + staff),
            "2" => coins.ChangeAsync(account.Id, coinId, -amount, staff is null ? "deduct" : "deduct by " + staff),
            _ => throw Refused.BadRequest("The coin operation must be 1 (add) or 2 (deduct)."),
        };
    }
}
