using Backend.Store;
using Microsoft.EntityFrameworkCore;

namespace Backend.Accounts;

/// <summary>
/// Remembered sign-ins: a random token per device, kept hashed, good for <see cref="BackendOptions.RememberDays"/>;
/// revoked at sign-out, password change, reset and deletion.
/// </summary>
public sealed class RememberTokens(BackendDb db, BackendContext context)
{
    public async Task<string> IssueAsync(int accountId)
    {
        string token = Keys.New(40);
        db.RememberTokens.Add(new RememberToken { TokenHash = Keys.Hash(token), AccountId = accountId, ExpiresAt = context.Now + context.Options.RememberDays * 86_400_000L });
        await db.SaveChangesAsync();
        return token;
    }

    /// <summary>The account the token was issued to, when it is still good and the name is that account's.</summary>
    public async Task<Account?> FindAsync(string name, string token)
    {
        if (token.Length == 0) return null;
        string hash = Keys.Hash(token);
        long now = context.Now;
        var row = await db.RememberTokens.AsNoTracking().FirstOrDefaultAsync(t => t.TokenHash == hash && t.ExpiresAt > now);
        if (row is null) return null;
        return await db.Accounts.FirstOrDefaultAsync(a => a.Id == row.AccountId && a.Name == name);
    }

    public Task ForgetAsync(string token) =>
        token.Length == 0 ? Task.CompletedTask : db.RememberTokens.Where(t => t.TokenHash == Keys.Hash(token)).ExecuteDeleteAsync();

    public Task RevokeAllAsync(int accountId) => db.RememberTokens.Where(t => t.AccountId == accountId).ExecuteDeleteAsync();
}
