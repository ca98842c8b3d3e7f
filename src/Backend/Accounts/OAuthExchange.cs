/*
 * Trades an authorization code for an access token, then uses that token to ask the provider who
 * the user is. ExchangeAsync makes the two calls in that order and stops at the first failure,
 * with ReadString picking single members out of both JSON replies. A refusal or unusable reply
 * comes back as an Outcome, while a transport error from HttpClient reaches the caller as an
 * exception.
 */
using System.Net.Http.Headers;
using System.Text.Json;

namespace Backend.Accounts;

/// <summary>
/// The code exchange with the provider and the read of the user's id. Only the configured token and user-info
/// endpoints are ever called; the client secret is added here and never leaves the backend.
/// </summary>
public sealed class OAuthExchange(HttpClient http, BackendContext context)
{
    /// <summary>
    /// Subject is non-null only when Status is 200; Body is then the provider's raw token reply,
    /// otherwise a short message.
    /// </summary>
    public sealed record Outcome(int Status, string Body, string? Subject, string Email);

    public async Task<Outcome> ExchangeAsync(string code, string redirectUri)
    {
        var provider = context.Options.ExternalSignIn;
        using var tokenReply = await http.PostAsync(provider.TokenUrl, new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["code"] = code,
            ["client_id"] = provider.ClientId,
            ["client_secret"] = provider.ClientSecret,
            ["redirect_uri"] = redirectUri,
            ["grant_type"] = "authorization_code",
        }));
        string body = await tokenReply.Content.ReadAsStringAsync();
        // The provider's own status is kept here, so its 400 stays 400, while the unusable replies
        // below become 502.
        if (!tokenReply.IsSuccessStatusCode) return new Outcome((int)tokenReply.StatusCode, "The provider refused the code.", null, "");
        string? accessToken = ReadString(body, "access_token");
        if (string.IsNullOrEmpty(accessToken)) return new Outcome(502, "The provider's answer holds no access token.", null, "");

        using var request = new HttpRequestMessage(HttpMethod.Get, provider.UserInfoUrl);
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", accessToken);
        using var infoReply = await http.SendAsync(request);
        string info = await infoReply.Content.ReadAsStringAsync();
        // "sub" is read only when "id" gives null; an empty "id" still ends in the 502 below.
        string? subject = infoReply.IsSuccessStatusCode ? ReadString(info, "id") ?? ReadString(info, "sub") : null;
        if (string.IsNullOrEmpty(subject)) return new Outcome(502, "The provider did not name the user.", null, "");
        return new Outcome(200, body, subject, ReadString(info, "email") ?? "");
    }

    private static string? ReadString(string json, string member)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            // A number keeps its raw text, so 123 yields "123"; a missing member or other kind
            // yields null.
            return doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty(member, out var value)
                ? value.ValueKind == JsonValueKind.String ? value.GetString() : value.ValueKind == JsonValueKind.Number ? value.GetRawText() : null
                : null;
        }
        catch (JsonException) { return null; }
    }
}
