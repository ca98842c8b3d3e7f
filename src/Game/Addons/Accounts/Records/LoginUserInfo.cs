using System.Text.Json.Serialization;

/// <summary>
/// The signed-in player's account record: identity, statistics, balances, usage counters, wallet fields,
/// metadata, friends, role and purchases. Built from the sign-in reply (LoginUserInfo.Parsing.cs), owned by the
/// account holder for the session and changed in place by its operations.
/// </summary>
public sealed partial class LoginUserInfo
{
    public int ID;
    public string LoginName = "";
    public string NickName = "";
    public int Kills;
    public int Deaths;
    public int Score;
    public int NumOfAppOpened;
    public int NumOfDiamondRecharges;
    public int NumOfRewarAdsWatched;
    public int NumOfReviveAdsPlayed;
    public int NumOfMultiModePlayed;
    public int NumOfSingleModePlayed;
    public int NumOfWins;
    public int NumOfItemPurchases;
    public int NumOfWalletLogin;
    public string walletname = "";
    public string walletid = "";
    // The wallet's secrets stay in memory: the guest copy on disk never holds them.
    [JsonIgnore] public string walletpwd = "";
    [JsonIgnore] public string pkey = "";
    public List<int> Coins = new();
    public int PlayTime;
    public string IP = "";
    public string SavedIP = "";
    public zq_UserMetaData? metaData;
    public List<string> FriendList = new();
    [JsonIgnore] public PavixAccountRoleRef Role = new();
    /// <summary>Every key and value of the sign-in reply, as received.</summary>
    [JsonIgnore] public Dictionary<string, string> rawData = new();
    public AuthenticationType authenticationType;
    public zq_ShopUserData? ShopData;

    /// <summary>The metadata column could not be read at sign-in, so saving the empty metadata would erase it.</summary>
    [JsonIgnore] public bool metaDataUnreadable;

    public void SetFriends(string line)
    {
        if (string.IsNullOrEmpty(line)) return;
        FriendList = line.Split('/').ToList();
    }

    /// <summary>Sets a balance; a coin id past the end of the list grows it with zeros.</summary>
    public void SetCoinLocally(int coinID, int amount)
    {
        if (coinID < 0) return;
        while (Coins.Count <= coinID) Coins.Add(0);
        Coins[coinID] = amount;
    }

    public string UserDate => rawData.TryGetValue("user_date", out var date) ? date : "";

    public void SetUserDate(string date) => rawData["user_date"] = date;

    public bool HaveModerationRights() => Role.Role is { HasModerationRights: true };

    public string GetStatusPrefix() => zq_LoginWoxDataBase.Instance is { showStatusPrefix: true } && Role.Role is { } role ? role.GetRolePrefix() : "";

    public bool HaveAClan() => false;
}
