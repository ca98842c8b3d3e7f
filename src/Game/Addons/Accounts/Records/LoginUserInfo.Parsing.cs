using System.Globalization;
using Engine;
using TARQ.Runtime;

public sealed partial class LoginUserInfo
{
    static readonly string[] RequiredKeys = ["name", "nick", "kills", "deaths", "score", "playtime", "status", "id", "friends", "coins", "ip", "meta"];

    /// <summary>
    /// The key/value table of a sign-in reply: a first line with "success", then "key|value" lines. False, with
    /// the reason, for a reply that is not one (no "success", a line without "|", a key given twice).
    /// </summary>
    public static bool TryReadSignInReply(string readable, out Dictionary<string, string> table, out string problem)
    {
        table = new Dictionary<string, string>(StringComparer.Ordinal);
        var lines = (readable ?? "").Split('\n');
        if (!lines[0].Contains("success", StringComparison.Ordinal))
        {
            problem = "not a sign-in reply";
            return false;
        }
        for (int i = 1; i < lines.Length; i++)
        {
            var line = lines[i].TrimEnd('\r');
            if (line.Length == 0) continue;
            var parts = line.Split('|');
            if (parts.Length < 2)
            {
                problem = $"line {i + 1} of the sign-in reply has no value";
                return false;
            }
            if (!table.TryAdd(parts[0], parts[1]))
            {
                problem = $"the sign-in reply gives '{parts[0]}' twice";
                return false;
            }
        }
        problem = "";
        return true;
    }

    /// <summary>
    /// Fills the record from the sign-in table. False, with the reason, when a required key is missing or the id
    /// is not a number; the record must not be used then.
    /// </summary>
    public bool ParseFullData(Dictionary<string, string> table, out string problem)
    {
        foreach (var key in RequiredKeys)
            if (!table.ContainsKey(key))
            {
                problem = $"the sign-in reply has no '{key}'";
                return false;
            }
        if (!int.TryParse(table["id"], NumberStyles.Integer, CultureInfo.InvariantCulture, out int id))
        {
            problem = "the sign-in reply's id is not a number";
            return false;
        }

        rawData = table;
        LoginName = table["name"];
        NickName = table["nick"];
        if (table.TryGetValue("walletname", out var text)) walletname = text;
        if (table.TryGetValue("walletid", out text)) walletid = text;
        if (table.TryGetValue("walletpwd", out text)) walletpwd = text;
        if (table.TryGetValue("pkey", out text)) pkey = text;
        Kills = zq_DataBaseUtils.ToInt(table["kills"]);
        Deaths = zq_DataBaseUtils.ToInt(table["deaths"]);
        Score = zq_DataBaseUtils.ToInt(table["score"]);
        PlayTime = zq_DataBaseUtils.ToInt(table["playtime"]);
        Role = new PavixAccountRoleRef(zq_DataBaseUtils.ToInt(table["status"]));
        ID = id;
        SetFriends(table["friends"]);
        ReadCounter(table, " NumOfAppOpened", ref NumOfAppOpened);
        ReadCounter(table, "NumOfDiamondRecharges", ref NumOfDiamondRecharges);
        ReadCounter(table, "NumOfRewarAdsWatched", ref NumOfRewarAdsWatched);
        ReadCounter(table, "NumOfReviveAdsPlayed", ref NumOfReviveAdsPlayed);
        ReadCounter(table, "NumOfMultiModePlayed", ref NumOfMultiModePlayed);
        ReadCounter(table, "NumOfSingleModePlayed", ref NumOfSingleModePlayed);
        ReadCounter(table, "NumOfWins", ref NumOfWins);
        ReadCounter(table, "NumOfItemPurchases", ref NumOfItemPurchases);
        ReadCounter(table, "NumOfWalletLogin", ref NumOfWalletLogin);
        Coins = ParseCoins(table["coins"]);
        SavedIP = table["ip"];
        ShopData = new zq_ShopUserData();
        ShopData.SetRawData(table);
        ReadMetaData(table["meta"]);
        problem = "";
        return true;
    }

    static void ReadCounter(Dictionary<string, string> table, string key, ref int counter)
    {
        if (table.TryGetValue(key, out var text)) counter = zq_DataBaseUtils.ToInt(text);
    }

    void ReadMetaData(string json)
    {
        metaData = new zq_UserMetaData();
        metaDataUnreadable = false;
        if (string.IsNullOrEmpty(json)) return;
        if (zq_UserMetaData.FromJson(json) is { } meta) metaData = meta;
        else
        {
            Log.Warning("The account's metadata could not be read; it is kept on the server until it reads again.");
            metaDataUnreadable = true;
        }
    }

    /// <summary>
    /// Balances from the coin text: with "&amp;", one slot per currency of the game (more when the text has more
    /// parts), part i into slot i; without, one slot with the whole text.
    /// </summary>
    public static List<int> ParseCoins(string text)
    {
        text ??= "";
        if (!text.Contains('&')) return [zq_DataBaseUtils.ToInt(text)];
        var parts = text.Split('&');
        int currencies = zq_GameData.Instance?.gameCoins.Count ?? 0;
        var coins = Enumerable.Repeat(0, Math.Max(currencies, parts.Length)).ToList();
        for (int i = 0; i < parts.Length; i++)
            if (parts[i].Length > 0) coins[i] = zq_DataBaseUtils.ToInt(parts[i]);
        return coins;
    }
}
