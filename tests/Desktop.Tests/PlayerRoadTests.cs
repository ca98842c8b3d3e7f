using Backend;
using Backend.Hosting;
using Desktop.Driver;
using Xunit;
using Xunit.Abstractions;

namespace Desktop.Tests;

/// <summary>
/// The game as a new player meets it, in a virtual window, from its very first start (an empty data folder, the
/// game's own relay and backend): start-up, login, a new account confirmed by the link the backend mailed into the
/// log, sign-in, the lobby, SINGLE PLAYER against bots fought to the end screen (a 30 s round), the lobby with the
/// rewards, a weapon bought in the shop, that weapon put into the class's loadout and saved, a second match fought
/// with it in hand, and the sign-out. The scripted player inside the game keeps a shot of every screen in
/// the run's shot folder (TestShots): road-*.png; afterwards the game's own backend file holds both matches, the purchase and the
/// loadout in the new account.
/// </summary>
public sealed class PlayerRoadTests(ITestOutputHelper output) : IDisposable
{
    const string User = "Roadie", Password = "secret1";
    readonly string folder = Directory.CreateTempSubdirectory("player-road-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    public static string Shot(string moment) => TestShots.In($"road-{moment}.png");

    /// <summary>The screens of the road in the order a player meets them.</summary>
    public static readonly string[] Screens =
        ["login", "sign-up", "signed-up", "sign-in", "account", "lobby", "modes", "waiting-room", "match", "round-end", "end-screen", "lobby-rewards",
         "shop", "checkout", "purchased", "classes", "weapon-select", "loadout-saved", "match-loadout", "end-screen-again", "lobby-again", "signed-out"];

    [WindowFact]
    public async Task A_new_player_registers_plays_buys_a_weapon_puts_it_in_a_loadout_plays_with_it_and_signs_out()
    {
        // The game writes its shots into this run's own folder (another run of the road on the machine cannot take
        // them away mid-run); the test copies them to the shared place afterwards.
        string shots = Directory.CreateDirectory(Path.Combine(folder, "shots")).FullName;
        string data = Directory.CreateDirectory(Path.Combine(folder, "data")).FullName;
        var environment = new Dictionary<string, string>
        {
            ["DOTNET_STARTUP_HOOKS"] = Path.Combine(AppContext.BaseDirectory, "Desktop.Driver.dll"),
            [DriverSettings.RoleVariable] = DriverSettings.Solo,
            ["GAME_DRIVER_USER"] = User,
            ["GAME_DRIVER_PASSWORD"] = Password,
            ["GAME_DRIVER_ROUND"] = "30",
            ["GAME_DRIVER_SECONDS"] = "220",
            ["GAME_DRIVER_SHOTS"] = Path.Combine(shots, "road"),
            ["XDG_DATA_HOME"] = data,
        };
        var result = GameProcess.RunWithContent(GameProcess.ContentRoot(), environment, TimeSpan.FromMinutes(4), true, "--width", "1280", "--height", "720");
        output.WriteLine(string.Join("\n", result.Output.Split('\n').Where(l => l.StartsWith(ScriptedPlayer.Prefix, StringComparison.Ordinal))));

        foreach (var shot in Directory.GetFiles(shots, "road-*.png")) File.Copy(shot, Shot(Path.GetFileNameWithoutExtension(shot)["road-".Length..]), overwrite: true);
        Assert.True(result.ExitCode == 0, result.Output);
        Assert.Contains(ScriptedPlayer.Prefix + "finished", result.Output);
        foreach (var screen in Screens) Assert.True(File.Exists(Path.Combine(shots, $"road-{screen}.png")), $"no {screen} shot");

        // The game's backend is gone with the game; the same store, opened again, answers a fresh sign-in.
        var matches = NotedResults.AllFrom(result.Output);
        Assert.Equal(2, matches.Count);
        var purchase = System.Text.RegularExpressions.Regex.Match(result.Output, @"driver: buys (\S+) id=(\d+) type=(\d+) price=(\d+)");
        Assert.True(purchase.Success, "the driver bought nothing");
        int boughtId = int.Parse(purchase.Groups[2].Value), boughtType = int.Parse(purchase.Groups[3].Value), price = int.Parse(purchase.Groups[4].Value);
        var store = Directory.GetFiles(data, "backend.db", SearchOption.AllDirectories).Single();
        using var backend = BackendHost.Start(new BackendStart(new BackendOptions { DataFolder = Path.GetDirectoryName(store)! }) { Log = _ => { } });
        using var http = new HttpClient();
        var account = await AccountReadBack.SignInAsync(http, backend.ScriptFolderUrl, User, Password);
        output.WriteLine($"noted {string.Join(", ", matches)}, bought {purchase.Groups[1].Value} for {price}, account {account}");

        Assert.Equal((matches.Sum(m => m.Kills), matches.Sum(m => m.Deaths), matches.Sum(m => m.SavedScore)), (account.Kills, account.Deaths, account.Score));
        Assert.True(matches[0].Coins > 0, "the first match earned no coins");
        Assert.Equal(1000 + matches.Sum(m => m.Coins) - price, account.Coins[0]);
        Assert.Contains($"{boughtType},{boughtId}-", account.Purchases);
        // The chosen class's loadout (the first class of the stored list) carries the bought weapon.
        using var meta = System.Text.Json.JsonDocument.Parse(account.Meta);
        string loadouts = meta.RootElement.GetProperty("rawData").GetProperty("WeaponsLoadouts").GetString()!;
        Assert.Contains(boughtId.ToString(), loadouts.Split(',')[0].Split('&'));
    }
}
