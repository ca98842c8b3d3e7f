using System.Globalization;
using Backend.Rules;
using Backend.Store;
using Microsoft.EntityFrameworkCore;

namespace Backend.Accounts;

/// <summary>
/// What the relay asks before it lets an account's connection in: the run's session id must be signed in (and not
/// idle past the expiry) to the account the connection names, and the nick it connects with must be that account's
/// own, or empty (the first connection of the one-session check).
/// </summary>
public sealed class RelaySessionCheck(BackendDb db, BackendContext context)
{
    /// <summary>Null when the connection may go in; otherwise why not, in words the player may read.</summary>
    public async Task<string?> RefusalAsync(string? sid, string? accountId, string? nick)
    {
        if (!SessionId.IsWellFormed(sid)) return "No signed-in session.";
        if (!int.TryParse(accountId, NumberStyles.None, CultureInfo.InvariantCulture, out int id)) return "No signed-in session.";
        long idleSince = context.Now - context.Options.SessionIdleMinutes * 60_000L;
        bool live = await db.Sessions.AnyAsync(s => s.Sid == sid && s.AccountId == id && s.LastSeenAt >= idleSince);
        if (!live) return "No signed-in session.";
        string? accountNick = await db.Accounts.Where(a => a.Id == id).Select(a => a.NickKey).FirstOrDefaultAsync();
        if (accountNick is null) return "No signed-in session.";
        if (!string.IsNullOrEmpty(nick) && NameRules.Key(nick) != accountNick) return "This nick belongs to another account.";
        return null;
    }
}
