/*
 * Sends one web request through a process-wide HTTP client and hands back the status with the
 * whole body read into memory. Each call has its own deadline, linked to the caller's token, and
 * failures are sorted by exception type, which WebRequest.Finish turns into its result.
 */
namespace Engine;

/// <summary>The real transport: one shared HTTP client for the whole process.</summary>
public sealed class HttpWebTransport : IWebTransport
{
    // One client for the process: a client per request would leave a socket behind each time.
    static readonly HttpClient client = new(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
    {
        // The deadline in SendAsync is the only limit; the client's own default would cut off
        // longer time-outs.
        Timeout = Timeout.InfiniteTimeSpan,
    };

    public async Task<WebResponseMessage> SendAsync(WebRequestMessage request, TimeSpan timeout, CancellationToken cancel)
    {
        using var message = new HttpRequestMessage(new HttpMethod(request.Method), request.Url);
        if (request.Form is { } form) message.Content = new FormUrlEncodedContent(form);
        foreach (var (name, value) in request.Headers)
            if (!message.Headers.TryAddWithoutValidation(name, value)) message.Content?.Headers.TryAddWithoutValidation(name, value);

        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        deadline.CancelAfter(timeout);
        try
        {
            // Returning at the headers lets a body that breaks off be told apart, as IOException,
            // from no answer.
            using var response = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, deadline.Token).ConfigureAwait(false);
            byte[] body;
            try { body = await response.Content.ReadAsByteArrayAsync(deadline.Token).ConfigureAwait(false); }
            catch (HttpRequestException e) { throw new IOException(e.Message, e); }
            return new WebResponseMessage((int)response.StatusCode, body);
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            throw new HttpRequestException("Request timeout");
        }
    }
}
