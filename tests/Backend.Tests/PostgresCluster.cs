using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Npgsql;

namespace Backend.Tests;

/// <summary>
/// A throw-away PostgreSQL cluster for the whole test run, from Debian's postgresql package: initdb and pg_ctl
/// in a temporary folder on a free loopback port, as the package's postgres user when the tests run as root
/// (initdb refuses root). Each rig gets a database of its own on it.
/// </summary>
public sealed class PostgresCluster : IDisposable
{
    private readonly string _folder = "";
    private readonly string _bin = "";
    private readonly bool _asPostgresUser;
    private int _databases;

    public PostgresCluster()
    {
        _bin = FindBinaries() ?? "";
        if (_bin.Length == 0)
        {
            Problem = "skipped: no PostgreSQL (install Debian's postgresql package)";
            return;
        }
        _asPostgresUser = Environment.UserName == "root";
        _folder = Directory.CreateTempSubdirectory("backend-pg-").FullName;
        Port = FreePort();
        try
        {
            if (_asPostgresUser) Run("chown", "postgres:", _folder);
            RunTool("initdb", "-D", DataFolder, "-U", "postgres", "--auth=trust", "-E", "UTF8", "--no-locale", "--no-sync");
            RunTool("pg_ctl", "-D", DataFolder, "-l", Path.Combine(_folder, "server.log"), "-w", "-t", "30", "-o",
                $"-p {Port} -k {_folder} -c listen_addresses=127.0.0.1 -c fsync=off -c synchronous_commit=off -c full_page_writes=off", "start");
        }
        catch (InvalidOperationException e)
        {
            Problem = "PostgreSQL did not start: " + e.Message;
        }
    }

    /// <summary>Why the PostgreSQL tests cannot run, or null.</summary>
    public string? Problem { get; }

    public int Port { get; }

    private string DataFolder => Path.Combine(_folder, "data");

    private string AdminConnection => $"Host=127.0.0.1;Port={Port};Username=postgres;Database=postgres;Pooling=false";

    /// <summary>
    /// A fresh, empty database; its connection string. Skips the calling test only where PostgreSQL is not
    /// installed: an installed one that does not start is a failure.
    /// </summary>
    public async Task<string> NewDatabaseAsync()
    {
        Skip.If(_bin.Length == 0, Problem);
        if (Problem is not null) throw new InvalidOperationException(Problem);
        string name = "test_" + Interlocked.Increment(ref _databases).ToString(CultureInfo.InvariantCulture);
        await using (var connection = new NpgsqlConnection(AdminConnection))
        {
            await connection.OpenAsync();
            await using var command = new NpgsqlCommand($"CREATE DATABASE {name}", connection);
            await command.ExecuteNonQueryAsync();
        }
        return $"Host=127.0.0.1;Port={Port};Username=postgres;Database={name}";
    }

    public void Dispose()
    {
        if (_folder.Length == 0) return;
        NpgsqlConnection.ClearAllPools();
        try { RunTool("pg_ctl", "-D", DataFolder, "-m", "immediate", "-w", "stop"); } catch (InvalidOperationException) { }
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private static string? FindBinaries()
    {
        const string root = "/usr/lib/postgresql";
        if (!Directory.Exists(root)) return null;
        return Directory.GetDirectories(root)
            .Select(d => Path.Combine(d, "bin"))
            .Where(bin => File.Exists(Path.Combine(bin, "initdb")) && File.Exists(Path.Combine(bin, "pg_ctl")))
            .OrderByDescending(bin => int.TryParse(Path.GetFileName(Path.GetDirectoryName(bin)), out int v) ? v : 0)
            .FirstOrDefault();
    }

    private void RunTool(string tool, params string[] args)
    {
        string path = Path.Combine(_bin, tool);
        if (_asPostgresUser) Run("runuser", ["-u", "postgres", "--", path, .. args]);
        else Run(path, args);
    }

    private static void Run(string file, params string[] args)
    {
        var info = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in args) info.ArgumentList.Add(arg);
        using var process = Process.Start(info) ?? throw new InvalidOperationException($"{file} did not start.");
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(60_000))
        {
            process.Kill(entireProcessTree: true);
            throw new InvalidOperationException($"{file} took longer than a minute.");
        }
        if (process.ExitCode != 0) throw new InvalidOperationException($"{file} exited with {process.ExitCode}: {errors.Result}{output.Result}");
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}

[CollectionDefinition(Name)]
public sealed class PostgresCollection : ICollectionFixture<PostgresCluster>
{
    public const string Name = "PostgreSQL";
}

/// <summary>Where a store test runs: a SQLite file, or a database on the run's PostgreSQL cluster.</summary>
public abstract class StoreTests
{
    protected abstract Task<string?> NewDatabaseAsync();

    protected async Task<BackendRig> StartAsync(Action<BackendOptions>? configure = null) =>
        await BackendRig.StartAsync(await NewDatabaseAsync(), configure);
}
