/*
 * Maps the backend's entities to tables through EF Core. OnModelCreating names the tables and sets
 * the keys and indexes that EF Core's conventions would not choose, then a closing loop renames
 * the columns through SnakeCase. Scripts query the sets directly, and some rely on the constraints
 * declared here: registration treats a failed insert as a name or nick already taken.
 */
using System.Text;
using Microsoft.EntityFrameworkCore;

namespace Backend.Store;

/// <summary>The backend's one store, the same model over SQLite and PostgreSQL.</summary>
public sealed class BackendDb(DbContextOptions<BackendDb> options) : DbContext(options)
{
    public DbSet<Account> Accounts => Set<Account>();
    public DbSet<Session> Sessions => Set<Session>();
    public DbSet<OutboxMail> Outbox => Set<OutboxMail>();
    public DbSet<ResetKey> ResetKeys => Set<ResetKey>();
    public DbSet<CoinBalance> CoinBalances => Set<CoinBalance>();
    public DbSet<CoinLedgerEntry> CoinLedger => Set<CoinLedgerEntry>();
    public DbSet<LoginFailure> LoginFailures => Set<LoginFailure>();
    public DbSet<MatchSave> MatchSaves => Set<MatchSave>();
    public DbSet<Ban> Bans => Set<Ban>();
    public DbSet<RememberToken> RememberTokens => Set<RememberToken>();
    public DbSet<OAuthGrant> OAuthGrants => Set<OAuthGrant>();
    public DbSet<ExternalLogin> ExternalLogins => Set<ExternalLogin>();
    public DbSet<SupportTicket> SupportTickets => Set<SupportTicket>();

    /// <summary>
    /// Entities without HasKey, such as Account, get their Id as key by convention. The column loop
    /// at the end renames just the properties the model holds when it runs, so further
    /// configuration belongs above it.
    /// </summary>
    protected override void OnModelCreating(ModelBuilder model)
    {
        model.Entity<Account>(e =>
        {
            e.ToTable("accounts");
            // Registration checks for a taken name before inserting, but two parallel requests can
            // both pass that check. This index makes the later insert fail, which InsertAsync
            // turns into false.
            e.HasIndex(a => a.NameKey).IsUnique();
            e.HasIndex(a => a.NickKey).IsUnique();
            // Not unique: accounts without an address all store an empty string, and the
            // AllowSameEmail option can permit shared addresses.
            e.HasIndex(a => a.Email);
        });
        model.Entity<Session>(e =>
        {
            e.ToTable("sessions");
            e.HasKey(s => s.Sid);
            e.HasIndex(s => s.AccountId);
        });
        model.Entity<OutboxMail>().ToTable("outbox");
        model.Entity<ResetKey>(e =>
        {
            e.ToTable("reset_keys");
            // Keyed by account, so an account has at most one reset key row.
            e.HasKey(k => k.AccountId);
            // By convention EF Core would let the database generate an integer key; this one is
            // the account's id and must be set by the code that adds the row.
            e.Property(k => k.AccountId).ValueGeneratedNever();
        });
        model.Entity<CoinBalance>(e =>
        {
            e.ToTable("coin_balances");
            // One balance row per account and coin; a second insert for the same pair fails.
            e.HasKey(b => new { b.AccountId, b.CoinId });
        });
        model.Entity<CoinLedgerEntry>(e =>
        {
            e.ToTable("coin_ledger");
            e.HasIndex(l => l.AccountId);
        });
        model.Entity<LoginFailure>(e =>
        {
            e.ToTable("login_failures");
            e.HasKey(f => new { f.AccountId, f.Address });
        });
        model.Entity<MatchSave>(e =>
        {
            e.ToTable("match_saves");
            e.HasKey(m => new { m.AccountId, m.MatchId });
        });

        model.Entity<Ban>(e =>
        {
            e.ToTable("bans");
            e.HasIndex(b => b.Ip);
            e.HasIndex(b => b.NameKey);
        });
        model.Entity<RememberToken>(e =>
        {
            e.ToTable("remember_tokens");
            e.HasKey(t => t.TokenHash);
            e.HasIndex(t => t.AccountId);
        });
        model.Entity<OAuthGrant>(e =>
        {
            e.ToTable("oauth_grants");
            // The state's hash is the key, so a state has at most one grant, and the OAuth script
            // finds and deletes it by that hash.
            e.HasKey(g => g.StateHash);
        });
        model.Entity<ExternalLogin>(e =>
        {
            e.ToTable("external_logins");
            e.HasKey(x => x.Sid);
        });

        model.Entity<SupportTicket>(e =>
        {
            e.ToTable("support_tickets");
            e.HasIndex(t => t.AccountId);
        });

        // snake_case columns, so hand-written SQL and both databases' tools read the same names.
        foreach (var entity in model.Model.GetEntityTypes())
            foreach (var property in entity.GetProperties())
                property.SetColumnName(SnakeCase(property.Name));
    }

    /// <summary>
    /// Puts an underscore before an upper-case letter only when the character before it is not
    /// upper-case: NameKey becomes name_key, but PKey becomes pkey. Renaming a property therefore
    /// renames its column too.
    /// </summary>
    private static string SnakeCase(string name)
    {
        var text = new StringBuilder(name.Length + 4);
        for (int i = 0; i < name.Length; i++)
        {
            char c = name[i];
            if (char.IsUpper(c) && i > 0 && !char.IsUpper(name[i - 1])) text.Append('_');
            text.Append(char.ToLowerInvariant(c));
        }
        return text.ToString();
    }
}
