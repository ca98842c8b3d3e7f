using System.Net;
using System.Security.Cryptography;
using Backend.Hosting;
using Backend.Protocol;
using Backend.Store;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;

namespace Backend.Tests;

/// <summary>The real backend on Kestrel on a free loopback port, over a fresh database, with a stepped clock.</summary>
public sealed class BackendRig : IAsyncDisposable
{
    public const string Secret = BackendOptions.DevelopmentSharedSecret;

    private readonly string _folder;

    // One RSA key for every rig of the run: making a 2048-bit key costs more than the rest of a start.
    private static readonly Lazy<string> SharedKeyFile = new(() =>
    {
        string path = Path.Combine(Directory.CreateTempSubdirectory("backend-test-key-").FullName, "key.pem");
        using var rsa = RSA.Create(2048);
        File.WriteAllText(path, rsa.ExportPkcs8PrivateKeyPem());
        return path;
    });

    private BackendRig(BackendHost host, string folder, SteppedClock clock, BackendOptions options, List<string> log)
    {
        Host = host;
        _folder = folder;
        Clock = clock;
        Options = options;
        LogLines = log;
        Http = new HttpClient { BaseAddress = new Uri(host.BaseUrl) };
    }

    public BackendHost Host { get; }
    public SteppedClock Clock { get; }
    public BackendOptions Options { get; }
    public HttpClient Http { get; }
    public List<string> LogLines { get; }

    /// <summary>The backend's log so far, for failure messages.</summary>
    public string Log
    {
        get { lock (LogLines) return string.Join("\n", LogLines); }
    }

    /// <summary>The SQLite file of this rig (empty on PostgreSQL).</summary>
    public string DatabaseFile => StoreSetup.IsPostgres(Options.DatabaseOrDefault) ? "" : Options.DatabaseOrDefault;

    /// <summary>Starts a backend; <paramref name="database"/> null is a SQLite file in a fresh temporary folder.</summary>
    public static async Task<BackendRig> StartAsync(string? database = null, Action<BackendOptions>? configure = null)
    {
        string folder = Directory.CreateTempSubdirectory("backend-test-").FullName;
        var options = new BackendOptions { DataFolder = folder, Database = database ?? "", AuthRequestsPerMinute = 10_000, PasswordHashIterations = 1000, RsaKeyFile = SharedKeyFile.Value };
        configure?.Invoke(options);
        var clock = new SteppedClock();
        var log = new List<string>();
        var host = await BackendHost.StartAsync(new BackendStart(options)
        {
            Clock = clock,
            Log = line => { lock (log) log.Add(line); },
        });
        return new BackendRig(host, folder, clock, options, log);
    }

    public string Url(string script) => Options.HostPath + "/" + script + ".php";

    public TestClient NewClient() => new(this);

    /// <summary>Posts the fields as the game's form does; the status and body.</summary>
    public async Task<Reply> PostAsync(string script, IEnumerable<KeyValuePair<string, string>> fields)
    {
        using var response = await Http.PostAsync(Url(script), new FormUrlEncodedContent(fields));
        return new Reply(response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    /// <summary>Runs a query on the backend's own store.</summary>
    public async Task<T> QueryAsync<T>(Func<BackendDb, Task<T>> query)
    {
        using var scope = Host.Services.CreateScope();
        return await query(scope.ServiceProvider.GetRequiredService<BackendDb>());
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await Host.DisposeAsync();
        SqliteCleanup();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private static void SqliteCleanup() => Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
}

public sealed record Reply(HttpStatusCode Status, string Body)
{
    public int Code => (int)Status;
    public bool IsSuccess => Status == HttpStatusCode.OK && Body.StartsWith("success", StringComparison.Ordinal);

    /// <summary>The sign-in reply's key and value lines.</summary>
    public Dictionary<string, string> Lines()
    {
        var lines = Body.Split('\n');
        Assert.StartsWith("success", lines[0]);
        var table = new Dictionary<string, string>();
        foreach (var line in lines.Skip(1).Where(l => l.Length > 0))
        {
            int bar = line.IndexOf('|');
            table.Add(line[..bar], line[(bar + 1)..]);
        }
        return table;
    }
}
