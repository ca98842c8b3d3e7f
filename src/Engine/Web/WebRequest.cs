using System.Text;

namespace Engine;

/// <summary>
/// One HTTP exchange, the engine's only door to the web. It is sent on a worker and finishes on the main
/// thread, through the main-thread queue, so a routine can yield it and read the answer on a later frame.
/// </summary>
public sealed class WebRequest : IAsyncWait, IDisposable
{
    /// <summary>What carries requests; tests put a scripted one here.</summary>
    public static IWebTransport Transport { get; set; } = new HttpWebTransport();

    public static TimeSpan DefaultTimeout { get; set; } = TimeSpan.FromSeconds(30);

    readonly List<KeyValuePair<string, string>> headers = new();
    CancellationTokenSource? cancel;
    bool disposed;
    byte[] body = [];
    string? text;

    public string method { get; }
    public string url { get; }
    public WebForm? form { get; }
    public TimeSpan timeout { get; set; } = DefaultTimeout;

    public bool isDone { get; private set; }
    public WebRequestResult result { get; private set; } = WebRequestResult.InProgress;
    /// <summary>The HTTP status; 0 when no answer came.</summary>
    public long responseCode { get; private set; }
    /// <summary>Why the exchange failed; null when it succeeded.</summary>
    public string? error { get; private set; }
    public byte[] data => body;
    /// <summary>The body read as UTF-8.</summary>
    public string downloadText => text ??= Encoding.UTF8.GetString(body);

    WebRequest(string method, string url, WebForm? form)
    {
        this.method = method;
        this.url = url;
        this.form = form;
    }

    public static WebRequest Post(string url, WebForm form) => new("POST", url, form);

    public static WebRequest Get(string url) => new("GET", url, null);

    public void SetRequestHeader(string name, string value) => headers.Add(new(name, value));

    /// <summary>Starts the exchange; yield the request (or poll isDone) for the answer.</summary>
    public WebRequest SendWebRequest()
    {
        if (cancel != null) throw new InvalidOperationException("A web request is sent once.");
        cancel = new CancellationTokenSource();
        var queue = World.Current.MainThread;
        var message = new WebRequestMessage(method, url, form?.Fields.ToArray(), headers.ToArray());
        Task<WebResponseMessage> exchange;
        try { exchange = Transport.SendAsync(message, timeout, cancel.Token); }
        catch (Exception e) { exchange = Task.FromException<WebResponseMessage>(e); }
        // An answer that is already there is queued at once, so it arrives on the very next frame.
        exchange.ContinueWith(t => queue.Post(() => Finish(t.IsCompletedSuccessfully ? t.Result : null, t.Exception?.InnerException ?? (t.IsCanceled ? new OperationCanceledException() : null))),
            CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return this;
    }

    void Finish(WebResponseMessage? response, Exception? failure)
    {
        if (isDone || disposed) return;
        if (response != null)
        {
            responseCode = response.StatusCode;
            body = response.Body;
            bool ok = response.StatusCode < 400;
            result = ok ? WebRequestResult.Success : WebRequestResult.ProtocolError;
            error = ok ? null : $"HTTP/1.1 {response.StatusCode} {ReasonOf(response.StatusCode)}".TrimEnd();
        }
        else
        {
            result = failure is IOException or InvalidDataException ? WebRequestResult.DataProcessingError : WebRequestResult.ConnectionError;
            error = failure switch
            {
                OperationCanceledException => "Request aborted",
                null => "Unknown error",
                _ => failure.Message,
            };
        }
        isDone = true;
    }

    static string ReasonOf(int status) =>
        System.Net.HttpStatusCode.IsDefined(typeof(System.Net.HttpStatusCode), status) ? ((System.Net.HttpStatusCode)status).ToString() : "";

    /// <summary>Stops a request still on its way and lets go of the answer.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        // The worker may still hold the token, so the source is cancelled but left to the collector.
        if (!isDone) cancel?.Cancel();
        body = [];
        text = null;
    }
}
