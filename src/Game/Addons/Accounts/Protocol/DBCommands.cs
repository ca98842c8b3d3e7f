/// <summary>
/// Operation codes of the server scripts, sent as literal numbers in the "typ" field (DataBase, BanList) or the
/// "type" field (Account, Admin, Support). The DataBase script has no operation 5.
/// </summary>
public static class DBCommands
{
    /// <summary>
    /// Codes repeat between the groups: 1 is also ACCOUNT_CHANGE_PASSWORD, ADMIN_BAN and
    /// SUPPORT_SUBMIT_TICKET. All are plain ints, so the compiler accepts one from the wrong group.
    /// </summary>
    public const int DATABASE_UPDATE_ASSOC_VALUES = 1;
    public const int DATABASE_UPDATE_USER_IP = 2;
    public const int DATABASE_UPDATE_USER_PLAY_TIME = 3;
    public const int DATABASE_CHECK_IF_USER_EXIST = 4;
    /// <summary>
    /// Keep the jump from 4 to 6: closing it would send a coin update as 5 and a purchase as 6, the
    /// coin update's code.
    /// </summary>
    public const int DATABASE_UPDATE_USER_COINS = 6;
    public const int DATABASE_SAVE_COINS_PURCHASE = 7;
    public const int DATABASE_UPDATE_VALUE = 8;

    public const int ACCOUNT_CHANGE_PASSWORD = 1;
    public const int ACCOUNT_CHANGE_PASSWORD_VERIFICATION = 2;
    public const int ACCOUNT_CHANGE_PASSWORD_WITHOUT_V = 3;
    public const int ACCOUNT_CHANGE_NICKNAME = 4;
    public const int ACCOUNT_RESENT_VERIFICATION = 5;
    public const int ACCOUNT_DELETE_ACCOUNT = 6;

    /// <summary>
    /// Counts from 2, so the position in the list is not the code: the second entry travels as 3.
    /// </summary>
    public const int BANLIST_EXIST_IP = 2;
    public const int BANLIST_EXIST_IP_OR_NAME = 3;
    public const int BANLIST_EXIST_ACCOUNT = 4;

    public const int ADMIN_BAN = 1;
    public const int ADMIN_UNBAN = 2;
    public const int ADMIN_CHANGE_USER_STATUS = 3;
    public const int ADMIN_GET_USER_STATS = 4;
    public const int ADMIN_UPDATE_VALUES = 5;
    public const int ADMIN_GET_DB_STATS = 6;
    public const int ADMIN_TEST_EMAIL = 7;
    public const int ADMIN_CHANGE_USER_STATUS_BY_ID = 8;
    public const int ADMIN_GET_USERLIST = 9;
    /// <summary>
    /// Deleting an account is 10 here but 6 in the account group, where 6 in this group means
    /// ADMIN_GET_DB_STATS.
    /// </summary>
    public const int ADMIN_DELETE_ACCOUNT = 10;

    public const int SUPPORT_SUBMIT_TICKET = 1;
    public const int SUPPORT_CHANGE_TICKET = 2;
    public const int SUPPORT_GET_TICKETS = 3;
    public const int SUPPORT_REPLY_TICKET = 4;
    public const int SUPPORT_CLOSE_TICKET = 5;
}
