/// <summary>The credentials of one sign-in attempt (own, or from an external provider).</summary>
public sealed class CustomAuthCredentials
{
    public string UserName = "";
    public string NickName = "";
    /// <summary>The provider's stable user id, or the password of an own sign-in.</summary>
    public string UniqueID = "";
    public string Email = "";
    public AuthenticationType authenticationType;
    public bool RequireNickName = true;

    public string GetUniquePassword() => zq_DataBaseUtils.ReverseChars(UniqueID);
}
