using System.Globalization;
using Engine;
using TARQ.Runtime;

/// <summary>
/// Where the account meets the shooter: the match-end save of the local player's results and the app's usage
/// counters, the opening balances of a new account, and the friend list's save.
/// </summary>
public static class zq_PavixTARQ
{
    /// <summary>Saves the local network player's match; overrideScore −1 takes its score property.</summary>
    public static void SaveLocalPlayerKDS(Action<bool>? callback, int overrideScore = -1)
    {
        Log.Info(" SaveLocalPlayerKDS");
        var player = zq_VelorNetwork.LocalPlayer;
        int score = overrideScore != -1 ? overrideScore : player?.GetPlayerScore() ?? 0;
        SaveMatch(player?.GetKills() ?? 0, player?.GetDeaths() ?? 0, score, callback);
    }

    /// <summary>
    /// Adds one match to the record, once a match (the match end and the leave both ask), and sends the
    /// record's totals when an account is signed in. Nothing is added or sent for an all-zero match.
    /// </summary>
    public static void SaveMatch(int kills, int deaths, int score, Action<bool>? callback)
    {
        if (zq_DataBase.Instance is not { } holder) return;
        if (holder.MatchSaved)
        {
            Log.Info("This match is already in the account.");
            return;
        }
        var record = holder.LocalUser;
        string matchId = holder.MatchId;
        if (!SendNewData(record, kills, deaths, score)) return;
        holder.MarkMatchSaved();
        SendUsageEvents(record);
        if (!zq_DataBase.IsUserLogged) return;

        // Totals, not differences: a save that is lost is made good by the next one.
        var batch = new PavixUpdateFields();
        batch.AddField("kills", record.Kills);
        batch.AddField("deaths", record.Deaths);
        batch.AddField("score", record.Score);
        batch.AddField(" NumOfAppOpened", record.NumOfAppOpened);
        batch.AddField("NumOfDiamondRecharges", record.NumOfDiamondRecharges);
        batch.AddField("NumOfRewarAdsWatched", record.NumOfRewarAdsWatched);
        batch.AddField("NumOfReviveAdsPlayed", record.NumOfReviveAdsPlayed);
        batch.AddField("NumOfMultiModePlayed", record.NumOfMultiModePlayed);
        batch.AddField("NumOfSingleModePlayed", record.NumOfSingleModePlayed);
        batch.AddField("NumOfWins", record.NumOfWins);
        batch.AddField("NumOfItemPurchases", record.NumOfItemPurchases);
        batch.AddField("NumOfWalletLogin", record.NumOfWalletLogin);
        holder.UpdateUserData(batch, callback, matchId);
    }

    /// <summary>One attribution event per usage counter, with the record's new value.</summary>
    static void SendUsageEvents(LoginUserInfo record)
    {
        if (OberinManager.Instance is not { } attribution) return;
        foreach (var (name, value) in new[]
                 {
                     (OberinEvents.NumOfAppOpened, record.NumOfAppOpened), (OberinEvents.NumOfDiamondRecharges, record.NumOfDiamondRecharges),
                     (OberinEvents.NumOfRewarAdsWatched, record.NumOfRewarAdsWatched), (OberinEvents.NumOfReviveAdsPlayed, record.NumOfReviveAdsPlayed),
                     (OberinEvents.NumOfMultiModePlayed, record.NumOfMultiModePlayed), (OberinEvents.NumOfSingleModePlayed, record.NumOfSingleModePlayed),
                     (OberinEvents.NumOfWins, record.NumOfWins), (OberinEvents.NumOfItemPurchases, record.NumOfItemPurchases),
                 })
            attribution.SendLevelAchievedEvent(name, value.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Adds one match and the app's usage counters to the record; false, changing nothing, when kills, deaths
    /// and score are all 0. A score below 2 counts as 1. The counters move into the record and start again at 0,
    /// so no event is counted twice; sign-ins are counted in the record when they happen, so they are not added.
    /// </summary>
    public static bool SendNewData(LoginUserInfo record, int kills, int deaths, int score)
    {
        if (kills == 0 && deaths == 0 && score == 0) return false;
        record.Deaths += deaths;
        record.Score += score > 1 ? score : 1;
        record.Kills += kills;
        if (BundleManager.Singleton?.gameData is { } app)
        {
            record.NumOfDiamondRecharges += app.NumOfDiamondRecharges;
            record.NumOfRewarAdsWatched += app.NumOfRewarAdsWatched;
            record.NumOfReviveAdsPlayed += app.NumOfReviveAdsPlayed;
            record.NumOfMultiModePlayed += app.NumOfMultiModePlayed;
            record.NumOfSingleModePlayed += app.NumOfSingleModePlayed;
            record.NumOfWins += app.NumOfWins;
            record.NumOfItemPurchases += app.NumOfItemPurchases;
            app.ResetSessionCounters();
        }
        return true;
    }

    /// <summary>Every coin's opening balance, in coin order, joined by "&amp;".</summary>
    public static string GetLocalUserInitialCoins() =>
        string.Join("&", zq_TARQ.Coins.GetAllCoins().Select(c => c.InitialCoins.ToString(CultureInfo.InvariantCulture)));

    /// <summary>Saves the "/"-joined friend names.</summary>
    public static void SaveFriendList(string friends, Action? callback) => zq_DataBase.Instance?.SaveValue("friends", friends, callback, true);
}
