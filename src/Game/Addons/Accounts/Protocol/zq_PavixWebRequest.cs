using System.Collections;
using Engine;

/// <summary>
/// Runs backend requests as routines of the component that owns them, so they stop when it is destroyed. The
/// answer arrives through the engine's main-thread queue and the callback runs on a later frame, with exactly
/// one <see cref="PavixResult"/>.
/// </summary>
public sealed class zq_PavixWebRequest(Behaviour owner)
{
    public Behaviour owner { get; } = owner;

    /// <summary>Posts the form, URL-encoded, to the URL.</summary>
    public Coroutine POST(string url, WebForm form, Action<PavixResult>? callback, Dictionary<string, string>? headers = null) =>
        Run(WebRequest.Post(url, form), callback, headers);

    public Coroutine GET(string url, Action<PavixResult>? callback, Dictionary<string, string>? headers = null) =>
        Run(WebRequest.Get(url), callback, headers);

    Coroutine Run(WebRequest request, Action<PavixResult>? callback, Dictionary<string, string>? headers)
    {
        if (headers != null)
            foreach (var (name, value) in headers) request.SetRequestHeader(name, value);
        return owner.StartCoroutine(Exchange(request, callback));
    }

    static IEnumerator Exchange(WebRequest request, Action<PavixResult>? callback)
    {
        yield return request.SendWebRequest();
        var result = new PavixResult(request);
        result.Build();
        try { callback?.Invoke(result); }
        catch (Exception e) { Log.Exception(e, "backend request callback"); }
        finally { request.Dispose(); }
    }
}
