using Backend.Protocol;
using Backend.Store;
using Microsoft.EntityFrameworkCore;

namespace Backend.Accounts;

/// <summary>
/// Session ids bound to accounts. The id authorises every write; an id already bound to another account is
/// refused until it has been idle past the expiry.
/// </summary>
public sealed class Sessions(BackendDb db, BackendContext context)
{
    private long IdleSince => context.Now - context.Options.SessionIdleMinutes * 60_000L;

    /// <summary>Notes that the run asked for the public key, so its sign-in reply may be encrypted.</summary>
    public async Task MarkEncryptedAsync(string sid)
    {
        long now = context.Now;
        int updated = await db.Sessions.Where(s => s.Sid == sid)
            .ExecuteUpdateAsync(s => s.SetProperty(x => x.EncryptReplies, true));
        if (updated > 0) return;
        db.Sessions.Add(new Session { Sid = sid, EncryptReplies = true, CreatedAt = now, LastSeenAt = now });
        if (!await SaveIgnoringRaceAsync())
            await db.Sessions.Where(s => s.Sid == sid).ExecuteUpdateAsync(s => s.SetProperty(x => x.EncryptReplies, true));
    }

    public async Task<bool> WantsEncryptionAsync(string sid) =>
        await db.Sessions.AnyAsync(s => s.Sid == sid && s.EncryptReplies);

    /// <summary>Binds the id to the account; false when it is bound, and in use, for another account.</summary>
    public async Task<bool> BindToAccountAsync(string sid, int accountId)
    {
        long now = context.Now, idleSince = IdleSince;
        int updated = await db.Sessions
            .Where(s => s.Sid == sid && (s.AccountId == null || s.AccountId == accountId || s.LastSeenAt < idleSince))
            .ExecuteUpdateAsync(s => s.SetProperty(x => x.AccountId, accountId).SetProperty(x => x.LastSeenAt, now));
        if (updated > 0) return true;
        if (await db.Sessions.AnyAsync(s => s.Sid == sid)) return false;
        db.Sessions.Add(new Session { Sid = sid, AccountId = accountId, CreatedAt = now, LastSeenAt = now });
        if (await SaveIgnoringRaceAsync()) return true;
        return await db.Sessions.AnyAsync(s => s.Sid == sid && s.AccountId == accountId);
    }

    /// <summary>The account the form's session is signed in to, refreshing its idle time; refuses otherwise.</summary>
    public async Task<int> RequireAccountAsync(RequestForm form)
    {
        string? sid = form.Plain("sid");
        if (!SessionId.IsWellFormed(sid)) throw Refused.NoSession();
        long now = context.Now, idleSince = IdleSince;
        int touched = await db.Sessions
            .Where(s => s.Sid == sid && s.AccountId != null && s.LastSeenAt >= idleSince)
            .ExecuteUpdateAsync(s => s.SetProperty(x => x.LastSeenAt, now));
        if (touched == 0) throw Refused.NoSession();
        int? account = await db.Sessions.Where(s => s.Sid == sid).Select(s => s.AccountId).FirstOrDefaultAsync();
        return account ?? throw Refused.NoSession();
    }

    /// <summary>Signs this run out: its id authorises nothing from now on.</summary>
    public Task EndAsync(string sid) => db.Sessions.Where(s => s.Sid == sid).ExecuteDeleteAsync();

    /// <summary>Signs every other run of the account out (password change); with no id to keep, all of them.</summary>
    public Task RevokeAsync(int accountId, string? keepSid = null) =>
        db.Sessions.Where(s => s.AccountId == accountId && s.Sid != keepSid).ExecuteDeleteAsync();

    private async Task<bool> SaveIgnoringRaceAsync()
    {
        try
        {
            await db.SaveChangesAsync();
            return true;
        }
        catch (DbUpdateException)
        {
            // Another request of the same run made the row first.
            db.ChangeTracker.Clear();
            return false;
        }
    }
}
