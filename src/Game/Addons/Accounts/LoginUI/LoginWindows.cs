/// <summary>Positions of the login interface's windows that the sign-in flows open.</summary>
public static class LoginWindows
{
    public const int SignIn = 0;
    public const int Register = 1;
    public const int NotVerified = 2;
    public const int Summary = 3;
    public const int RegisterDone = 4;
    public const int ChangePassword = 5;
    public const int RequestResetKey = 6;
    public const int EnterResetKey = 7;
    public const int NickInput = 8;
    public const int Locked = 9;
    public const int DeleteAccount = 10;
}
