using Backend.Store;
using Microsoft.EntityFrameworkCore;

namespace Backend.Accounts;

/// <summary>
/// Accounts of the external provider. A run may sign in to one, or make one, only for the provider id this
/// backend verified itself for that run during the code exchange; the password plays no part, and the account
/// never signs in with a password.
/// </summary>
public sealed class ExternalAccounts(BackendDb db, BackendContext context)
{
    public bool IsExternal(string? appAuth) =>
        context.Options.ExternalSignIn.Enabled && string.Equals(appAuth, context.Options.ExternalSignIn.Provider, StringComparison.OrdinalIgnoreCase);

    public async Task RememberVerifiedAsync(string sid, string subject, string email)
    {
        long expires = context.Now + context.Options.ExternalSignIn.GrantMinutes * 60_000L;
        await db.ExternalLogins.Where(x => x.Sid == sid).ExecuteDeleteAsync();
        db.ExternalLogins.Add(new ExternalLogin { Sid = sid, Provider = context.Options.ExternalSignIn.Provider, Subject = subject, Email = email, ExpiresAt = expires });
        await db.SaveChangesAsync();
    }

    /// <summary>The verification of this run for that provider id; null when there is none or it expired.</summary>
    public Task<ExternalLogin?> VerifiedAsync(string? sid, string subject)
    {
        long now = context.Now;
        return db.ExternalLogins.AsNoTracking().FirstOrDefaultAsync(x => x.Sid == sid && x.Subject == subject && x.ExpiresAt > now);
    }

    public Task<Account?> FindAsync(string subject)
    {
        string provider = context.Options.ExternalSignIn.Provider;
        return db.Accounts.FirstOrDefaultAsync(a => a.Provider == provider && a.Name == subject);
    }
}
