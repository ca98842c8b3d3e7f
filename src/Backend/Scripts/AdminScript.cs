/*
 * Maps one POST route whose handler reads the form, requires a staff session and then branches on
 * the numeric type. Bans and restores go through BanWrites, while role changes, resets, statistics
 * and listings query BackendDb directly, with coin balances coming from Coins. Accounts are read
 * untracked and the updates made here are set-based, so no SaveChanges call follows them. Failures
 * leave either as a thrown Refused or as a reply with an explicit status.
 */
using System.Globalization;
using System.Text;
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
/// The admin panel's operations ("type"): 1 ban, 2 restore, 3 change role, 4 look up, 5 reset statistics,
/// 6 database statistics, 9 user list. Each needs a session signed in to a moderator or an admin; who may do
/// what to whom is <see cref="Moderation"/>'s, from the stored roles. Nothing here answers an address, a wallet
/// password or a key store.
/// </summary>
public static class AdminScript
{
    /// <summary>The statistics a reset may zero, by the names the panel sends.</summary>
    public static readonly IReadOnlyList<string> ResettableColumns = ["kills", "deaths", "score", "playtime"];

    public static RouteGroupBuilder MapAdminScript(this RouteGroupBuilder group)
    {
        group.MapPost(ScriptNames.Admin, Handle);
        return group;
    }

    private static async Task<IResult> Handle(HttpContext http, BackendContext context, BackendDb db, Caller caller, BanWrites bans, Coins coins)
    {
        var form = await RequestForm.ReadAsync(http, context.Fields);
        int type = form.RequiredInt("type");
        // Runs before the switch, so every operation below, an unknown type included, is reached
        // only with a staff account as actor.
        var actor = await caller.RequireStaffAsync(form);
        var roles = context.Options.Roles;

        switch (type)
        {
            case AdminType.Ban:
            {
                var target = await NamedAsync(db, context, form);
                // The id is optional; when sent, it must belong to the account the name found, so
                // a mismatched pair stops before the ban is written.
                if (form.Secure("userId") is { } userId) Caller.RequireNamed(target, id: userId);
                await bans.BanAsync(actor, target, form.Secure("data") ?? "");
                return Replies.Success();
            }
            case AdminType.Restore:
                await bans.RestoreAsync(actor, await NamedAsync(db, context, form));
                return Replies.Success();
            case AdminType.ChangeRole:
            {
                var target = await NamedAsync(db, context, form);
                int status = form.RequiredInt("data");
                // The refusal text comes from Moderation, and the status depends on the number
                // sent: with 4 roles, -1 or 4 is a bad request because no such role exists, while
                // a refused 0 to 3 is forbidden.
                if (Moderation.RefuseRoleChange(roles, actor.Id, actor.Status, target.Id, target.Status, status) is { } refusal)
                    throw status < 0 || status >= roles.Count ? Refused.BadRequest(refusal) : Refused.Forbidden(refusal);
                await db.Accounts.Where(a => a.Id == target.Id).ExecuteUpdateAsync(s => s.SetProperty(a => a.Status, status));
                return Replies.Success();
            }
            case AdminType.LookUp:
            {
                string name = form.Required("name");
                context.RequireHash(form, name);
                string key = NameRules.Key(name);
                // The login name is tried first and the nick only when that finds nothing, so if
                // one player's nick equals another's login name, the login name wins.
                var found = await db.Accounts.AsNoTracking().FirstOrDefaultAsync(a => a.NameKey == key)
                    ?? await db.Accounts.AsNoTracking().FirstOrDefaultAsync(a => a.NickKey == key);
                if (found is null) return Replies.Status(StatusCodes.Status404NotFound, "No such account.");
                return Replies.Plain(LookUpReply(found, await coins.BalancesAsync(found.Id)));
            }
            case AdminType.ResetStatistics:
                return await ResetAsync(db, context, form);
            case AdminType.DatabaseStatistics:
                context.RequireHash(form, form.Required("name"));
                return Replies.Success(await StatisticsAsync(db, context));
            case AdminType.UserList:
                // A name is optional here, but when present it must be the signed-in staff
                // member's own login name, not a player to search for.
                if (form.Secure("name") is { } own) Caller.RequireNamed(actor, loginName: own);
                return await UserListAsync(db, coins, form, context.Options.MaxUsersPerPage);
            default:
                throw Refused.BadRequest("Unknown type.");
        }
    }

    /// <summary>The player the form's "name" (a login name, with its hash) names.</summary>
    private static async Task<Account> NamedAsync(BackendDb db, BackendContext context, RequestForm form)
    {
        string name = form.Required("name");
        context.RequireHash(form, name);
        string key = NameRules.Key(name);
        // Matches the normalised login name only; unlike the look-up operation, a nick is not
        // accepted for a ban, restore or role change.
        return await db.Accounts.AsNoTracking().FirstOrDefaultAsync(a => a.NameKey == key) ?? throw Refused.NotFound("No such account.");
    }

    /// <summary>"success|name|kills|deaths|score|ip|status|playtime|nick|id|coins|date"; the address part is left empty.</summary>
    public static string LookUpReply(Account a, IReadOnlyList<long> balances) => string.Join("|",
        Replies.SuccessWord, a.Name, Number(a.Kills), Number(a.Deaths), Number(a.Score), "", Number(a.Status), Number(a.PlayTime),
        a.Nick, Number(a.Id), string.Join("&", balances.Select(b => b.ToString(CultureInfo.InvariantCulture))), Date(a.CreatedAt));

    /// <summary>
    /// Here the form's "name" holds the player's numeric id, and the hash is checked over that id
    /// text. "key" lists the columns to zero, separated by bars.
    /// </summary>
    private static async Task<IResult> ResetAsync(BackendDb db, BackendContext context, RequestForm form)
    {
        string idText = form.Required("name");
        context.RequireHash(form, idText);
        // NumberStyles.None accepts digits alone, so "42" parses while "-42", "+42" and " 42" are
        // refused, as is a number too large for an int.
        if (!int.TryParse(idText, NumberStyles.None, CultureInfo.InvariantCulture, out int id)) throw Refused.BadRequest("Field name must be the player's id.");
        var columns = form.Required("key").Split('|');
        // One unknown entry refuses the whole request before anything is written; "kills|" fails
        // too, because the split leaves an empty second entry.
        if (columns.Length == 0 || columns.Any(c => !ResettableColumns.Contains(c))) throw Refused.BadRequest("Only kills, deaths, score and playtime can be reset.");
        bool kills = columns.Contains("kills"), deaths = columns.Contains("deaths"), score = columns.Contains("score"), playtime = columns.Contains("playtime");
        // A single UPDATE covers all four columns, and those not asked for are set to their own
        // current value. "kills|score" zeroes those two and leaves deaths and playtime as stored.
        int updated = await db.Accounts.Where(a => a.Id == id).ExecuteUpdateAsync(s => s
            .SetProperty(a => a.Kills, a => kills ? 0 : a.Kills)
            .SetProperty(a => a.Deaths, a => deaths ? 0 : a.Deaths)
            .SetProperty(a => a.Score, a => score ? 0 : a.Score)
            .SetProperty(a => a.PlayTime, a => playtime ? 0 : a.PlayTime));
        return updated == 0 ? Replies.Status(StatusCodes.Status404NotFound, "No such account.") : Replies.Success("done");
    }

    /// <summary>"|players|recent players|banned players|total play minutes".</summary>
    private static async Task<string> StatisticsAsync(BackendDb db, BackendContext context)
    {
        int banned = context.Options.Roles.Banned;
        // The long literal keeps the product in 64 bits: 30 days is 2,592,000,000 ms, which would
        // overflow an int.
        long recentSince = context.Now - context.Options.RecentPlayerDays * 86_400_000L;
        int players = await db.Accounts.CountAsync();
        // Counts accounts, not sessions: a player with three recent sessions counts once, and
        // sessions not bound to an account are left out.
        int recent = await db.Sessions.Where(s => s.AccountId != null && s.LastSeenAt >= recentSince).Select(s => s.AccountId).Distinct().CountAsync();
        int bannedCount = await db.Accounts.CountAsync(a => a.Status == banned);
        // Widened to long before summing, since the total over many players can exceed an int even
        // though each value fits.
        long playTime = await db.Accounts.SumAsync(a => (long)a.PlayTime);
        return "|" + string.Join("|", Number(players), Number(recent), Number(bannedCount), playTime.ToString(CultureInfo.InvariantCulture));
    }

    private static async Task<IResult> UserListAsync(BackendDb db, Coins coins, RequestForm form, int maxPerPage)
    {
        int count = form.RequiredInt("count"), page = form.RequiredInt("page");
        if (count < 1 || count > maxPerPage) throw Refused.BadRequest($"Field count must be 1 to {maxPerPage}.");
        if (page < 1) throw Refused.BadRequest("Pages count from 1.");
        int total = await db.Accounts.CountAsync();
        // Ordering by id gives pages a fixed sequence. Page 3 with count 20 skips 40 rows; the
        // product is computed as long and capped at int.MaxValue, so a huge page number gives a
        // large skip rather than a negative one.
        var accounts = await db.Accounts.AsNoTracking().OrderBy(a => a.Id).Skip((int)Math.Min((long)(page - 1) * count, int.MaxValue)).Take(count).ToListAsync();
        // A page past the end answers 204 without a body, so the total is not sent with it.
        if (accounts.Count == 0) return Replies.Status(StatusCodes.Status204NoContent);
        var users = new List<ListedUser>(accounts.Count);
        foreach (var a in accounts)
        {
            // Balances are fetched once per listed account, so the work grows with the page size
            // that maxPerPage bounds.
            var balances = await coins.BalancesAsync(a.Id);
            users.Add(new ListedUser(a.Id, a.Name, a.Nick, a.WalletName, a.WalletId, a.Kills, a.Deaths, a.Score,
                string.Join("&", balances.Select(b => b.ToString(CultureInfo.InvariantCulture))), a.Purchases, a.PlayTime, a.Status, a.Verified ? 1 : 0, Date(a.CreatedAt)));
        }
        return Replies.Json(new { users, total });
    }

    /// <summary>One row of the user list: no wallet password, key store, e-mail or network address.</summary>
    private sealed record ListedUser(int id, string name, string nick, string walletname, string walletid, int kills, int deaths, int score,
        string coins, string purchases, int playtime, int status, int active, string user_date);

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Formats in UTC whatever the server's time zone; 0 gives "1970-01-01 00:00:00".
    /// </summary>
    private static string Date(long unixMs) => DateTimeOffset.FromUnixTimeMilliseconds(unixMs).UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
}
