/*
 * Holds the server's options as an immutable record and builds it from the command line. Parse
 * starts from a record of defaults and walks the arguments as name and value pairs, replacing the
 * record with a changed copy for each valid option. Numbers go through TryInt and regions through
 * TryRegion; the first bad argument ends the walk through Fail, which gives null and a message.
 * Only rules about a single option are kept here, while rules that tie options together, such as
 * --db needing --backend-port, are left to the caller.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Multiplayer.Hosting;
using Multiplayer.Relay;

namespace Server;

/// <summary>
/// Chosen with --auth. BackendCheck also needs a backend to ask, hosted in this process or reached
/// by URL, and the start-up code checks that.
/// </summary>
public enum AuthMode
{
    /// <summary>Every player is let in (LAN play, tests).</summary>
    AcceptAll,
    /// <summary>Players with custom authentication are checked against the account backend's session check.</summary>
    BackendCheck,
}

/// <summary>The server's command line.</summary>
public sealed record ServerSettings
{
    /// <summary>
    /// The defaults and ranges in this text are typed by hand. The numbers for tick, sign-in
    /// timeout, connections and caches really come from RelayServerOptions, so a change there or in
    /// Parse has to be repeated here.
    /// </summary>
    public const string Usage = """
        Usage: Server [options]
          --relay-port <port>      UDP port of the relay (default 5055; 0 takes any free port)
          --bind <ipv4 address>    address to listen on (default 127.0.0.1; 0.0.0.0 opens it to the network)
          --send-rate <n>          stream packets per second every client uses (default 20)
          --max-rooms <n>          most rooms at once (default 0: no limit)
          --max-players <n>        most connected players (default 0: no limit)
          --auth <mode>            accept-all (default) or backend-check
          --relay-tick <ms>        period of the relay's loop: the most a message waits there, and what a
                                   connection receives in one period shares a datagram (default 5; 1 to 50)
          --sign-in-timeout <s>    seconds a connection may take to sign in before it is closed (default 10)
          --max-connections-per-address <n>
                                   most connections from one IP address (default 32; a game uses two; 0: no limit)
          --room-cache <n>         most cached events and buffered calls a room keeps for joiners (default 5000)
          --room-cache-bytes <n>   most bytes of them a room keeps (default 4194304)
          --player-cache <n>       most of them one player may have kept (default 1000)
          --player-cache-bytes <n> most bytes of them one player may have kept (default 524288)
                                   (for the four cache limits 0 means no limit)
          --backend-port <port>    also serve the account backend on this TCP port (0 takes any free port)
          --db <path or string>    the backend's store: a SQLite file, or a PostgreSQL connection string
                                   (default: backend.db in the game's data folder)
          --backend-config <file>  JSON file whose "Backend" section sets the backend (secrets, limits, host path)
          --backend-url <url>      with --auth backend-check and no --backend-port: check sessions over HTTP at the
                                   backend of this script folder (for example http://10.0.0.2:5080/backend/);
                                   the relay sends Backend:RelaySecret (--backend-config or Backend__RelaySecret)
          --region <code>=<host:port>
                                   run as a name server listing this region's relay (repeat for each region);
                                   a name server hosts no rooms
          --chain-gateway-port <port>
                                   also serve the gas faucet's JSON-RPC gateway on this TCP port (0 takes any free
                                   port); the chain's clients use it as their RPC address. Needs --chain-node and
                                   --faucet; the funded account that pays comes from the environment variable
                                   CHAIN_FAUCET_PAYER_KEY (a hex private key)
          --chain-node <url>       the development node the gateway stands in front of
          --faucet <address>       the faucet contract's address
          --chain-id <n>           the chain id faucet calls must be signed for (default 31337)
          --make-admin <name>      give the account of this login name the admin role in the backend's store
                                   (--db / --backend-config pick the store), then exit
          --help                   show this text
        """;

    public int RelayPort { get; init; } = 5055;
    /// <summary>
    /// Loopback means that only this machine can connect. The relay, the hosted backend and the
    /// chain gateway all listen on this one address.
    /// </summary>
    public IPAddress Bind { get; init; } = IPAddress.Loopback;
    public int SendRate { get; init; } = 20;
    /// <summary>
    /// Zero, the value when the option is absent, means no limit; the same holds for MaxPlayers.
    /// </summary>
    public int MaxRooms { get; init; }
    public int MaxPlayers { get; init; }
    public AuthMode Auth { get; init; } = AuthMode.AcceptAll;
    /// <summary>
    /// This and the limits below take their defaults from the relay's own options, so leaving an
    /// option out gives the same value as a fresh RelayServerOptions.
    /// </summary>
    public int RelayTickMs { get; init; } = ServerDefaults.TickMs;
    /// <summary>
    /// Whole seconds: the division drops any remainder, so a default of 10500 ms would turn into 10
    /// s, and start-up multiplies by 1000 again.
    /// </summary>
    public int SignInTimeoutSeconds { get; init; } = ServerDefaults.SignInTimeoutMs / 1000;
    public int MaxConnectionsPerAddress { get; init; } = ServerDefaults.MaxConnectionsPerAddress;
    public int RoomCache { get; init; } = RelayDefaults.MaxCachedPerRoom;
    /// <summary>
    /// The relay's default is cast to int, so it has to stay within 2147483647; the option itself
    /// accepts the same top value.
    /// </summary>
    public int RoomCacheBytes { get; init; } = (int)RelayDefaults.MaxCachedBytesPerRoom;
    public int PlayerCache { get; init; } = RelayDefaults.MaxCachedPerSender;
    public int PlayerCacheBytes { get; init; } = (int)RelayDefaults.MaxCachedBytesPerSender;
    public bool ShowHelp { get; init; }
    /// <summary>Null: no backend.</summary>
    public int? BackendPort { get; init; }
    /// <summary>
    /// Null leaves the store named by the backend configuration in place.
    /// </summary>
    public string? Database { get; init; }
    /// <summary>
    /// Null is passed on to BackendConfig.Load as it is; a path has been checked to exist by Parse.
    /// </summary>
    public string? BackendConfigFile { get; init; }
    /// <summary>The script folder of another process's backend whose session check the relay asks.</summary>
    public Uri? BackendUrl { get; init; }
    /// <summary>Empty: a relay. Otherwise a name server listing these regions.</summary>
    public IReadOnlyList<RegionRelay> Regions { get; init; } = [];
    /// <summary>Null: no chain gateway.</summary>
    public int? ChainGatewayPort { get; init; }
    /// <summary>
    /// Required, along with Faucet, once ChainGatewayPort is set; the caller checks this, not
    /// Parse.
    /// </summary>
    public string? ChainNode { get; init; }
    public string? Faucet { get; init; }
    public long ChainId { get; init; } = 31337;
    /// <summary>Login name to make an admin; the server then does only that.</summary>
    public string? MakeAdmin { get; init; }

    /// <summary>
    /// One shared instance that is only read for its default values. Being static, it is ready
    /// before an instance's property initializers use it.
    /// </summary>
    private static readonly RelayServerOptions ServerDefaults = new();
    private static RelayOptions RelayDefaults => ServerDefaults.Relay;

    /// <summary>Reads the arguments; a bad one gives null and the reason.</summary>
    public static ServerSettings? Parse(IReadOnlyList<string> args, out string error)
    {
        // Starts with every default in place. When an option is repeated the last value wins,
        // except for --region, which adds to a list.
        var settings = new ServerSettings();
        error = "";
        for (int i = 0; i < args.Count; i++)
        {
            string name = args[i];
            // Help has no value, so it must be handled before the next argument is consumed. The
            // walk goes on afterwards, and a later bad argument still makes the whole parse fail.
            if (name is "--help" or "-h")
            {
                settings = settings with { ShowHelp = true };
                continue;
            }
            // This comes before the name is looked at, so an unknown option in last place is
            // reported as needing a value.
            if (i + 1 >= args.Count)
            {
                error = $"{name} needs a value.";
                return null;
            }
            string value = args[++i];
            switch (name)
            {
                case "--relay-port":
                    if (!TryInt(value, 0, 65535, out int port)) return Fail($"--relay-port must be 0 to 65535, not \"{value}\".", out error);
                    settings = settings with { RelayPort = port };
                    break;
                case "--bind":
                    // TryParse also accepts IPv6, so the family is tested as well; "::1" parses
                    // but is refused.
                    if (!IPAddress.TryParse(value, out var address) || address.AddressFamily != AddressFamily.InterNetwork)
                        return Fail($"--bind must be an IPv4 address, not \"{value}\".", out error);
                    settings = settings with { Bind = address };
                    break;
                case "--send-rate":
                    if (!TryInt(value, 1, 100, out int rate)) return Fail($"--send-rate must be 1 to 100, not \"{value}\".", out error);
                    settings = settings with { SendRate = rate };
                    break;
                case "--max-rooms":
                    // The upper bound is 1000000, here and for --max-players.
                    if (!TryInt(value, 0, 1_000_000, out int rooms)) return Fail($"--max-rooms must be a number from 0, not \"{value}\".", out error);
                    settings = settings with { MaxRooms = rooms };
                    break;
                case "--max-players":
                    if (!TryInt(value, 0, 1_000_000, out int players)) return Fail($"--max-players must be a number from 0, not \"{value}\".", out error);
                    settings = settings with { MaxPlayers = players };
                    break;
                case "--auth":
                    // The match is exact, including case. Null marks an unknown word, which keeps
                    // it apart from AcceptAll.
                    AuthMode? mode = value switch { "accept-all" => AuthMode.AcceptAll, "backend-check" => AuthMode.BackendCheck, _ => null };
                    if (mode is null) return Fail($"--auth must be accept-all or backend-check, not \"{value}\".", out error);
                    settings = settings with { Auth = mode.Value };
                    break;
                case "--relay-tick":
                    if (!TryInt(value, 1, 50, out int tick)) return Fail($"--relay-tick must be 1 to 50 milliseconds, not \"{value}\".", out error);
                    settings = settings with { RelayTickMs = tick };
                    break;
                case "--sign-in-timeout":
                    if (!TryInt(value, 1, 3_600, out int timeout)) return Fail($"--sign-in-timeout must be 1 to 3600 seconds, not \"{value}\".", out error);
                    settings = settings with { SignInTimeoutSeconds = timeout };
                    break;
                case "--max-connections-per-address":
                case "--room-cache":
                case "--room-cache-bytes":
                case "--player-cache":
                case "--player-cache-bytes":
                    // Five options share one range, from 0 to the largest int, and name puts the
                    // right one in the message.
                    if (!TryInt(value, 0, int.MaxValue, out int limit)) return Fail($"{name} must be a number from 0, not \"{value}\".", out error);
                    // The last arm stands for --player-cache-bytes. A label added to the group
                    // above needs its own arm here, or its value would land in that property.
                    settings = name switch
                    {
                        "--max-connections-per-address" => settings with { MaxConnectionsPerAddress = limit },
                        "--room-cache" => settings with { RoomCache = limit },
                        "--room-cache-bytes" => settings with { RoomCacheBytes = limit },
                        "--player-cache" => settings with { PlayerCache = limit },
                        _ => settings with { PlayerCacheBytes = limit },
                    };
                    break;
                case "--backend-port":
                    if (!TryInt(value, 0, 65535, out int backendPort)) return Fail($"--backend-port must be 0 to 65535, not \"{value}\".", out error);
                    settings = settings with { BackendPort = backendPort };
                    break;
                case "--db":
                    // Only blank text is refused here; whether the store can be opened shows when
                    // it is used.
                    if (string.IsNullOrWhiteSpace(value)) return Fail("--db needs a SQLite file path or a PostgreSQL connection string.", out error);
                    settings = settings with { Database = value };
                    break;
                case "--backend-config":
                    // Checks existence only, with a relative path taken from the current
                    // directory. The content is read later by BackendConfig.Load.
                    if (!File.Exists(value)) return Fail($"--backend-config: {value} does not exist.", out error);
                    settings = settings with { BackendConfigFile = value };
                    break;
                case "--backend-url":
                    // A query is refused because a script name is later resolved against this
                    // address, which has to be a plain folder.
                    if (!Uri.TryCreate(value, UriKind.Absolute, out var url) || url.Scheme is not ("http" or "https") || !string.IsNullOrEmpty(url.Query))
                        return Fail($"--backend-url must be the backend's script folder as an http or https address, not \"{value}\".", out error);
                    settings = settings with { BackendUrl = url.AbsoluteUri.EndsWith('/') ? url : new Uri(url.AbsoluteUri + "/") };
                    break;
                case "--region":
                    if (!TryRegion(value, out var region)) return Fail($"--region must be code=host:port (a code of 1 to 8 small letters), not \"{value}\".", out error);
                    // Codes are lower-case letters only by now, so a plain comparison finds every
                    // duplicate.
                    if (settings.Regions.Any(r => r.Code == region.Code)) return Fail($"--region {region.Code} is given twice.", out error);
                    // Builds a new list with the region at the end, so the order of the command
                    // line is kept. One entry is enough to make the relay a name server.
                    settings = settings with { Regions = [.. settings.Regions, region] };
                    break;
                case "--chain-gateway-port":
                    if (!TryInt(value, 0, 65535, out int gatewayPort)) return Fail($"--chain-gateway-port must be 0 to 65535, not \"{value}\".", out error);
                    settings = settings with { ChainGatewayPort = gatewayPort };
                    break;
                case "--chain-node":
                    if (!Uri.TryCreate(value, UriKind.Absolute, out var nodeUrl) || nodeUrl.Scheme is not ("http" or "https"))
                        return Fail($"--chain-node must be an http or https address, not \"{value}\".", out error);
                    // The text is stored as typed; the parsed address serves only to check it.
                    settings = settings with { ChainNode = value };
                    break;
                case "--faucet":
                    // The length test comes first, so cutting off the first two characters cannot
                    // go out of range. The prefix must be a small "0x", while the 40 digits may be
                    // of either case.
                    if (value.Length != 42 || !value.StartsWith("0x", StringComparison.Ordinal) || !value[2..].All(char.IsAsciiHexDigit))
                        return Fail($"--faucet must be a contract address (0x and 40 hex digits), not \"{value}\".", out error);
                    settings = settings with { Faucet = value };
                    break;
                case "--chain-id":
                    // The property is a long, but values from the command line stop at 2147483647.
                    if (!TryInt(value, 1, int.MaxValue, out int chainId)) return Fail($"--chain-id must be a number from 1, not \"{value}\".", out error);
                    settings = settings with { ChainId = chainId };
                    break;
                case "--make-admin":
                    if (string.IsNullOrWhiteSpace(value)) return Fail("--make-admin needs a login name.", out error);
                    settings = settings with { MakeAdmin = value };
                    break;
                default:
                    // Reached after the value was consumed, so an unknown option in the middle is
                    // reported by its name.
                    return Fail($"Unknown option {name}.", out error);
            }
        }
        return settings;
    }

    private static bool TryRegion(string text, out RegionRelay region)
    {
        region = null!;
        int equals = text.IndexOf('=');
        // Covers both a missing sign (-1) and an empty code (0).
        if (equals < 1) return false;
        string code = text[..equals];
        if (code.Length > 8 || !code.All(char.IsAsciiLetterLower)) return false;
        // Everything after the first equals sign goes to the endpoint parser, which decides what
        // counts as host and port.
        if (!RelayEndpoint.TryParse(text[(equals + 1)..], out var endpoint)) return false;
        region = new RegionRelay(code, endpoint.Host, endpoint.Port);
        return true;
    }

    /// <summary>
    /// NumberStyles.None allows digits alone, so "-1", "+5", " 5" and "5,000" fail, as does a
    /// number too large for an int. Both bounds are included. When only the range test fails, value
    /// still holds the parsed number, so it must not be used after false.
    /// </summary>
    private static bool TryInt(string text, int min, int max, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= min && value <= max;

    /// <summary>
    /// The result is always null. Setting the message and returning it in one expression lets each
    /// case of Parse leave with a single return.
    /// </summary>
    private static ServerSettings? Fail(string message, out string error)
    {
        error = message;
        return null;
    }
}
