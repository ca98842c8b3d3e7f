using System.Globalization;
using Xunit;

namespace Desktop.Tests;

/// <summary>
/// An account as a fresh sign-in reads it from the backend: its statistics, its coin balances, its purchase record
/// ("{type},{id}-" per item) and its metadata text.
/// </summary>
public sealed record AccountReadBack(int Kills, int Deaths, int Score, IReadOnlyList<int> Coins, string Purchases, string Meta)
{
    public static async Task<AccountReadBack> SignInAsync(HttpClient http, string scripts, string name, string password)
    {
        // A run of its own: a session id no game holds.
        string sid = Random.Shared.NextInt64(1_000_000_000_000, long.MaxValue).ToString(CultureInfo.InvariantCulture);
        using var form = new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["sid"] = sid, ["name"] = name, ["password"] = password, ["appAuth"] = "pavix", ["hash"] = LobbyEndToEndTests.Hash(name + password),
        });
        using var reply = await http.PostAsync(scripts + "zq_Login.php", form);
        string text = await reply.Content.ReadAsStringAsync();
        Assert.True(reply.IsSuccessStatusCode && text.StartsWith("success", StringComparison.Ordinal), $"sign-in of {name}: {(int)reply.StatusCode} {text}");
        var table = text.Split('\n').Skip(1).Select(l => l.TrimEnd('\r').Split('|', 2)).Where(p => p.Length == 2).ToDictionary(p => p[0], p => p[1]);
        int Number(string key) => int.Parse(table[key], CultureInfo.InvariantCulture);
        return new AccountReadBack(Number("kills"), Number("deaths"), Number("score"),
            table["coins"].Split('&').Select(c => int.Parse(c, CultureInfo.InvariantCulture)).ToList(),
            table.GetValueOrDefault("purchases", ""), table.GetValueOrDefault("meta", ""));
    }
}

/// <summary>The results a driver noted from the match's summary ("driver: results kills=.. deaths=.. score=.. coins=..").</summary>
public sealed record NotedResults(int Kills, int Deaths, int Score, int Coins)
{
    public static NotedResults From(string output) => AllFrom(output)[0];

    /// <summary>Every match's results, in the order they were played.</summary>
    public static IReadOnlyList<NotedResults> AllFrom(string output)
    {
        var matches = System.Text.RegularExpressions.Regex.Matches(output, @"driver: results kills=(\d+) deaths=(\d+) score=(-?\d+) coins=(\d+)");
        Assert.True(matches.Count > 0, "the driver noted no results:\n" + output);
        return matches.Select(m =>
        {
            int At(int i) => int.Parse(m.Groups[i].Value, CultureInfo.InvariantCulture);
            return new NotedResults(At(1), At(2), At(3), At(4));
        }).ToList();
    }

    /// <summary>The score the account gains: an all-zero match saves nothing; any other counts a score below two as one.</summary>
    public int SavedScore => Kills == 0 && Deaths == 0 && Score == 0 ? 0 : Score >= 2 ? Score : 1;
}
