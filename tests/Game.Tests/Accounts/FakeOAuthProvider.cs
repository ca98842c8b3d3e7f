/*
 * Answers HTTP requests from a background loop that takes them one at a time, from construction
 * until disposal. Answer notes a request before judging it, then picks the endpoint by path. Two
 * dictionaries link the steps: authorising stores a code with its redirect address, the token step
 * uses up that code and stores a token, and the user-info step looks the token up. Because
 * requests are served in turn, a slow one holds up those behind it.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using System.Web;

namespace Game.Tests.Accounts;

/// <summary>
/// An OAuth 2 provider on loopback that speaks the authorisation-code protocol: the authorise page redirects to
/// the redirect address with a code and the state; the token endpoint trades a code once, for the right client
/// id, secret and redirect address; the user-info endpoint answers to the bearer token. With no endpoints it is
/// a trap that only counts what reaches it.
/// </summary>
sealed class FakeOAuthProvider : IDisposable
{
    /// <summary>
    /// Public so that a test can give the backend the same pair; the token endpoint compares both
    /// exactly.
    /// </summary>
    public const string ClientId = "game-client";
    public const string ClientSecret = "provider-secret-4711";

    readonly HttpListener listener = new();
    readonly ConcurrentDictionary<string, string> codes = new();   // code -> redirect address
    /// <summary>
    /// Maps an access token to the subject it was issued for.
    /// </summary>
    readonly ConcurrentDictionary<string, string> tokens = new();
    readonly ConcurrentQueue<string> seen = new();
    /// <summary>
    /// Has 21 digits, more than a 64-bit integer can hold, so the id must be handled as text
    /// throughout.
    /// </summary>
    public string Subject = "108234567890123456789";
    public string Email = "scout@example.test";

    /// <summary>
    /// The listener is started before the loop, so a request sent right after construction is not
    /// refused.
    /// </summary>
    public FakeOAuthProvider()
    {
        int port = FreePort();
        BaseUrl = $"http://127.0.0.1:{port}";
        listener.Prefixes.Add(BaseUrl + "/");
        listener.Start();
        _ = Task.Run(Serve);
    }

    public string BaseUrl { get; }
    public string AuthorizeUrl => BaseUrl + "/o/oauth2/v2/auth";
    public string TokenUrl => BaseUrl + "/token";
    public string UserInfoUrl => BaseUrl + "/userinfo/v2/me";

    /// <summary>Every request that reached it: method, path and body.</summary>
    public IReadOnlyCollection<string> Seen => seen;

    /// <summary>
    /// Stopping the listener makes the pending wait throw, and that is the normal way out. An error
    /// while answering becomes a 500, and the response is closed in every case, or the caller would
    /// wait on it.
    /// </summary>
    async Task Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try { context = await listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            try { Answer(context); }
            catch (Exception) { context.Response.StatusCode = 500; }
            finally { context.Response.Close(); }
        }
    }

    void Answer(HttpListenerContext context)
    {
        var request = context.Request;
        // The stream can be read only once, so the text is kept for both the record and the token
        // endpoint.
        string body = new StreamReader(request.InputStream, Encoding.UTF8).ReadToEnd();
        // Recorded ahead of all checks, so that requests which are then refused still appear in
        // Seen.
        seen.Enqueue($"{request.HttpMethod} {request.Url!.AbsolutePath} {request.Url.Query} {body} {request.Headers["Authorization"]}");
        var response = context.Response;
        switch (request.Url.AbsolutePath)
        {
            case "/o/oauth2/v2/auth":
            {
                var query = HttpUtility.ParseQueryString(request.Url.Query);
                if (query["client_id"] != ClientId || query["response_type"] != "code" || string.IsNullOrEmpty(query["redirect_uri"]))
                {
                    response.StatusCode = 400;
                    return;
                }
                string code = "4/" + Guid.NewGuid().ToString("N");
                // Remembered because the token request has to name the same redirect address.
                codes[code] = query["redirect_uri"]!;
                response.StatusCode = 302;
                // The code contains a slash and is escaped, so "4/" travels as "4%2F". The state
                // goes back as it came, or empty if there was none.
                response.RedirectLocation = query["redirect_uri"] + "?code=" + Uri.EscapeDataString(code) + "&state=" + Uri.EscapeDataString(query["state"] ?? "");
                return;
            }
            case "/token":
            {
                var form = HttpUtility.ParseQueryString(body);
                // A missing code becomes an empty string, which no issued code equals, so it ends
                // in a 400. In the test below, the order matters: a wrong secret stops before
                // TryRemove and leaves the code usable, while a wrong redirect address is noticed
                // after it and uses the code up.
                string code = form["code"] ?? "";
                // A code trades once, and only with the secret and the redirect address it was issued for.
                if (request.HttpMethod != "POST" || form["grant_type"] != "authorization_code" || form["client_id"] != ClientId
                    || form["client_secret"] != ClientSecret || !codes.TryRemove(code, out var redirect) || redirect != form["redirect_uri"])
                {
                    Json(response, 400, new { error = "invalid_grant" });
                    return;
                }
                string token = "ya29." + Guid.NewGuid().ToString("N");
                // Binds the token to the subject of this moment, so changing Subject later does
                // not alter tokens already given out.
                tokens[token] = Subject;
                Json(response, 200, new { access_token = token, token_type = "Bearer", expires_in = 3599, scope = "email profile" });
                return;
            }
            case "/userinfo/v2/me":
            {
                string auth = request.Headers["Authorization"] ?? "";
                // Seven is the length of "Bearer " with its blank; the rest is the token. A token
                // that was never issued gets the same 401 as a missing header.
                if (!auth.StartsWith("Bearer ", StringComparison.Ordinal) || !tokens.TryGetValue(auth[7..], out var subject))
                {
                    Json(response, 401, new { error = "invalid_token" });
                    return;
                }
                Json(response, 200, new { id = subject, email = Email, verified_email = true, name = "Scout", given_name = "Scout", family_name = "", picture = "", locale = "en" });
                return;
            }
            default:
                response.StatusCode = 404;
                return;
        }
    }

    /// <summary>
    /// Status and content type are set before the body, because the headers go out with the first
    /// bytes written.
    /// </summary>
    static void Json(HttpListenerResponse response, int status, object value)
    {
        response.StatusCode = status;
        response.ContentType = "application/json";
        var bytes = JsonSerializer.SerializeToUtf8Bytes(value);
        response.OutputStream.Write(bytes);
    }

    /// <summary>
    /// Port 0 lets the system pick a free port. The probe socket is closed on return, which frees
    /// the port for the listener.
    /// </summary>
    static int FreePort()
    {
        using var socket = new TcpListener(IPAddress.Loopback, 0);
        socket.Start();
        return ((IPEndPoint)socket.LocalEndpoint).Port;
    }

    /// <summary>
    /// Stopping ends the wait in Serve, and with it the background loop.
    /// </summary>
    public void Dispose()
    {
        listener.Stop();
        listener.Close();
    }
}
