/*
 * Answers attribution calls locally and at once. Init stores the listener that
 * DeliverConversionData and FailConversionData later call, so it must run before them;
 * DeliverDeepLink reaches whoever subscribed to DeepLinkReceived. SendEvent records and logs each
 * event, then calls the response handler before returning.
 */
using System.Globalization;
using Engine;

/// <summary>
/// The desktop's attribution service: nothing leaves the machine. Events are kept in memory and written to the log;
/// tests hand in conversion data and deep links as the service would deliver them.
/// </summary>
public sealed class AttributionStandIn : IAttributionService
{
    public readonly record struct SentEvent(string Name, IReadOnlyDictionary<string, string> Values);

    readonly List<SentEvent> sent = new();
    IAttributionListener? conversionListener;
    Action<string, int>? onResponse;

    public IReadOnlyList<SentEvent> Sent => sent;
    public bool Started { get; private set; }
    public bool DebugLog { get; private set; }
    public string DevKey { get; private set; } = "";
    public string AppId { get; private set; } = "";
    public string InviteTemplateId { get; private set; } = "";
    /// <summary>
    /// Eight characters of prefix plus the first 12 hex digits of a new GUID, 20 in all; each
    /// instance gets its own.
    /// </summary>
    public string DeviceId { get; } = "desktop-" + Guid.NewGuid().ToString("N")[..12];

    public event Action<DeepLinkResult>? DeepLinkReceived;

    public void SetDebugLog(bool on) => DebugLog = on;

    public void Init(string devKey, string appId, IAttributionListener? listener)
    {
        DevKey = devKey;
        AppId = appId;
        conversionListener = listener;
    }

    public void SetInviteTemplateId(string templateId) => InviteTemplateId = templateId;

    public void Start() => Started = true;

    public void SetEventResponseHandler(Action<string, int>? handler) => onResponse = handler;

    public void SendEvent(string name, IReadOnlyDictionary<string, string> values)
    {
        // Copied so that a caller reusing its dictionary cannot alter what Sent already holds.
        var copy = new Dictionary<string, string>(values, StringComparer.Ordinal);
        sent.Add(new SentEvent(name, copy));
        Log.Info("Attribution event '" + name + "': " + string.Join(", ", copy.Select(p => $"'{p.Key}'={p.Value}")));
        // Only the handler set at this moment hears the answer, which is a fixed 200.
        onResponse?.Invoke(name, 200);
    }

    public void GenerateInviteLink(IReadOnlyDictionary<string, string> parameters, IAttributionListener listener)
    {
        // Keys and values are escaped separately so that an & or = inside them cannot split the
        // query: a=x&y becomes a=x%26y.
        var query = string.Join("&", parameters.Select(p => Uri.EscapeDataString(p.Key) + "=" + Uri.EscapeDataString(p.Value)));
        // Answers the listener given to this call, not the one from Init, and does so before
        // returning.
        listener.onInviteLinkGenerated(string.Create(CultureInfo.InvariantCulture, $"{Application.identifier}://invite/{InviteTemplateId}?{query}"));
    }

    // ---- what the service would deliver, handed in by tests ----

    public void DeliverConversionData(string json) => conversionListener?.onConversionDataSuccess(json);

    public void FailConversionData(string error) => conversionListener?.onConversionDataFail(error);

    public void DeliverDeepLink(DeepLinkResult link) => DeepLinkReceived?.Invoke(link);
}
