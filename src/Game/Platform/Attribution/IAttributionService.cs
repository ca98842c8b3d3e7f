/// <summary>
/// The install-attribution service: it learns where an install came from (conversion data), opens the app on deep
/// links, makes invite links and takes the game's usage events. Callbacks arrive on the main thread.
/// </summary>
public interface IAttributionService
{
    void SetDebugLog(bool on);

    /// <summary>Starts with the keys; <paramref name="conversionListener"/> hears conversion data and app opens (none: nobody).</summary>
    void Init(string devKey, string appId, IAttributionListener? conversionListener);

    event Action<DeepLinkResult> DeepLinkReceived;
    void SetInviteTemplateId(string templateId);
    void Start();
    string DeviceId { get; }

    /// <summary>One custom event with its values; the service's answer (status code) goes to the response handler.</summary>
    void SendEvent(string name, IReadOnlyDictionary<string, string> values);
    void SetEventResponseHandler(Action<string, int>? onResponse);

    /// <summary>Asks for an invite link with these parameters; the answer goes to <paramref name="listener"/>.</summary>
    void GenerateInviteLink(IReadOnlyDictionary<string, string> parameters, IAttributionListener listener);
}
