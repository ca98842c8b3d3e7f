/*
 * Runs the engine's web request against a local HttpListener and checks form encoding, error
 * statuses and single use. The constructor finds a free port, starts the listener and leaves Serve
 * looping in the background, while RunToEnd drives a request by running host frames until it is
 * done. Serve fills received before it answers, so a test may read it once its request has
 * finished.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Engine;
using Xunit;
using WebRequest = Engine.WebRequest;

namespace Engine.Tests.Web;

/// <summary>The engine's web request against a small HTTP listener on loopback.</summary>
public sealed class WebRequestTests : IDisposable
{
    readonly EngineHost host = EngineHost.ForTests();
    readonly HttpListener listener = new();
    readonly string baseUrl;
    (string Method, string Body, string? Header)? received;

    public WebRequestTests()
    {
        int port = FreePort();
        baseUrl = $"http://127.0.0.1:{port}/";
        listener.Prefixes.Add(baseUrl);
        listener.Start();
        // Not awaited: Serve returns here at its first pending await and goes on until Dispose
        // closes the listener.
        _ = Serve();
    }

    static int FreePort()
    {
        // Port 0 makes the system choose a free port. The probe must stop before the listener can
        // bind the same number.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    async Task Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            // Closing the listener during this wait throws one of the two caught exceptions, which
            // is the normal way for the loop to end.
            try { context = await listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException) { return; }
            using var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8);
            received = (context.Request.HttpMethod, await reader.ReadToEndAsync(), context.Request.Headers["X-Test"]);
            bool missing = context.Request.Url!.AbsolutePath == "/missing";
            context.Response.StatusCode = missing ? 404 : 200;
            // The ë takes two bytes in UTF-8 and the response declares no charset, so the client
            // has to decode it as UTF-8 by itself.
            var body = Encoding.UTF8.GetBytes(missing ? "no such page" : "success Zoë");
            await context.Response.OutputStream.WriteAsync(body);
            context.Response.Close();
        }
    }

    WebRequest RunToEnd(WebRequest request)
    {
        request.SendWebRequest();
        // A limit in real time, so a request that never completes fails the assertion below
        // instead of hanging the run.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!request.isDone && DateTime.UtcNow < deadline)
        {
            host.Frame();
            Thread.Sleep(1);
        }
        Assert.True(request.isDone);
        return request;
    }

    [Fact]
    public void A_form_post_arrives_url_encoded_with_its_headers_and_its_answer_is_read_whole()
    {
        var form = new WebForm();
        form.AddField("name", "a&b=c");
        form.AddField("data", "{\"k\":\"+/é\"}");
        // Serve answers 200 to any path but /missing, so this name has no effect on the result.
        var request = WebRequest.Post(baseUrl + "zq_Login.php", form);
        request.SetRequestHeader("X-Test", "yes");
        RunToEnd(request);

        Assert.Equal(WebRequestResult.Success, request.result);
        Assert.Equal((200, "success Zoë"), (request.responseCode, request.downloadText));
        Assert.Null(request.error);
        Assert.Equal("POST", received!.Value.Method);
        // Escaping & and = keeps them from splitting the value into more fields, and a bare +
        // would be read as a space. The é becomes its two UTF-8 bytes, C3 A9.
        Assert.Equal("name=a%26b%3Dc&data=%7B%22k%22%3A%22%2B%2F%C3%A9%22%7D", received.Value.Body);
        Assert.Equal("yes", received.Value.Header);
    }

    [Fact]
    public void A_status_of_400_or_more_is_a_protocol_error_that_keeps_its_body()
    {
        var request = RunToEnd(WebRequest.Get(baseUrl + "missing"));
        // An error status still counts as a complete answer: the code and body stay readable, and
        // error mentions the status as well.
        Assert.Equal(WebRequestResult.ProtocolError, request.result);
        Assert.Equal(404, request.responseCode);
        Assert.Equal("no such page", request.downloadText);
        Assert.Contains("404", request.error);
    }

    [Fact]
    public void A_request_is_sent_once()
    {
        var request = WebRequest.Get(baseUrl);
        RunToEnd(request);
        // The first send has already finished, so it is reuse that is refused, not just
        // overlapping sends.
        Assert.Throws<InvalidOperationException>(() => request.SendWebRequest());
    }

    public void Dispose()
    {
        listener.Close();
        host.Dispose();
    }
}
