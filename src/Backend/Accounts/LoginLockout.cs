using Backend.Store;
using Microsoft.EntityFrameworkCore;

namespace Backend.Accounts;

/// <summary>
/// Wrong passwords per account and address: after the limit, sign-in is refused (even with the right password)
/// until the wait has passed. Counts change by conditional updates, so parallel attempts all count.
/// </summary>
public sealed class LoginLockout(BackendDb db, BackendContext context)
{
    public async Task<bool> IsLockedAsync(int accountId, string address)
    {
        long now = context.Now;
        var row = await db.LoginFailures.AsNoTracking().FirstOrDefaultAsync(f => f.AccountId == accountId && f.Address == address);
        if (row is null || row.LockedUntil == 0) return false;
        if (row.LockedUntil > now) return true;
        // The wait has passed: a fresh count of attempts.
        await db.LoginFailures.Where(f => f.AccountId == accountId && f.Address == address && f.LockedUntil != 0 && f.LockedUntil <= now).ExecuteDeleteAsync();
        return false;
    }

    public async Task RecordFailureAsync(int accountId, string address)
    {
        int limit = context.Options.MaxLoginFailures;
        long lockUntil = context.Now + context.Options.LockoutSeconds * 1000L;
        for (int attempt = 0; attempt < 3; attempt++)
        {
            int updated = await db.LoginFailures.Where(f => f.AccountId == accountId && f.Address == address)
                .ExecuteUpdateAsync(s => s
                    .SetProperty(f => f.LockedUntil, f => f.Failures + 1 >= limit ? lockUntil : f.LockedUntil)
                    .SetProperty(f => f.Failures, f => f.Failures + 1));
            if (updated > 0) return;
            db.LoginFailures.Add(new LoginFailure { AccountId = accountId, Address = address, Failures = 1, LockedUntil = limit <= 1 ? lockUntil : 0 });
            try
            {
                await db.SaveChangesAsync();
                return;
            }
            catch (DbUpdateException)
            {
                // A parallel attempt made the row; count on it.
                db.ChangeTracker.Clear();
            }
        }
    }

    public Task ClearAsync(int accountId, string address) =>
        db.LoginFailures.Where(f => f.AccountId == accountId && f.Address == address).ExecuteDeleteAsync();
}
