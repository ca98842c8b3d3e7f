using Backend;
using Backend.Hosting;
using Engine;
using Engine.Desktop;
using Multiplayer.Hosting;
using Server.Chain;
using TARQ.Runtime;

// Desktop entry point: the Raylib window (or --headless), the engine loop and the game's scenes.
// By default the game also runs its own relay on 127.0.0.1, so one machine plays without set-up;
// "--relay host:port" plays through another relay instead, "--name-server host:port" through the regions a name
// server lists (the lobby then offers the region choice). The account backend runs embedded on 127.0.0.1 too,
// over a SQLite file in the game's data folder; "--backend url" signs in against another process's backend.
// "--chain" also starts a local chain for the wallet (the node that test.sh installs under tools/chain, or the one
// ANVIL_PATH names) with our contracts and the faucet gateway; the embedded backend whitelists on it.
bool playOnChain = args.Contains("--chain");
args = args.Where(a => a != "--chain").ToArray();
if (!RelayChoice.TryTake(ref args, "--relay", out var remote, out var error)
    || !RelayChoice.TryTake(ref args, "--name-server", out var nameServer, out error)
    || !BackendChoice.TryTake(ref args, out var remoteBackend, out error))
{
    Console.Error.WriteLine("error: " + error);
    return 2;
}

await using var chain = playOnChain ? await StartChain() : null;
if (chain != null)
    DataAssets.Override(Chains.AssetName, new Chains { rpc = chain.Gateway.Url, address = chain.FaucetAddress, gameContract = chain.GameAddress, chain_id = (int)chain.ChainId });
if (chain != null && remoteBackend is not null) Log.Warning("The local chain's wallets are whitelisted only by the embedded backend, not by another process's.");
using var backend = remoteBackend is null ? StartBackend(chain) : null;
// The embedded relay lets an account's connection in only with a live session of the embedded backend. Another
// process's backend answers session checks only to relays that hold its secret, which a game does not.
if (remoteBackend is not null && remote is null && nameServer is null)
    Log.Info("The embedded relay lets every player in: the account backend is another process's.");
var sessionCheck = backend is null ? null : new Multiplayer.Relay.SessionCheckAuthenticator(backend.RelaySessionRefusalAsync);
using var embedded = remote is null ? RelayServer.StartEmbedded(0, sessionCheck, new NetLogBridge()) : null;
GameRelay.Endpoint = remote ?? RelayEndpoint.Local(embedded!.Port);
GameRelay.NameServer = nameServer;
// The embedded backend took a free port: the account settings follow it, or the backend named on the command line.
if ((backend?.ScriptFolderUrl ?? remoteBackend) is { } scripts) zq_LoginWoxDataBase.EmbeddedHostPath = scripts;
return DesktopHost.Run(args, GameScenes.CreateRegistry, MatchSummary.LogIfPlaying);

// A backend that cannot start (an unwritable data folder, a damaged store) costs the accounts, not the game.
static BackendHost? StartBackend(LocalChain? chain)
{
    try
    {
        var options = new BackendOptions { DataFolder = Application.persistentDataPath, RequireEmailVerification = true };
        if (chain != null) options.Chain = new ChainOptions { Rpc = chain.Gateway.Url, GameContract = chain.GameAddress, AdminKey = chain.AdminKey, ChainId = chain.ChainId };
        return BackendHost.Start(new BackendStart(options) { Log = Log.Info });
    }
    catch (Exception e)
    {
        Log.Warning("The account backend did not start: " + e.Message);
        return null;
    }
}

// Without a node the game still plays; only the wallet stays off.
static async Task<LocalChain?> StartChain()
{
    string node = Environment.GetEnvironmentVariable("ANVIL_PATH") is { Length: > 0 } given ? given
        : Path.Combine(ContentPaths.Root, "..", "tools", "chain", "node_modules", "@foundry-rs", "anvil-linux-amd64", "bin", "anvil");
    try
    {
        return await LocalChain.StartAsync(new LocalChainOptions { NodePath = node, ContractsFolder = Path.Combine(ContentPaths.Root, "chain"), Log = Log.Info });
    }
    catch (Exception e)
    {
        Log.Warning("The local chain did not start (run test.sh, or npm ci in tools/chain): " + e.Message);
        return null;
    }
}

/// <summary>Takes a relay or name-server option out of the command line before the engine host reads the rest.</summary>
static class RelayChoice
{
    public static bool TryTake(ref string[] args, string option, out RelayEndpoint? remote, out string? error)
    {
        remote = null;
        error = null;
        var rest = new List<string>(args.Length);
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] != option) { rest.Add(args[i]); continue; }
            if (i + 1 >= args.Length || !RelayEndpoint.TryParse(args[i + 1], out var endpoint))
            {
                error = $"{option} needs host:port (for example {option} 192.168.1.20:5055)";
                return false;
            }
            remote = endpoint;
            i++;
        }
        args = rest.ToArray();
        return true;
    }
}

/// <summary>Takes "--backend url" (the script folder of another process's backend) out of the command line.</summary>
static class BackendChoice
{
    public const string Option = "--backend";

    public static bool TryTake(ref string[] args, out string? scriptFolder, out string? error)
    {
        scriptFolder = null;
        error = null;
        var rest = new List<string>(args.Length);
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] != Option) { rest.Add(args[i]); continue; }
            if (i + 1 >= args.Length || !Uri.TryCreate(args[i + 1], UriKind.Absolute, out var url) || url.Scheme is not ("http" or "https")
                || !string.IsNullOrEmpty(url.Query) || !string.IsNullOrEmpty(url.Fragment))
            {
                error = $"{Option} needs the backend's script folder as an http or https address (for example {Option} http://192.168.1.20:5080/backend/)";
                return false;
            }
            // Scripts are this plus "{name}.php": the folder ends with a slash.
            scriptFolder = url.AbsoluteUri.EndsWith('/') ? url.AbsoluteUri : url.AbsoluteUri + "/";
            i++;
        }
        args = rest.ToArray();
        return true;
    }
}
