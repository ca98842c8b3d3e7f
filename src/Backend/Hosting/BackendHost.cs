/*
 * Starts the backend as one in-process web server and hands back a handle to it. StartAsync checks
 * the settings, loads the RSA key, registers the services, migrates the database, maps the
 * endpoints and only then listens; the port and public URL are settled last, since port 0 is
 * resolved by the listening itself. Requests to the scripts pass the rate limiter and
 * RefusalFilter. A relay in the same process can skip HTTP and ask through the two session
 * methods, which open their own service scope. The caller owns the host and must dispose it to
 * stop the server.
 */
using System.Net;
using Backend.Accounts;
using Backend.Protocol;
using Backend.Rules;
using Backend.Scripts;
using Backend.Store;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Backend.Hosting;

/// <summary>What to start: the settings, where to listen, the clock and where log lines go.</summary>
public sealed record BackendStart(BackendOptions Options)
{
    public IPAddress Bind { get; init; } = IPAddress.Loopback;
    /// <summary>0 takes any free port.</summary>
    public int Port { get; init; }
    public TimeProvider Clock { get; init; } = TimeProvider.System;
    public Action<string> Log { get; init; } = Console.WriteLine;
}

/// <summary>The backend on Kestrel: the scripts under the host path, the world-time endpoint and the probe page.</summary>
public sealed class BackendHost : IAsyncDisposable, IDisposable
{
    private readonly WebApplication _app;

    private BackendHost(WebApplication app, int port, string scheme, string hostPath)
    {
        _app = app;
        Port = port;
        BaseUrl = $"{scheme}://127.0.0.1:{port}";
        ScriptFolderUrl = BaseUrl + hostPath + "/";
    }

    public int Port { get; }

    /// <summary>http(s)://127.0.0.1:port, the world-time service's and the probe page's host.</summary>
    public string BaseUrl { get; }

    /// <summary>The folder the client's host path names; every script is this plus "{name}.php".</summary>
    public string ScriptFolderUrl { get; }

    public IServiceProvider Services => _app.Services;

    public static BackendHost Start(BackendStart start) => StartAsync(start).GetAwaiter().GetResult();

    public static async Task<BackendHost> StartAsync(BackendStart start)
    {
        var options = start.Options;
        // Runs before Problem, so "backend/" becomes "/backend" and passes its leading-slash test.
        // The change is made on the caller's own options object.
        options.HostPath = "/" + options.HostPath.Trim('/');
        if (BackendConfig.Problem(options) is { } problem) throw new InvalidOperationException(problem);
        // Loopback is exempt from the next three checks, which keep the built-in development
        // secrets and plain HTTP from being served to other machines.
        bool loopback = IPAddress.IsLoopback(start.Bind);
        if (!loopback && options.SharedSecret == BackendOptions.DevelopmentSharedSecret)
            throw new InvalidOperationException("The backend will not listen off loopback with the development shared secret; set Backend:SharedSecret.");
        if (!loopback && string.IsNullOrEmpty(options.CertificateFile))
            throw new InvalidOperationException("Off loopback the backend serves HTTPS only; set Backend:CertificateFile (a PFX) and Backend:CertificatePassword.");
        if (!loopback && options.WalletPasswordKey == BackendOptions.DevelopmentWalletPasswordKey)
            throw new InvalidOperationException("The backend will not listen off loopback with the development wallet password key; set Backend:WalletPasswordKey.");

        var rsa = ServerKey.LoadOrCreate(options.RsaKeyFileOrDefault);
        var context = new BackendContext(options, rsa, start.Clock, start.Log) { LogsMail = loopback };
        string database = options.DatabaseOrDefault;

        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.Logging.AddProvider(new LineLoggerProvider(start.Log));
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.Listen(start.Bind, start.Port, listen =>
        {
            if (!loopback) listen.UseHttps(options.CertificateFile, options.CertificatePassword);
        }));
        // One context serves all requests, while BackendDb and the services built on it are
        // scoped, because a DbContext must not be used by two requests at once.
        builder.Services.AddSingleton(context);
        builder.Services.AddDbContext<BackendDb>(db => StoreSetup.Use(db, database));
        builder.Services.AddScoped<Sessions>();
        builder.Services.AddScoped<LoginLockout>();
        builder.Services.AddScoped<Coins>();
        builder.Services.AddScoped<Shop>();
        builder.Services.AddSingleton(ShopCatalogue.Load(string.IsNullOrEmpty(options.GameDataFile) ? ShopCatalogue.DefaultGameDataFile() : options.GameDataFile, context.Log));
        builder.Services.AddScoped<Mailer>();
        builder.Services.AddScoped<Caller>();
        builder.Services.AddSingleton(new WalletSecrets(options.WalletPasswordKey));
        // Must stay a singleton: its semaphore keeps transactions from sharing a nonce only when
        // all requests use the same instance.
        builder.Services.AddSingleton(new Whitelister(options.Chain));
        builder.Services.AddScoped<AccountWrites>();
        builder.Services.AddScoped<BanWrites>();
        builder.Services.AddScoped<SessionCheck>();
        builder.Services.AddScoped<RememberTokens>();
        builder.Services.AddScoped<BanList>();
        builder.Services.AddScoped<ExternalAccounts>();
        builder.Services.AddSingleton(new HttpClient { Timeout = TimeSpan.FromSeconds(15) });
        builder.Services.AddSingleton<OAuthExchange>();
        // The counts live in this instance; a scoped one would start each request with an empty
        // window.
        builder.Services.AddSingleton(new LookupLimiter(options));
        builder.Services.AddRateLimiter(limiter => RateLimits.Configure(limiter, options));

        var app = builder.Build();
        // Migration ends before StartAsync, so no request meets an old schema; the temporary scope
        // is needed because BackendDb is scoped.
        using (var scope = app.Services.CreateScope())
            StoreSetup.Migrate(scope.ServiceProvider.GetRequiredService<BackendDb>());

        app.UseRateLimiter();
        // The filter belongs to the group, so it covers the scripts chained here but not the
        // world-time and probe endpoints, which are mapped on the app itself, outside the group's
        // path.
        app.MapGroup(options.HostPath)
            .AddEndpointFilter(RefusalFilter)
            .MapInitScript()
            .MapSecurityScript()
            .MapLoginScript()
            .MapRegisterScript()
            .MapDataBaseScript()
            .MapAccountScript()
            .MapRankingScript()
            .MapSupportScript()
            .MapAdminScript()
            .MapCreatorScript()
            .MapVerifyPage()
            .MapBanListScript()
            .MapShopScript()
            .MapWalletScript()
            .MapOAuthScript()
            .MapOAuthRedirectPage()
            .MapRelaySessionScript();
        app.MapWorldTime();
        app.MapProbePage();

        await app.StartAsync();
        // Filled in by the server only once it listens, which is how a requested port 0 turns into
        // a real one. The single Listen call gives a single address, so First is enough.
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        int port = new Uri(address.Replace("0.0.0.0", "127.0.0.1").Replace("[::]", "127.0.0.1")).Port;
        string scheme = loopback ? "http" : "https";
        context.PublicUrl = string.IsNullOrEmpty(options.PublicUrl) ? $"{scheme}://127.0.0.1:{port}" : options.PublicUrl.TrimEnd('/');
        var host = new BackendHost(app, port, scheme, options.HostPath);
        start.Log($"Backend listening on {scheme}://{start.Bind}:{port}{options.HostPath}/ ({StoreSetup.Describe(database)})");
        return host;
    }

    /// <summary>A shared check's refusal becomes its status reply; the request changes nothing.</summary>
    private static async ValueTask<object?> RefusalFilter(EndpointFilterInvocationContext invocation, EndpointFilterDelegate next)
    {
        try
        {
            // The await keeps the call inside the try; returning the task directly would let a
            // refusal thrown later escape the catch.
            return await next(invocation);
        }
        catch (Refused refused)
        {
            // Only Refused is turned into a reply; other exceptions go on to the framework.
            return Replies.Status(refused.Status, refused.Message);
        }
    }

    /// <summary>
    /// The relay's session check: is this session signed in, to the account of this nick, and not banned. The
    /// relay's authentication hook calls it and refuses the connection on anything but <see cref="SessionVerdict.Ok"/>.
    /// </summary>
    public async Task<SessionAnswer> CheckSessionAsync(string? sid, string? nick)
    {
        // No HTTP request supplies a scope here, so each call makes one; awaiting inside the
        // method keeps it, and its BackendDb, alive until the answer is ready.
        using var scope = _app.Services.CreateScope();
        return await scope.ServiceProvider.GetRequiredService<SessionCheck>().CheckAsync(sid, nick);
    }

    /// <summary>
    /// The session check as the relay's hook asks it: null lets the connection in, else the reason
    /// (<see cref="SessionCheck.RelayRefusalAsync"/>).
    /// </summary>
    public async Task<string?> RelaySessionRefusalAsync(string? sid, string? accountId, string? nick)
    {
        using var scope = _app.Services.CreateScope();
        return await scope.ServiceProvider.GetRequiredService<SessionCheck>().RelayRefusalAsync(sid, accountId, nick);
    }

    public async ValueTask DisposeAsync()
    {
        // Stopping first lets running requests finish, within the shutdown timeout, before the
        // services they use are disposed.
        await _app.StopAsync();
        await _app.DisposeAsync();
    }

    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();
}
