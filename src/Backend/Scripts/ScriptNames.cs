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
    /// <summary>The page the verification mail links to.</summary>
    public const string Verify = "/zq_Verify.php";
}
