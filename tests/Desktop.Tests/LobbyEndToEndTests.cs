using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using Backend;
using Desktop.Driver;
using Server.Tests;
using Xunit;
using Xunit.Abstractions;

namespace Desktop.Tests;

/// <summary>
/// Two game processes, each in its own virtual window, and one server process hosting the relay and the account
/// backend on loopback: both players' accounts are registered and confirmed through the backend, each game
/// signs in at its login scene, one searches for a public match and, finding none, makes the room, the other joins
/// it from the room list, both wait in
/// the waiting room and both follow the host's start into the room's match. Each game is played by the driver the
/// test loads into it (a scripted mouse on the real windows); shots of each stage are kept in
/// the run's shot folder (TestShots) under e2e/{host,join}-*.png.
/// </summary>
public sealed partial class LobbyEndToEndTests(ITestOutputHelper output) : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("lobby-e2e-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    static readonly string ShotFolder = TestShots.In("e2e");

    public static string Shot(string role, string moment) => Path.Combine(ShotFolder, $"{role}-{moment}.png");

    internal static string Hash(string value) => Convert.ToHexStringLower(MD5.HashData(Encoding.ASCII.GetBytes(value + BackendOptions.DevelopmentSharedSecret)));

    /// <summary>Registers as the sign-up window does, then opens the confirmation link the backend mailed (a local backend logs its mail).</summary>
    internal static async Task RegisterAndConfirmAsync(HttpClient http, ServerProcess server, string scripts, string name, string nick, string password)
    {
        string email = name.ToLowerInvariant() + "@example.com";
        using var form = new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["name"] = name, ["nick"] = nick, ["password"] = password, ["email"] = email, ["hash"] = Hash(name + password),
        });
        using var reply = await http.PostAsync(scripts + "zq_Register.php", form);
        Assert.StartsWith("success", await reply.Content.ReadAsStringAsync());
        var clock = Stopwatch.StartNew();
        Match link;
        while (!(link = MailedLink(email).Match(server.Output)).Success)
        {
            if (clock.Elapsed.TotalSeconds > 20) throw new TimeoutException("no confirmation mail for " + email + ":\n" + server.Output);
            await Task.Delay(50);
        }
        using var confirmed = await http.GetAsync(link.Groups[1].Value);
        Assert.Equal(200, (int)confirmed.StatusCode);
    }

    static Regex MailedLink(string email) => new($@"Mail to {Regex.Escape(email)}:[\s\S]*?(https?://\S+zq_Verify\.php\?key=\S+)");

    GameProcess.Result Play(string role, string user, int relayPort, string scripts)
    {
        foreach (var old in Directory.GetFiles(Path.GetDirectoryName(Shot(role, "x"))!, $"{role}-*.png")) File.Delete(old);
        var environment = new Dictionary<string, string>
        {
            ["DOTNET_STARTUP_HOOKS"] = Path.Combine(AppContext.BaseDirectory, "Desktop.Driver.dll"),
            [DriverSettings.RoleVariable] = role,
            ["GAME_DRIVER_USER"] = user,
            ["GAME_DRIVER_PASSWORD"] = "secret1",
            ["GAME_DRIVER_SHOTS"] = Path.Combine(ShotFolder, role),
            // Each game keeps its settings (remembered names, the device id) in a data folder of its own.
            ["XDG_DATA_HOME"] = Directory.CreateDirectory(Path.Combine(folder, role)).FullName,
        };
        return GameProcess.RunWithContent(GameProcess.ContentRoot(), environment, true,
            "--relay", $"127.0.0.1:{relayPort}", "--backend", scripts, "--width", "1280", "--height", "720");
    }

    [WindowFact]
    public async Task Two_games_sign_in_meet_in_a_room_from_the_list_and_reach_its_match_together()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Shot("host", "x"))!);
        using var server = ServerProcess.Start(new Dictionary<string, string> { ["Backend__RequireEmailVerification"] = "true" },
            "--relay-port", "0", "--backend-port", "0", "--auth", "backend-check", "--db", Path.Combine(folder, "store.db"));
        int relayPort = server.WaitForPort();
        string scripts = $"http://127.0.0.1:{server.WaitForBackendPort()}/backend/";
        using (var http = new HttpClient())
        {
            await RegisterAndConfirmAsync(http, server, scripts, "Hostess", "Hosta", "secret1");
            await RegisterAndConfirmAsync(http, server, scripts, "Joiner", "Joey", "secret1");
        }

        var host = Task.Run(() => Play(DriverSettings.Host, "Hostess", relayPort, scripts));
        var join = Task.Run(() => Play(DriverSettings.Join, "Joiner", relayPort, scripts));
        var results = await Task.WhenAll(host, join);

        foreach (var (role, result) in new[] { ("host", results[0]), ("join", results[1]) })
        {
            output.WriteLine($"---- {role}: exit {result.ExitCode}");
            output.WriteLine(string.Join("\n", result.Output.Split('\n').Where(l => l.StartsWith(LobbyDriver.Prefix, StringComparison.Ordinal))));
        }
        output.WriteLine("---- server\n" + server.Output);
        for (int i = 0; i < 2; i++)
        {
            Assert.True(results[i].ExitCode == 0, results[i].Output);
            Assert.Contains(LobbyDriver.Prefix + "finished", results[i].Output);
        }
        string MatchOf(GameProcess.Result r) => Regex.Match(r.Output, Regex.Escape(LobbyDriver.Prefix) + @"in the match of (\S+)").Groups[1].Value;
        Assert.NotEqual("", MatchOf(results[0]));
        Assert.Equal(MatchOf(results[0]), MatchOf(results[1]));
        for (int i = 0; i < 2; i++) Assert.Contains(LobbyDriver.Prefix + "match view: menu closed, mouse captured", results[i].Output);
        // Both accounts came through the relay's session check, and met in one room.
        Assert.Matches(@"Relay: room ""ho\d+"" created by", server.Output);
        foreach (var moment in new[] { "login", "home", "room-list", "modes", "waiting-room", "match" }) Assert.True(File.Exists(Shot("host", moment)), $"no host {moment} shot");
        foreach (var moment in new[] { "login", "home", "room-list", "waiting-room", "match" }) Assert.True(File.Exists(Shot("join", moment)), $"no join {moment} shot");
    }
}
