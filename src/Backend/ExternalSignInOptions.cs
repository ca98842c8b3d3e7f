namespace Backend;

/// <summary>
/// The OAuth 2 provider the backend exchanges codes with. The client secret lives only here; the code exchange
/// posts only to <see cref="TokenUrl"/>, whatever address the client names.
/// </summary>
public sealed class ExternalSignInOptions
{
    /// <summary>The "appAuth" name of the provider's sign-ins and the accounts it makes.</summary>
    public string Provider { get; set; } = "google";
    public string ClientId { get; set; } = "";
    public string ClientSecret { get; set; } = "";
    public string TokenUrl { get; set; } = "";
    public string UserInfoUrl { get; set; } = "";
    /// <summary>How long a code waits for its client at the redirect page, and a verified id for its sign-in.</summary>
    public int GrantMinutes { get; set; } = 10;

    public bool Enabled => ClientId.Length > 0 && TokenUrl.Length > 0 && UserInfoUrl.Length > 0;
}
