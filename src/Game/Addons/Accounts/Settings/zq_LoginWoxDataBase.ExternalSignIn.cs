public sealed partial class zq_LoginWoxDataBase
{
    /// <summary>The OAuth 2 client id registered with the provider; empty turns external sign-in off.</summary>
    public string OAuthClientId = "";
    /// <summary>The provider's authorisation page, opened in the browser.</summary>
    public string OAuthAuthorizeUrl = "";
    /// <summary>The provider's token endpoint (the backend posts only to its own configured copy of it).</summary>
    public string OAuthTokenUrl = "";
    /// <summary>The provider's user-info endpoint, read with the access token.</summary>
    public string OAuthUserInfoUrl = "";

    /// <summary>The backend's page the provider sends the player back to with the code.</summary>
    public string GetOAuthRedirectUrl() => GetPhpFolder() + "g-oauth.php";
}
