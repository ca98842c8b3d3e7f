using Backend.Rules;
using Backend.Store;
using Microsoft.EntityFrameworkCore;

namespace Backend.Hosting;

/// <summary>Operator tasks on the store without serving it (the server's command line).</summary>
public static class StoreTools
{
    /// <summary>
    /// Gives the account the admin role: a fresh database has no staff, and the panel makes admins only from
    /// an admin's session. Null on success, else why not.
    /// </summary>
    public static async Task<string?> MakeAdminAsync(BackendOptions options, string loginName)
    {
        var builder = new DbContextOptionsBuilder<BackendDb>();
        StoreSetup.Use(builder, options.DatabaseOrDefault);
        await using var db = new BackendDb(builder.Options);
        StoreSetup.Migrate(db);
        string key = NameRules.Key(loginName);
        int admin = options.Roles.Admin;
        // An admin is never banned.
        await db.Bans.Where(b => b.NameKey == key).ExecuteDeleteAsync();
        int updated = await db.Accounts.Where(a => a.NameKey == key).ExecuteUpdateAsync(s => s.SetProperty(a => a.Status, admin));
        return updated == 0 ? $"No account is named \"{loginName}\"." : null;
    }
}
