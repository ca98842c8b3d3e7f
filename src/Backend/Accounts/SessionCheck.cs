using Backend.Store;
using Microsoft.EntityFrameworkCore;

namespace Backend.Accounts;

public enum SessionVerdict
{
    Ok,
    /// <summary>The id is malformed, unknown, expired or not signed in.</summary>
    NoSession,
    /// <summary>The session is signed in to an account other than the one the caller names.</summary>
    OtherAccount,
    Banned,
}

/// <summary>What the relay's authentication hook gets: the verdict, and for a ban its reason and author.</summary>
public sealed record SessionAnswer(SessionVerdict Verdict, int AccountId = 0, string Nick = "", string Reason = "", string Author = "");

/// <summary>Checks a session id against the nick a peer claims, for the relay: no refresh of its idle time.</summary>
public sealed class SessionCheck(BackendDb db, BackendContext context, BanList bans)
{
    public async Task<SessionAnswer> CheckAsync(string? sid, string? nick)
    {
        if (!SessionId.IsWellFormed(sid)) return new(SessionVerdict.NoSession);
        long idleSince = context.Now - context.Options.SessionIdleMinutes * 60_000L;
        var account = await db.Sessions.AsNoTracking()
            .Where(s => s.Sid == sid && s.AccountId != null && s.LastSeenAt >= idleSince)
            .Join(db.Accounts, s => s.AccountId, a => a.Id, (s, a) => a)
            .FirstOrDefaultAsync();
        if (account is null) return new(SessionVerdict.NoSession);
        if (nick is not null && Rules.NameRules.Key(nick) != account.NickKey) return new(SessionVerdict.OtherAccount, account.Id, account.Nick);
        if (account.Status == context.Options.Roles.Banned)
        {
            var ban = await bans.FindAsync("", null, account.Name);
            return new(SessionVerdict.Banned, account.Id, account.Nick, ban?.Reason ?? "", ban?.By ?? "");
        }
        return new(SessionVerdict.Ok, account.Id, account.Nick);
    }

    /// <summary>
    /// The check as a relay asks it: null lets the connection in, else the reason. The session must be signed in
    /// to the account named; an empty nick (the first connection of the lobby's one-session check) is let in for
    /// a live session of that account.
    /// </summary>
    public async Task<string?> RelayRefusalAsync(string? sid, string? accountId, string? nick)
    {
        var answer = await CheckAsync(sid, string.IsNullOrEmpty(nick) ? null : nick);
        return answer.Verdict switch
        {
            SessionVerdict.Ok when accountId == answer.AccountId.ToString(System.Globalization.CultureInfo.InvariantCulture) => null,
            SessionVerdict.Ok or SessionVerdict.NoSession => "No signed-in session.",
            SessionVerdict.OtherAccount => "This nick belongs to another account.",
            _ => string.IsNullOrEmpty(answer.Reason) ? "This account is banned." : "This account is banned: " + answer.Reason,
        };
    }
}
