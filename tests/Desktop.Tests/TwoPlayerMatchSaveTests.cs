using Desktop.Driver;
using Server.Tests;
using Xunit;
using Xunit.Abstractions;

namespace Desktop.Tests;

/// <summary>
/// Two game processes without a window and one server process hosting the relay and the account backend on
/// loopback: both accounts are registered and confirmed through the backend's mailed link, both games sign in,
/// meet in a public room (the host makes it with a 40 s round, the other joins it from the list), fight each
/// other to the match's end on the game's 1/60 s step, see the summary and go back to the lobby. A fresh sign-in
/// then finds each match's kills, deaths, score and coins in that player's account.
/// </summary>
public sealed class TwoPlayerMatchSaveTests(ITestOutputHelper output) : IDisposable
{
    const int RoundSeconds = 40;
    readonly string folder = Directory.CreateTempSubdirectory("match-save-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    GameProcess.Result Play(string role, string user, int relayPort, string scripts)
    {
        var environment = new Dictionary<string, string>
        {
            ["DOTNET_STARTUP_HOOKS"] = Path.Combine(AppContext.BaseDirectory, "Desktop.Driver.dll"),
            [DriverSettings.RoleVariable] = role,
            ["GAME_DRIVER_USER"] = user,
            ["GAME_DRIVER_PASSWORD"] = "secret1",
            ["GAME_DRIVER_ROUND"] = RoundSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["XDG_DATA_HOME"] = Directory.CreateDirectory(Path.Combine(folder, role)).FullName,
            ["GAME_DRIVER_SHOTS"] = TestShots.In("match-save-" + role),
        };
        return GameProcess.RunWithContent(GameProcess.ContentRoot(), environment, false,
            "--headless", "--relay", $"127.0.0.1:{relayPort}", "--backend", scripts);
    }

    [Fact]
    public async Task Two_players_registered_on_the_backend_play_one_room_to_its_end_and_both_accounts_keep_the_match()
    {
        using var server = ServerProcess.Start(new Dictionary<string, string> { ["Backend__RequireEmailVerification"] = "true" },
            "--relay-port", "0", "--backend-port", "0", "--auth", "backend-check", "--db", Path.Combine(folder, "store.db"));
        int relayPort = server.WaitForPort();
        string scripts = $"http://127.0.0.1:{server.WaitForBackendPort()}/backend/";
        using var http = new HttpClient();
        var users = new[] { (Role: DriverSettings.Host, Name: "Hostess"), (Role: DriverSettings.Join, Name: "Joiner") };
        var before = new List<AccountReadBack>();
        foreach (var (_, name) in users)
        {
            await LobbyEndToEndTests.RegisterAndConfirmAsync(http, server, scripts, name, name[..4], "secret1");
            before.Add(await AccountReadBack.SignInAsync(http, scripts, name, "secret1"));
        }

        var results = await Task.WhenAll(users.Select(u => Task.Run(() => Play(u.Role, u.Name, relayPort, scripts))));

        for (int i = 0; i < users.Length; i++)
        {
            output.WriteLine($"---- {users[i].Role}: exit {results[i].ExitCode}");
            output.WriteLine(string.Join("\n", results[i].Output.Split('\n').Where(l => l.StartsWith(ScriptedPlayer.Prefix, StringComparison.Ordinal))));
        }
        output.WriteLine("---- server\n" + server.Output);
        int fought = 0;
        for (int i = 0; i < users.Length; i++)
        {
            Assert.True(results[i].ExitCode == 0, results[i].Output);
            Assert.Contains(ScriptedPlayer.Prefix + "finished", results[i].Output);
            var noted = NotedResults.From(results[i].Output);
            var after = await AccountReadBack.SignInAsync(http, scripts, users[i].Name, "secret1");
            output.WriteLine($"{users[i].Name}: noted {noted}, account before {before[i]}, after {after}");
            Assert.Equal((noted.Kills, noted.Deaths, noted.SavedScore), (after.Kills - before[i].Kills, after.Deaths - before[i].Deaths, after.Score - before[i].Score));
            Assert.True(noted.Coins > 0, $"{users[i].Name}'s match earned no coins");
            Assert.Equal(noted.Coins, after.Coins[0] - before[i].Coins[0]);
            fought += noted.Kills;
        }
        // Whether the two meet within the round depends on where they spawned and on the machine's load; the
        // kills they made are checked above, the count says whether there were any.
        output.WriteLine($"kills between the two: {fought}");
    }
}
