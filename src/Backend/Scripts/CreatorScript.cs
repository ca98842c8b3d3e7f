using System.Net;
using Backend.Accounts;
using Backend.Protocol;
using Backend.Store;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.EntityFrameworkCore;

namespace Backend.Scripts;

/// <summary>
/// The set-up diagnostic ("type" = 6): what this backend is (store kind and tables, whether the key is loaded,
/// the mail outbox, its version), in the fields the panel's diagnostic reads, answered with 202. It describes
/// the server, so it answers only a caller on loopback or an admin's session.
/// </summary>
public static class CreatorScript
{
    public static readonly IReadOnlyList<string> Tables =
        ["accounts", "sessions", "outbox", "reset_keys", "coin_balances", "coin_ledger", "login_failures", "match_saves", "bans", "support_tickets"];

    public static RouteGroupBuilder MapCreatorScript(this RouteGroupBuilder group)
    {
        group.MapPost(ScriptNames.Creator, Handle);
        return group;
    }

    private static async Task<IResult> Handle(HttpContext http, BackendContext context, BackendDb db, Sessions sessions)
    {
        var form = await RequestForm.ReadAsync(http, context.Fields);
        if (form.Plain("type") != "6") throw Refused.BadRequest("Unknown type.");
        if (!IPAddress.IsLoopback(IPAddress.Parse(form.Address)) && !await IsAdminSessionAsync(db, context, sessions, form))
            throw Refused.Forbidden("The diagnostic answers only on loopback or to an admin.");

        bool reachable = await db.Database.CanConnectAsync();
        bool tablesReady = reachable && !(await db.Database.GetPendingMigrationsAsync()).Any();
        int outbox = tablesReady ? await db.Outbox.CountAsync() : 0;
        string database = context.Options.DatabaseOrDefault;
        var data = new Dictionary<string, object>
        {
            ["seclib_exist"] = context.PublicKeyXml.Length > 0,
            ["shop_ready"] = false,
            ["clan_ready"] = false,
            ["game_version"] = context.Options.GameVersion,
            // Protected fields are read whether the client protects them or not; the server does not require it.
            ["p2p"] = false,
            ["db_reacheable"] = reachable,
            ["db_table"] = tablesReady,
            ["phpversion"] = ".NET " + Environment.Version,
            ["mailer_exist"] = true,
            ["mail_script"] = true,
            ["db_info_changed"] = true,
            ["store"] = StoreSetup.IsPostgres(database) ? "PostgreSQL" : "SQLite",
            ["tables"] = Tables,
            ["key_loaded"] = context.PublicKeyXml.Length > 0,
            ["outbox"] = outbox,
            ["backend_version"] = typeof(CreatorScript).Assembly.GetName().Version?.ToString() ?? "0",
        };
        return Results.Json(new { data }, statusCode: StatusCodes.Status202Accepted);
    }

    private static async Task<bool> IsAdminSessionAsync(BackendDb db, BackendContext context, Sessions sessions, RequestForm form)
    {
        if (!SessionId.IsWellFormed(form.Plain("sid"))) return false;
        int accountId;
        try
        {
            accountId = await sessions.RequireAccountAsync(form);
        }
        catch (Refused)
        {
            return false;
        }
        return await db.Accounts.AnyAsync(a => a.Id == accountId && a.Status == context.Options.Roles.Admin);
    }
}
