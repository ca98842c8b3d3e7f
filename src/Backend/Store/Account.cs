namespace Backend.Store;

/// <summary>One account: identity, statistics, counters, wallet fields and the free-form columns the client writes.</summary>
public sealed class Account
{
    public int Id { get; set; }
    public string Name { get; set; } = "";
    /// <summary>The name upper-cased: names are unique whatever their letter case.</summary>
    public string NameKey { get; set; } = "";
    public string Nick { get; set; } = "";
    public string NickKey { get; set; } = "";
    public string PasswordHash { get; set; } = "";
    /// <summary>Empty when the account was made without an address.</summary>
    public string Email { get; set; } = "";
    public bool Verified { get; set; }
    /// <summary>The external provider the account signs in with ("google"); empty for own credentials.</summary>
    public string Provider { get; set; } = "";
    /// <summary>SHA-256 of the key in the verification mail; empty once verified.</summary>
    public string VerifyKeyHash { get; set; } = "";
    /// <summary>Position of the account's role in the client's role list (0 is the first role).</summary>
    public int Status { get; set; }
    public string Ip { get; set; } = "";
    /// <summary>The device id the client reported at its last ban check from the sign-in address; empty when unknown.</summary>
    public string DeviceId { get; set; } = "";
    /// <summary>Unix milliseconds.</summary>
    public long CreatedAt { get; set; }

    public int Kills { get; set; }
    public int Deaths { get; set; }
    public int Score { get; set; }
    /// <summary>Minutes.</summary>
    public int PlayTime { get; set; }

    public int NumOfAppOpened { get; set; }
    public int NumOfDiamondRecharges { get; set; }
    public int NumOfRewarAdsWatched { get; set; }
    public int NumOfReviveAdsPlayed { get; set; }
    public int NumOfMultiModePlayed { get; set; }
    public int NumOfSingleModePlayed { get; set; }
    public int NumOfWins { get; set; }
    public int NumOfItemPurchases { get; set; }
    public int NumOfWalletLogin { get; set; }

    public string WalletName { get; set; } = "";
    public string WalletId { get; set; } = "";
    public string WalletPwd { get; set; } = "";
    public string PKey { get; set; } = "";

    public string Meta { get; set; } = "";
    public string Friends { get; set; } = "";
    public string Purchases { get; set; } = "";
}
