/// <summary>The provider's answer to the code exchange.</summary>
public sealed class TokenResult
{
    public string access_token = "";
    public string token_type = "";
    /// <summary>
    /// A lifetime in seconds counted from the answer, not a clock time: with 3600 the access token
    /// lasts an hour, so the moment of arrival is needed to work out its end.
    /// </summary>
    public long expires_in;
    public string scope = "";
    public string refresh_token = "";
}

/// <summary>The provider's user-info answer.</summary>
public sealed class GoogleAccountProfile
{
    public string id = "";
    public string name = "";
    public string email = "";
    public bool verified_email;
    public string given_name = "";
    public string family_name = "";
    public string picture = "";
    public string locale = "";
}
