/*
 * Turns the command line into a running server and returns its exit code: 2 for unusable settings,
 * 1 for work that failed, 0 for a normal end. Help and the admin change finish before anything
 * listens. Otherwise the settings are checked against each other, then the optional backend, the
 * optional chain gateway and the relay start in that order; the relay's authenticator is built
 * from the backend, so that has to exist first. The main thread then sleeps on an event that the
 * signal handler sets, and afterwards shuts the parts down.
 */
using System.Runtime.InteropServices;
using Backend.Hosting;
using Multiplayer.Chat;
using Multiplayer.Hosting;
using Multiplayer.Relay;
using Server;

var settings = ServerSettings.Parse(args, out string error);
var log = new ConsoleNetLog();
if (settings is null)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine(ServerSettings.Usage);
    return 2;
}
// Tested before the combination checks, so --help together with an incomplete set of options still
// prints the usage. A malformed argument wins over it, because Parse then returns null.
if (settings.ShowHelp)
{
    Console.WriteLine(ServerSettings.Usage);
    return 0;
}
// Also ahead of the combination checks: --db is accepted here without --backend-port, since the
// store is opened directly and no backend is served.
if (settings.MakeAdmin is { } adminName)
{
    var storeOptions = BackendConfig.Load(settings.BackendConfigFile);
    // The command line's store wins over the one from the configuration; the hosted backend below
    // follows the same rule.
    if (settings.Database is not null) storeOptions.Database = settings.Database;
    string? problem = await StoreTools.MakeAdminAsync(storeOptions, adminName);
    if (problem is not null)
    {
        Console.Error.WriteLine(problem);
        return 1;
    }
    Console.WriteLine($"{adminName} is an admin now.");
    return 0;
}
if (settings.Database is not null && settings.BackendPort is null)
{
    Console.Error.WriteLine("--db needs --backend-port.");
    return 2;
}
if (settings.BackendConfigFile is not null && settings.BackendPort is null && settings.BackendUrl is null)
{
    Console.Error.WriteLine("--backend-config needs --backend-port or --backend-url.");
    return 2;
}
// AcceptAll is the default mode, so --backend-url alone is refused too. Past this point a backend
// URL implies BackendCheck and no hosted backend.
if (settings.BackendUrl is not null && (settings.BackendPort is not null || settings.Auth != AuthMode.BackendCheck))
{
    Console.Error.WriteLine("--backend-url goes with --auth backend-check and without --backend-port (a hosted backend is asked in-process).");
    return 2;
}
if (settings.Auth == AuthMode.BackendCheck && settings.BackendPort is null && settings.BackendUrl is null)
{
    Console.Error.WriteLine("--auth backend-check needs the account backend in this process (--backend-port) or another process's (--backend-url).");
    return 2;
}
// Stays null unless --backend-url is given; the authenticator and the start-up log line both
// depend on that.
RemoteSessionCheck? remoteCheck = null;
// No redirects: the relay secret goes to the backend named and nowhere else.
using var checkHttp = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false }) { Timeout = TimeSpan.FromSeconds(5) };
if (settings.BackendUrl is { } backendUrl)
{
    string secret = BackendConfig.Load(settings.BackendConfigFile).RelaySecret;
    if (string.IsNullOrEmpty(secret))
    {
        Console.Error.WriteLine("--backend-url needs the backend's relay secret: Backend:RelaySecret in --backend-config, or the Backend__RelaySecret environment variable.");
        return 2;
    }
    remoteCheck = new RemoteSessionCheck(checkHttp, backendUrl, secret, log);
}

if (settings.ChainGatewayPort is not null && (settings.ChainNode is null || settings.Faucet is null))
{
    Console.Error.WriteLine("--chain-gateway-port needs --chain-node and --faucet.");
    return 2;
}
// Read from the environment, which keeps the key out of the process's argument list. It is
// required only when the gateway is asked for.
string? faucetPayerKey = Environment.GetEnvironmentVariable("CHAIN_FAUCET_PAYER_KEY");
if (settings.ChainGatewayPort is not null && string.IsNullOrWhiteSpace(faucetPayerKey))
{
    Console.Error.WriteLine("--chain-gateway-port needs the faucet's paying account in CHAIN_FAUCET_PAYER_KEY.");
    return 2;
}

// The sign-in timeout changes from seconds to milliseconds here: 10 becomes 10000, and the largest
// accepted value, 3600, becomes 3600000, which fits an int.
var options = new RelayServerOptions
{
    BindAddress = settings.Bind,
    Port = settings.RelayPort,
    Relay = new RelayOptions
    {
        SendRate = settings.SendRate, MaxRooms = settings.MaxRooms, MaxPlayers = settings.MaxPlayers,
        MaxCachedPerRoom = settings.RoomCache, MaxCachedBytesPerRoom = settings.RoomCacheBytes,
        MaxCachedPerSender = settings.PlayerCache, MaxCachedBytesPerSender = settings.PlayerCacheBytes,
        Regions = settings.Regions,
    },
    Chat = new ChatOptions(),
    SignInTimeoutMs = settings.SignInTimeoutSeconds * 1000,
    TickMs = settings.RelayTickMs,
    MaxConnectionsPerAddress = settings.MaxConnectionsPerAddress,
};

using var stop = new ManualResetEventSlim();
void OnSignal(PosixSignalContext context)
{
    // Without this the runtime would end the process on the signal and the shutdown below would
    // not run.
    context.Cancel = true;
    stop.Set();
}
// Registered before anything starts, so a signal during start-up is remembered by the event. The
// variables hold the registrations, because disposing one removes its handler.
using var sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);

BackendHost? backend = null;
if (settings.BackendPort is int backendPort)
{
    try
    {
        var backendOptions = BackendConfig.Load(settings.BackendConfigFile);
        if (settings.Database is not null) backendOptions.Database = settings.Database;
        backend = await BackendHost.StartAsync(new BackendStart(backendOptions) { Bind = settings.Bind, Port = backendPort, Log = log.Info });
    }
    catch (Exception e) when (e is InvalidOperationException or IOException or System.Security.Cryptography.CryptographicException or Npgsql.NpgsqlException or Microsoft.Data.Sqlite.SqliteException)
    {
        Console.Error.WriteLine($"Cannot start the backend: {e.Message}");
        return 1;
    }
}
Server.Chain.ChainGateway? gateway = null;
// The null-forgiving marks below rely on the earlier checks that node, faucet and payer key come
// with the gateway port.
if (settings.ChainGatewayPort is int gatewayPort)
{
    try
    {
        gateway = await Server.Chain.ChainGateway.StartAsync(new Server.Chain.ChainGatewayOptions
        {
            Bind = settings.Bind, Port = gatewayPort, NodeUrl = settings.ChainNode!, FaucetAddress = settings.Faucet!,
            PayerKey = faucetPayerKey!, ChainId = settings.ChainId, Log = log.Info,
        });
    }
    catch (Exception e) when (e is IOException or InvalidOperationException or FormatException or ArgumentException)
    {
        Console.Error.WriteLine($"Cannot start the chain gateway: {e.Message}");
        // The backend is already running by now, so it is disposed before leaving; the relay's
        // failure path does the same for both.
        if (backend is not null) await backend.DisposeAsync();
        return 1;
    }
}
if (!Authenticators.TryCreate(settings.Auth, backend, out var authenticator, out error, remoteCheck))
{
    Console.Error.WriteLine(error);
    return 2;
}
RelayServer relay;
try
{
    relay = RelayServer.Start(options, authenticator, log);
}
catch (System.Net.Sockets.SocketException e)
{
    Console.Error.WriteLine($"Cannot listen on {settings.Bind}:{settings.RelayPort}: {e.Message}");
    if (gateway is not null) await gateway.DisposeAsync();
    if (backend is not null) await backend.DisposeAsync();
    return 1;
}
string check = settings.Auth == AuthMode.AcceptAll ? "accept all" : remoteCheck is null ? "backend session check" : $"backend session check at {remoteCheck.Script}";
log.Info($"Authentication: {check}; send rate {settings.SendRate}/s; "
    + $"max rooms {(settings.MaxRooms == 0 ? "unlimited" : settings.MaxRooms)}; max players {(settings.MaxPlayers == 0 ? "unlimited" : settings.MaxPlayers)}.");

if (settings.Regions.Count > 0)
    log.Info("Name server for regions: " + string.Join(", ", settings.Regions.Select(r => $"{r.Code} at {r.Host}:{r.Port}")) + ".");

// Returns at once if a signal has already arrived.
stop.Wait();
log.Info("Stopping.");
if (gateway is not null) await gateway.DisposeAsync();
if (backend is not null) await backend.DisposeAsync();
relay.Stop();
return 0;
