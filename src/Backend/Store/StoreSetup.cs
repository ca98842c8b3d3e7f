using Microsoft.Data.Sqlite;
using Microsoft.EntityFrameworkCore;

namespace Backend.Store;

/// <summary>Picks the database from one text: a PostgreSQL connection string, or else a SQLite file path.</summary>
public static class StoreSetup
{
    public static bool IsPostgres(string database) => database.Contains('=');

    public static void Use(DbContextOptionsBuilder builder, string database)
    {
        if (IsPostgres(database))
        {
            builder.UseNpgsql(database);
            return;
        }
        string folder = Path.GetDirectoryName(Path.GetFullPath(database))!;
        Directory.CreateDirectory(folder);
        builder.UseSqlite(new SqliteConnectionStringBuilder { DataSource = database, DefaultTimeout = 30 }.ToString());
    }

    /// <summary>Brings the schema up to date (creating it on first start).</summary>
    public static void Migrate(BackendDb db)
    {
        db.Database.Migrate();
        // Readers never wait on the writer in a local file.
        if (db.Database.IsSqlite()) db.Database.ExecuteSqlRaw("PRAGMA journal_mode=WAL;");
    }

    /// <summary>Describes the store for the start-up line without its password.</summary>
    public static string Describe(string database)
    {
        if (!IsPostgres(database)) return "SQLite " + Path.GetFullPath(database);
        var parts = database.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(p => !p.StartsWith("password", StringComparison.OrdinalIgnoreCase));
        return "PostgreSQL " + string.Join(";", parts);
    }
}
