/*
 * Checks in memory, without starting a server, how command-line options become settings and when
 * an authenticator can be made. ServerSettings.Parse returns null for a refused option and gives
 * the reason through its out argument, which has to contain the option's name so that the user
 * knows what to correct. Authenticators.TryCreate reports refusal through its bool result instead.
 */
using System.Net;
using Xunit;

namespace Server.Tests;

public class ServerSettingsTests
{
    [Fact]
    public void Defaults_serve_this_machine_only_on_port_5055_accepting_everyone()
    {
        var settings = ServerSettings.Parse([], out _)!;

        Assert.Equal(5055, settings.RelayPort);
        Assert.Equal(IPAddress.Loopback, settings.Bind);
        Assert.Equal(20, settings.SendRate);
        Assert.Equal(AuthMode.AcceptAll, settings.Auth);
    }

    [Fact]
    public void Every_option_is_read()
    {
        // The backend config must name an existing file, as the refused "/no/such/file.json" below
        // shows, so this passes the server's own dll.
        var settings = ServerSettings.Parse(
            ["--relay-port", "6000", "--bind", "0.0.0.0", "--send-rate", "30", "--max-rooms", "20", "--max-players", "160", "--auth", "backend-check",
             "--backend-port", "5080", "--db", "Host=db;Database=game", "--backend-config", "Server.dll",
             "--backend-url", "http://10.0.0.2:5080/backend",
             "--relay-tick", "8", "--sign-in-timeout", "5", "--max-connections-per-address", "0", "--room-cache", "100", "--room-cache-bytes", "65536",
             "--player-cache", "10", "--player-cache-bytes", "4096", "--chain-gateway-port", "8546", "--chain-node", "http://127.0.0.1:8545",
             "--faucet", "0x5FbDB2315678afecb367f032d93F642f64180aa3", "--chain-id", "1351057110"], out _)!;

        // Comparing whole objects passes only if ServerSettings has value equality. The backend
        // URL is given without a final slash and expected with one; without it, Uri would drop
        // "backend" when resolving a relative path.
        Assert.Equal(new ServerSettings
        {
            RelayPort = 6000, Bind = IPAddress.Any, SendRate = 30, MaxRooms = 20, MaxPlayers = 160, Auth = AuthMode.BackendCheck,
            BackendPort = 5080, Database = "Host=db;Database=game", BackendConfigFile = "Server.dll",
            BackendUrl = new Uri("http://10.0.0.2:5080/backend/"),
            RelayTickMs = 8, SignInTimeoutSeconds = 5, MaxConnectionsPerAddress = 0, RoomCache = 100, RoomCacheBytes = 65536, PlayerCache = 10, PlayerCacheBytes = 4096,
            ChainGatewayPort = 8546, ChainNode = "http://127.0.0.1:8545", Faucet = "0x5FbDB2315678afecb367f032d93F642f64180aa3", ChainId = 1351057110,
        }, settings);
    }

    /// <summary>
    /// The ports fail as above 65535, not a number and negative; the URLs fail for a missing scheme
    /// or one that is not HTTP; the faucet is shorter than a 20-byte address.
    /// </summary>
    [Theory]
    [InlineData("--backend-port", "70000")]
    [InlineData("--backend-port", "http")]
    [InlineData("--backend-config", "/no/such/file.json")]
    [InlineData("--chain-node", "file:///etc/passwd")]
    [InlineData("--faucet", "0x1234")]
    [InlineData("--chain-gateway-port", "-1")]
    [InlineData("--backend-url", "10.0.0.2:5080")]
    [InlineData("--backend-url", "ftp://10.0.0.2/backend/")]
    public void A_bad_backend_option_is_refused_with_its_name(string option, string value)
    {
        Assert.Null(ServerSettings.Parse([option, value], out string error));
        Assert.Contains(option, error);
    }

    /// <summary>
    /// 0 and 51 sit just outside the two ends of the range, and "fast" is not a number.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("51")]
    [InlineData("fast")]
    public void A_relay_tick_outside_1_to_50_ms_is_refused(string value)
    {
        Assert.Null(ServerSettings.Parse(["--relay-tick", value], out string error));
        Assert.Contains("--relay-tick", error);
    }

    [Fact]
    public void Backend_check_is_refused_without_a_hosted_backend()
    {
        Assert.False(Authenticators.TryCreate(AuthMode.BackendCheck, null, out _, out string error));
        Assert.Contains("backend", error);
        // Success with a null authenticator is the expected result for AcceptAll, so callers must
        // go by the bool and not by null.
        Assert.True(Authenticators.TryCreate(AuthMode.AcceptAll, null, out var none, out _));
        Assert.Null(none);
    }
}
