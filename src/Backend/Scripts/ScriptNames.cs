namespace Backend.Scripts;

/// <summary>The script file names the client's settings name by default.</summary>
public static class ScriptNames
{
    public const string Login = "/zq_Login.php";
    public const string Register = "/zq_Register.php";
    public const string DataBase = "/zq_DataBase.php";
    public const string Account = "/zq_Account.php";
    public const string Init = "/zq_Init.php";
    public const string Security = "/zq_Security.php";
    public const string Ranking = "/zq_Ranking.php";
    public const string BanList = "/zq_BanList.php";
    public const string Support = "/zq_Support.php";
    public const string Shop = "/zq_Shop.php";
    public const string Wallet = "/zq_Wallet.php";
    public const string Admin = "/zq_Admin.php";
    public const string Creator = "/zq_DatabaseCreator.php";
    public const string OAuth = "/zq_OAuth.php";
    /// <summary>The page the external provider sends the player back to with the code.</summary>
    public const string OAuthRedirect = "/g-oauth.php";
    /// <summary>The page the verification mail links to.</summary>
    public const string Verify = "/zq_Verify.php";
    /// <summary>The session check a relay of another process asks; never a client's script.</summary>
    public const string RelaySession = "/zq_RelaySession.php";
}
