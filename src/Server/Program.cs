using System.Runtime.InteropServices;
using Backend.Hosting;
using Multiplayer.Chat;
using Multiplayer.Hosting;
using Multiplayer.Relay;
using Server;

var settings = ServerSettings.Parse(args, out string error);
if (settings is null)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine(ServerSettings.Usage);
    return 2;
}
if (settings.ShowHelp)
{
    Console.WriteLine(ServerSettings.Usage);
    return 0;
}
if (settings.MakeAdmin is { } adminName)
{
    var storeOptions = BackendConfig.Load(settings.BackendConfigFile);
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
if ((settings.Database is not null || settings.BackendConfigFile is not null) && settings.BackendPort is null)
{
    Console.Error.WriteLine("--db and --backend-config need --backend-port.");
    return 2;
}
if (!Authenticators.TryCreate(settings.Auth, out var authenticator, out error))
{
    Console.Error.WriteLine(error);
    return 2;
}

var log = new ConsoleNetLog();
var options = new RelayServerOptions
{
    BindAddress = settings.Bind,
    Port = settings.RelayPort,
    Relay = new RelayOptions
    {
        SendRate = settings.SendRate, MaxRooms = settings.MaxRooms, MaxPlayers = settings.MaxPlayers,
        MaxCachedPerRoom = settings.RoomCache, MaxCachedBytesPerRoom = settings.RoomCacheBytes,
        MaxCachedPerSender = settings.PlayerCache, MaxCachedBytesPerSender = settings.PlayerCacheBytes,
    },
    Chat = new ChatOptions(),
    SignInTimeoutMs = settings.SignInTimeoutSeconds * 1000,
    MaxConnectionsPerAddress = settings.MaxConnectionsPerAddress,
};

using var stop = new ManualResetEventSlim();
void OnSignal(PosixSignalContext context)
{
    context.Cancel = true;
    stop.Set();
}
using var sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);

RelayServer relay;
try
{
    relay = RelayServer.Start(options, authenticator, log);
}
catch (System.Net.Sockets.SocketException e)
{
    Console.Error.WriteLine($"Cannot listen on {settings.Bind}:{settings.RelayPort}: {e.Message}");
    return 1;
}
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
        relay.Stop();
        return 1;
    }
}
log.Info($"Authentication: {(settings.Auth == AuthMode.AcceptAll ? "accept all" : "backend session check")}; send rate {settings.SendRate}/s; "
    + $"max rooms {(settings.MaxRooms == 0 ? "unlimited" : settings.MaxRooms)}; max players {(settings.MaxPlayers == 0 ? "unlimited" : settings.MaxPlayers)}.");

stop.Wait();
log.Info("Stopping.");
if (backend is not null) await backend.DisposeAsync();
relay.Stop();
return 0;
