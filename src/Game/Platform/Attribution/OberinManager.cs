/*
 * Merges two sources of install parameters, conversion data and deep links, into one start level
 * and one parameter table. Awake claims the single instance, then Start configures the service,
 * subscribes to deep links and starts it. After that the service drives the state through
 * onConversionDataSuccess and OnDeepLink, with a flag that stops conversion data from overwriting
 * a deferred link that brought a level. In the other direction, SendLevelAchievedEvent reports
 * usage, and generateOberinLink requests a link that returns through onInviteLinkGenerated.
 */
using System.Globalization;
using System.Text.Json;
using Engine;

/// <summary>
/// The game's side of install attribution: starts the service, keeps the install's conversion data and the
/// parameters of the last deep link (a start level, a referrer), and sends the game's usage events. Kept across
/// scenes; a later copy removes itself.
/// </summary>
public sealed class OberinManager : Behaviour, IAttributionListener
{
    public const string StartLevelKey = "Start Level", ReferrerKey = "Referrer Name";

    /// <summary>The service's developer key and the app's store id (deployment settings).</summary>
    public string devKey = "fa0Lp4Fg7xQ2mZ9rT5wK1c";
    public string appID = "1584207736";
    public string UWPAppID = "", macOSAppID = "";
    /// <summary>The invite links' template id (a deployment setting).</summary>
    public string inviteTemplateId = "Fa7k";
    public bool isDebug;
    public bool getConversionData = true;

    /// <summary>
    /// Set by a found deep link or by a level in the conversion data; nothing in this class sets it
    /// back to false.
    /// </summary>
    public bool _didReceivedDeepLink;
    /// <summary>
    /// Raised by a deferred link and lowered by the next first-launch, non-organic conversion data,
    /// which is then skipped, or by a link whose parameters hold no level.
    /// </summary>
    public bool _deferred_deep_link_processed_flag;
    public string? _userInviteLink;
    public Dictionary<string, object?> _conversionDataDictionary = new(StringComparer.Ordinal);
    public Dictionary<string, object?> _deepLinkParamsDictionary = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds whichever was written last: a level from a link or conversion data, or a value set
    /// through startLevel.
    /// </summary>
    public int _startLevel;

    static OberinManager? instance;
    /// <summary>
    /// The second test uses the engine object's own truth value, so a destroyed manager reads as
    /// null here and Ensure makes a new one.
    /// </summary>
    public static OberinManager? Instance => instance is not null && instance ? instance : null;

    /// <summary>
    /// Resolved on first use and then kept, so OnDestroy unsubscribes from the same service Start
    /// subscribed to, even if PlatformServices.Attribution has been replaced since.
    /// </summary>
    IAttributionService? service;
    IAttributionService Service => service ??= PlatformServices.Attribution;

    public string? UserInviteLink => _userInviteLink;
    public IReadOnlyDictionary<string, object?> ConversionData => _conversionDataDictionary;
    public IReadOnlyDictionary<string, object?> DeepLinkParams => _deepLinkParamsDictionary;

    /// <summary>The sign-in writes the account's app-open count here before counting this one.</summary>
    public int startLevel { get => _startLevel; set => _startLevel = value; }

    protected override void Awake() => RunSingleton.Claim(this, ref instance);

    protected override void OnDestroy()
    {
        // A rejected copy never subscribed, and clearing the field here would drop the live
        // manager.
        if (instance != this) return;
        Service.DeepLinkReceived -= OnDeepLink;
        instance = null;
    }

    protected override void Start()
    {
        // A copy that lost the claim in Awake must not initialise the service or subscribe a
        // second time.
        if (instance != this) return;
        Service.SetDebugLog(isDebug);
        Service.Init(devKey, appID, getConversionData ? this : null);
        // Subscribed before the service starts, so a link delivered during startup is not missed.
        Service.DeepLinkReceived += OnDeepLink;
        Service.SetInviteTemplateId(inviteTemplateId);
        Service.Start();
        Log.Info("Attribution device id: " + Service.DeviceId);
    }

    /// <summary>One usage event named <paramref name="levelName"/> with the single value {levelName: score}.</summary>
    public void SendLevelAchievedEvent(string levelName, string score)
    {
        // The name serves as both event name and value key: "NumOfWins" with score "3" sends
        // {NumOfWins: 3}.
        Service.SendEvent(levelName, new Dictionary<string, string>(StringComparer.Ordinal) { [levelName] = score });
        Log.Info("SendLevelAchievedEvent(string levelName, string score)__" + levelName);
        Service.SetEventResponseHandler((name, status) => Log.Info($"Attribution event '{name}' answered {status}"));
        Log.Info("Attribution device id: " + Service.DeviceId);
    }

    public void generateOberinLink(string referrerName, string deepLinkValue, string deepLinkSub1, string deepLinkSub2, int extra)
    {
        // Cleared first so that UserInviteLink cannot show the previous link while this request is
        // open; it stays null if the request fails.
        _userInviteLink = null;
        Service.GenerateInviteLink(new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["channel"] = "Brenmo_Native",
            ["campaign"] = "invite_and_get_five_free_butterflies",
            ["deep_link_value"] = deepLinkValue,
            ["deep_link_sub1"] = deepLinkSub1,
            ["deep_link_sub2"] = deepLinkSub2,
            ["deep_link_sub3"] = referrerName,
        }, this);
    }

    // ---- the service's callbacks ----

    public void onConversionDataSuccess(string conversionData)
    {
        Log.Info("Attribution conversion data: " + conversionData);
        _conversionDataDictionary = Parse(conversionData);
        // Both spellings are needed: a JSON true is parsed to a bool and reads back as "True",
        // while a JSON string "true" keeps its lower case. A missing key gives null and ends here.
        if (!(Text(_conversionDataDictionary, "is_first_launch") is "true" or "True") || Text(_conversionDataDictionary, "af_status") != "Non-organic") return;
        // A deferred deep link already brought these parameters.
        if (_deferred_deep_link_processed_flag)
        {
            _deferred_deep_link_processed_flag = false;
            return;
        }
        // Replaced even when no level follows, so parameters of an earlier link do not linger.
        _deepLinkParamsDictionary = new Dictionary<string, object?>(StringComparer.Ordinal);
        if (Level(_conversionDataDictionary, "start_level") is { } level)
        {
            _startLevel = level;
            _deepLinkParamsDictionary[StartLevelKey] = level;
            _didReceivedDeepLink = true;
        }
    }

    public void onConversionDataFail(string error)
    {
        Log.Info("Attribution conversion data failed: " + error);
        _conversionDataDictionary = new Dictionary<string, object?>(StringComparer.Ordinal) { ["convertion_data_error"] = true };
    }

    public void onAppOpenAttribution(string attributionData) => Log.Info("Attribution app open: " + attributionData);
    public void onAppOpenAttributionFailure(string error) => Log.Info("Attribution app open failed: " + error);

    public void onInviteLinkGenerated(string link)
    {
        Log.Info("Attribution invite link: " + link);
        _userInviteLink = link;
    }

    public void onInviteLinkGeneratedFailure(string error) => Log.Info("Attribution invite link failed: " + error);
    public void onOpenStoreLinkGenerated(string link) => Log.Info("Attribution store link: " + link);

    void OnDeepLink(DeepLinkResult link)
    {
        Log.Info("Attribution deep link: " + link);
        if (link.Status != DeepLinkStatus.FOUND)
        {
            bool notFound = link.Status == DeepLinkStatus.NOT_FOUND;
            Log.Info(notFound ? "Deep link not found" : "Deep link error");
            // Only the table changes: a level and _didReceivedDeepLink from an earlier link stay
            // as they were.
            _deepLinkParamsDictionary = new Dictionary<string, object?>(StringComparer.Ordinal) { [notFound ? "deep_link_not_found" : "deep_link_error"] = true };
            return;
        }
        _didReceivedDeepLink = true;
        if (link.IsDeferred)
        {
            Log.Info("This is a deferred deep link");
            _deferred_deep_link_processed_flag = true;
        }
        else Log.Info("This is a direct deep link");
        if (link.Parameters is not { Count: > 0 } parameters) return;

        _deepLinkParamsDictionary = new Dictionary<string, object?>(StringComparer.Ordinal);
        // start_level counts only when deep_link_value is missing or not a whole number: "shop"
        // with start_level "4" gives 4.
        var level = Level(parameters, "deep_link_value") ?? Level(parameters, "start_level");
        if (level is { } start)
        {
            _startLevel = start;
            _deepLinkParamsDictionary[StartLevelKey] = start;
        }
        // Without a level the install's conversion data may still bring one.
        else _deferred_deep_link_processed_flag = false;
        // Kept with or without a level; generateOberinLink puts the referrer's name under this
        // same key.
        if (parameters.TryGetValue("deep_link_sub3", out var referrer)) _deepLinkParamsDictionary[ReferrerKey] = Convert.ToString(referrer, CultureInfo.InvariantCulture) ?? "";
    }

    /// <summary>
    /// Null means the key is absent; a key present with a null value gives an empty string.
    /// </summary>
    static string? Text(IReadOnlyDictionary<string, object?> table, string key) =>
        table.TryGetValue(key, out var value) ? Convert.ToString(value, CultureInfo.InvariantCulture) : null;

    /// <summary>
    /// Accepts a sign and surrounding blanks, so " -3 " gives -3; "7.5", an empty text or a number
    /// beyond int's range gives null rather than zero.
    /// </summary>
    static int? Level(IReadOnlyDictionary<string, object?> table, string key) =>
        int.TryParse(Text(table, key), NumberStyles.Integer, CultureInfo.InvariantCulture, out int level) ? level : null;

    /// <summary>The service's JSON object as plain values; anything that is not one gives an empty table and a warning.</summary>
    static Dictionary<string, object?> Parse(string json)
    {
        // Filled only after the whole text has parsed as an object, so a failure returns it empty.
        // A repeated name keeps its last value, and numbers, arrays and nested objects are stored
        // as raw JSON text: 5 becomes "5", which Level can still read.
        var table = new Dictionary<string, object?>(StringComparer.Ordinal);
        try
        {
            using var document = JsonDocument.Parse(json);
            // Valid JSON such as an array is thrown into the catch below, so it gets the same
            // warning as malformed text.
            if (document.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not an object");
            foreach (var property in document.RootElement.EnumerateObject())
                table[property.Name] = property.Value.ValueKind switch
                {
                    JsonValueKind.String => property.Value.GetString(),
                    JsonValueKind.True => true,
                    JsonValueKind.False => false,
                    JsonValueKind.Null => null,
                    _ => property.Value.GetRawText(),
                };
        }
        catch (JsonException e)
        {
            Log.Warning("Attribution conversion data is not a JSON object (" + e.Message + "); it is ignored.");
        }
        return table;
    }

    /// <summary>The one attribution manager of the run, made when none is live yet.</summary>
    public static OberinManager Ensure() => Instance ?? new GameObject("Attribution Manager").AddComponent<OberinManager>();
}
