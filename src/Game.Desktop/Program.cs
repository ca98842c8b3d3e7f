using Backend;
using Backend.Hosting;
using Engine;
using Engine.Desktop;
using Multiplayer.Hosting;
using TARQ.Runtime;

// Desktop entry point: the Raylib window (or --headless), the engine loop and the game's scenes.
// By default the game also runs its own relay on 127.0.0.1, so one machine plays without set-up;
// "--relay host:port" plays through another relay instead. The account backend runs embedded on 127.0.0.1 too,
// over a SQLite file in the game's data folder.
if (!RelayChoice.TryTake(ref args, out var remote, out var error))
{
    Console.Error.WriteLine(error);
    return 2;
}

using var embedded = remote is null ? RelayServer.StartEmbedded(0, null, new NetLogBridge()) : null;
GameRelay.Endpoint = remote ?? RelayEndpoint.Local(embedded!.Port);
using var backend = StartBackend();
// The backend took a free port: the account settings follow it.
if (backend != null) zq_LoginWoxDataBase.EmbeddedHostPath = backend.ScriptFolderUrl;
return DesktopHost.Run(args, GameScenes.CreateRegistry, MatchSummary.LogIfPlaying);

// A backend that cannot start (an unwritable data folder, a damaged store) costs the accounts, not the game.
static BackendHost? StartBackend()
{
    try
    {
        return BackendHost.Start(new BackendStart(new BackendOptions { DataFolder = Application.persistentDataPath, RequireEmailVerification = true }) { Log = Log.Info });
    }
    catch (Exception e)
    {
        Log.Warning("The account backend did not start: " + e.Message);
        return null;
    }
}

/// <summary>Takes the relay option out of the command line before the engine host reads the rest.</summary>
static class RelayChoice
{
    public static bool TryTake(ref string[] args, out RelayEndpoint? remote, out string? error)
    {
        remote = null;
        error = null;
        var rest = new List<string>(args.Length);
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] != "--relay") { rest.Add(args[i]); continue; }
            if (i + 1 >= args.Length || !RelayEndpoint.TryParse(args[i + 1], out var endpoint))
            {
                error = "--relay needs host:port (for example --relay 192.168.1.20:5055)";
                return false;
            }
            remote = endpoint;
            i++;
        }
        args = rest.ToArray();
        return true;
    }
}
