/*
 * Puts a waiting time between reward claims, measured with fetched world time. Start reads the
 * stored claim: with none the reward shows at once, otherwise the fetched time decides between
 * reward and countdown. OnClickReward fetches the time again, raises the claim event, stores that
 * time and starts a full countdown. Both paths go through FetchServerTime, whose callback gets
 * null on failure, and both drive zq_RewardTimerUI.
 */
using System.Globalization;
using System.Text.Json;
using Engine;
using Engine.UI;

namespace TARQ.Runtime.UI;

/// <summary>
/// A reward claimable once per interval. The time comes from the backend's world-time endpoint, never the device
/// clock; the reward is raised only once that time is known, and the claim is kept as UTC ticks (the account's
/// metadata when signed in, else the settings store).
/// </summary>
public sealed class zq_RewardTimerHandler : Behaviour
{
    public const string TimePath = "/api/timezone/America/Los_Angeles";
    public const string FetchFailedWarning = "Couldn't fetch the network time, Reward availability can't be validate.";

    public string rewardName = "Daily Reward";
    public TimerIntervalType timerInterval = TimerIntervalType.Custom;
    public int m_rewardInterval = 86_400;
    public zq_RewardTimerUI? timerUI;
    public UIEvent m_onRewardClaim = new();
    public bool claimingReward;
    public float secondsInterval;

    [NonCloned] zq_PavixWebRequest? requests;

    zq_PavixWebRequest Requests => requests ??= new zq_PavixWebRequest(this);

    /// <summary>
    /// The name is part of both storage keys: renaming a reward loses sight of its stored claim,
    /// and two handlers with the same name share one.
    /// </summary>
    string MetaKey => "reward." + rewardName;
    string GuestKey => PropertiesKeys.GetUniqueKey(".reward." + rewardName);

    /// <summary>
    /// The custom seconds count only for Custom or a value outside the enum; Daily gives 86,400
    /// whatever custom holds.
    /// </summary>
    public static float IntervalSeconds(TimerIntervalType type, int custom) => type switch
    {
        TimerIntervalType.Weekly => 604_800,
        TimerIntervalType.Daily => 86_400,
        TimerIntervalType.TwelveHours => 43_200,
        TimerIntervalType.SixHours => 21_600,
        TimerIntervalType.Hourly => 3_600,
        TimerIntervalType.HalfHour => 1_800,
        _ => custom,
    };

    protected override void Start()
    {
        secondsInterval = IntervalSeconds(timerInterval, m_rewardInterval);
        // Both groups stay hidden until the claim state is known.
        timerUI?.SetActiveAll(false, false);
        if (StoredClaim() is not { } claimed)
        {
            timerUI?.SetActiveCounter(false);
            return;
        }
        FetchServerTime(now =>
        {
            if (now is null) return;
            // With a daily interval, a claim at 10:00 yesterday and a time of 09:00 now leave one
            // hour to count down.
            var due = claimed.AddSeconds(secondsInterval);
            if (now.Value >= due) timerUI?.SetActiveCounter(false);
            else StartCountdown(due - now.Value);
        });
    }

    public void OnClickReward()
    {
        // Ignores further clicks while a request is running; the callback clears the flag on
        // failure as well as on success.
        if (claimingReward) return;
        claimingReward = true;
        FetchServerTime(now =>
        {
            claimingReward = false;
            if (now is null) return;
            m_onRewardClaim.Invoke();
            Store(now.Value);
            StartCountdown(TimeSpan.FromSeconds(secondsInterval));
        });
    }

    /// <summary>The world time in UTC, or null (warned, both groups hidden) when it could not be had.</summary>
    public void FetchServerTime(Action<DateTime?> onFetched)
    {
        // TimePath starts with a slash, so it replaces the whole path of the Init URL and keeps
        // only the scheme, host and port.
        string url = new Uri(new Uri(zq_LoginWoxDataBase.GetURL(zq_LoginWoxDataBase.URLType.Init)), TimePath).ToString();
        Requests.GET(url, result =>
        {
            // An error reply is not parsed, and a good reply without a readable time also ends as
            // null, so both take the warning branch.
            DateTime? now = result.isError ? null : ParseUtc(result.RawText);
            if (result.isError) Log.Info(result.ErrorText);
            if (now is null)
            {
                Log.Warning(FetchFailedWarning);
                timerUI?.SetActiveAll(false, false);
            }
            onFetched(now);
        });
    }

    /// <summary>The reply's "utc_datetime" as a UTC time; null when the reply holds none.</summary>
    public static DateTime? ParseUtc(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("utc_datetime", out var value)
                && DateTimeOffset.TryParse(value.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var time))
                return time.UtcDateTime;
        }
        catch (JsonException) { }
        return null;
    }

    /// <summary>The stored claim time; a corrupt one counts as none.</summary>
    public DateTime? StoredClaim()
    {
        if (zq_DataBase.IsUserLogged)
        {
            var meta = zq_DataBase.LocalLoggedUser.metaData;
            // An entry dated DateTime.MinValue counts as no claim.
            return meta is not null && meta.TryGetDateEntry(MetaKey, out var entry) && entry.GetDate() != DateTime.MinValue ? entry.GetDate() : null;
        }
        string text = SettingsStore.GetString(GuestKey);
        if (string.IsNullOrEmpty(text)) return null;
        // NumberStyles.None accepts digits only, so a sign or spaces fail; the upper limit keeps
        // the DateTime constructor from throwing.
        if (long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out long ticks) && ticks <= DateTime.MaxValue.Ticks)
            return new DateTime(ticks, DateTimeKind.Utc);
        Log.Warning("The stored claim time of " + rewardName + " is unreadable; the reward counts as unclaimed.");
        return null;
    }

    /// <summary>
    /// Chooses between account and settings store by the same test as StoredClaim; the two must
    /// change together or claims would not be found again.
    /// </summary>
    void Store(DateTime utc)
    {
        if (zq_DataBase.IsUserLogged)
        {
            var user = zq_DataBase.LocalLoggedUser;
            user.metaData ??= new zq_UserMetaData();
            user.metaData.AddDateEntry(MetaKey, utc.Ticks);
            zq_DataBase.Instance!.SaveUserMetaData(null);
        }
        else SettingsStore.SetString(GuestKey, utc.Ticks.ToString(CultureInfo.InvariantCulture));
    }

    void StartCountdown(TimeSpan left)
    {
        timerUI?.SetActiveCounter(true);
        timerUI?.StartCounter(left, () => timerUI?.SetActiveCounter(false));
    }
}
