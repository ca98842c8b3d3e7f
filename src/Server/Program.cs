using System.Runtime.InteropServices;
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
log.Info($"Authentication: {(settings.Auth == AuthMode.AcceptAll ? "accept all" : "backend session check")}; send rate {settings.SendRate}/s; "
    + $"max rooms {(settings.MaxRooms == 0 ? "unlimited" : settings.MaxRooms)}; max players {(settings.MaxPlayers == 0 ? "unlimited" : settings.MaxPlayers)}.");

stop.Wait();
log.Info("Stopping.");
relay.Stop();
return 0;
