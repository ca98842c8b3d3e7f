namespace Backend.Protocol;

/// <summary>The DataBase script's operations, read from its "typ" field (5 is not one).</summary>
public static class DataBaseTyp
{
    public const int UpdateBatch = 1;
    public const int UpdateIp = 2;
    public const int PlayTime = 3;
    public const int UserExists = 4;
    public const int Coins = 6;
    public const int CoinPurchase = 7;
    public const int SaveValue = 8;
}

/// <summary>The Account script's operations, read from its "type" field.</summary>
public static class AccountType
{
    public const int ChangePassword = 1;
    public const int SendResetKey = 2;
    public const int ResetPassword = 3;
    public const int ChangeNick = 4;
    public const int ResendVerification = 5;
    public const int DeleteAccount = 6;
}



/// <summary>The Admin script's operations, read from its "type" field.</summary>
public static class AdminType
{
    public const int Ban = 1;
    public const int Restore = 2;
    public const int ChangeRole = 3;
    public const int LookUp = 4;
    public const int ResetStatistics = 5;
    public const int DatabaseStatistics = 6;
    public const int UserList = 9;
}
