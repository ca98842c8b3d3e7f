/// <summary>One account as the admin list and the admin searches give it (JSON, member names as below).</summary>
public sealed class PavixDatabaseUser
{
    public int id;
    public string name = "";
    public string nick = "";
    public string walletname = "";
    public string walletid = "";
    public string walletpwd = "";
    public string pkey = "";
    public int kills;
    public int deaths;
    public int score;
    /// <summary>
    /// Balances as one text, which ParseCoins splits at "&amp;": with two currencies, "5&amp;20"
    /// becomes 5 in slot 0 and 20 in slot 1.
    /// </summary>
    public string coins = "";
    public string purchases = "";
    public string meta = "";
    public string clan = "";
    public string clan_invitations = "";
    public int playtime;
    public string email = "";
    public int active;
    public string ip = "";
    public string friends = "";
    public int status;
    public string verify = "";
    public string user_date = "";
    public int numOfAppOpened;
    public int numOfDiamondRecharges;
    public int numOfRewarAdsWatched;
    public int numOfReviveAdsPlayed;
    public int numOfMultiModePlayed;
    public int numOfSingleModePlayed;
    public int numOfWins;
    public int numOfItemPurchases;
    public int numOfWalletLogin;

    /// <summary>
    /// Builds a fresh account record, so later changes to it do not come back to this row. Email,
    /// friends, metadata and the clan columns are not carried over: FriendList stays empty and
    /// metaData stays null.
    /// </summary>
    public LoginUserInfo ToLoginUserInfo()
    {
        var info = new LoginUserInfo
        {
            ID = id, NickName = nick, LoginName = name,
            walletname = walletname, walletid = walletid, walletpwd = walletpwd, pkey = pkey,
            Kills = kills, Deaths = deaths, Score = score,
            Coins = LoginUserInfo.ParseCoins(coins), IP = ip, PlayTime = playtime, Role = GetRole(),
            NumOfAppOpened = numOfAppOpened, NumOfDiamondRecharges = numOfDiamondRecharges, NumOfRewarAdsWatched = numOfRewarAdsWatched,
            NumOfReviveAdsPlayed = numOfReviveAdsPlayed, NumOfMultiModePlayed = numOfMultiModePlayed, NumOfSingleModePlayed = numOfSingleModePlayed,
            NumOfWins = numOfWins, NumOfItemPurchases = numOfItemPurchases, NumOfWalletLogin = numOfWalletLogin,
            ShopData = new zq_ShopUserData(),
        };
        // The record has no field for the date; this puts it into rawData, where UserDate reads it
        // back.
        info.SetUserDate(user_date);
        // SetRawData reads from a table, so the column is wrapped in one with that single key.
        // JSON can set purchases to null despite its initializer, and the empty text then gives an
        // empty list.
        info.ShopData.SetRawData(new Dictionary<string, string> { ["purchases"] = purchases ?? "" });
        return info;
    }

    /// <summary>Every entry ends with "-", so the empty part after the last one is not a purchase.</summary>
    public int GetPurchasesCount() => string.IsNullOrEmpty(purchases) ? 0 : purchases.Split('-', StringSplitOptions.RemoveEmptyEntries).Length;

    public string GetPlaytimeString() => zq_DataBaseUtils.TimeFormat(playtime);

    public PavixAccountRoleRef GetRole() => new(status);
}

/// <summary>A page of the admin user list and the number of accounts in all.</summary>
public sealed class PavixDatabaseUserList
{
    public List<PavixDatabaseUser> users = new();
    public int total;

    /// <summary>
    /// Rounds up, so a partly filled last page counts: 101 accounts at 50 per page give 150 / 50 =
    /// 3, 100 give 149 / 50 = 2. A page size of zero or less returns 0 before the division.
    /// </summary>
    public int GetPagesCount(int perPage) => perPage <= 0 ? 0 : (total + perPage - 1) / perPage;
}
