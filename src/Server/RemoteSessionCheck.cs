using System.Net;
using Backend.Scripts;
using Multiplayer;

namespace Server;

/// <summary>
/// The session check of a relay whose account backend runs in another process: each connecting account is
/// asked over HTTP, with the relay secret, at the backend's relay script. Anything but the backend's yes or no
/// (a wrong secret, an error, no answer) refuses the connection: a relay that cannot check lets nobody in.
/// </summary>
public sealed class RemoteSessionCheck(HttpClient http, Uri scriptFolder, string secret, INetLog log)
{
    public const string Unavailable = "The session check is unavailable.";

    private readonly Uri _script = new(scriptFolder, ScriptNames.RelaySession.TrimStart('/'));

    public Uri Script => _script;

    public async Task<string?> RefusalAsync(string? sid, string? accountId, string? nick)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, _script)
        {
            Content = new FormUrlEncodedContent([new("sid", sid ?? ""), new("userId", accountId ?? ""), new("nick", nick ?? "")]),
        };
        request.Headers.Add(RelaySessionScript.SecretHeader, secret);
        try
        {
            using var reply = await http.SendAsync(request);
            string body = await reply.Content.ReadAsStringAsync();
            if (reply.StatusCode == HttpStatusCode.OK && body == "ok") return null;
            if (reply.StatusCode == HttpStatusCode.Forbidden) return body.Length > 0 ? body : "Refused by the account backend.";
            log.Warning($"The account backend's session check answered {(int)reply.StatusCode}; the connection is refused.");
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            log.Warning($"The account backend's session check did not answer ({e.Message}); the connection is refused.");
        }
        return Unavailable;
    }
}
