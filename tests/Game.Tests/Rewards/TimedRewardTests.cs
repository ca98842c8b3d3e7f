/*
 * Checks whether a daily reward is offered, counted down or paid, with a scripted backend that by
 * default answers with one fixed time. Panel wires a handler to a timer object, a reward object, a
 * counter and a paid count, and the tests read those to see which state the handler chose. The
 * last claim sits in SettingsStore as ticks under a random reward name, and Dispose deletes it. A
 * second class asks an embedded backend for the real time instead.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Game.Tests.Accounts;
using TARQ.Runtime;
using TARQ.Runtime.UI;
using Xunit;

namespace Game.Tests.Rewards;

/// <summary>The timed reward: offered, counted down or claimed by the backend's world time, and paid only once that time is known.</summary>
public sealed class TimedRewardTests : IDisposable
{
    static readonly DateTime Now = new(2026, 12, 28, 12, 0, 0, DateTimeKind.Utc);

    readonly AccountRig rig = new();
    readonly string rewardName = "Test Reward " + Guid.NewGuid().ToString("N");
    readonly GameObject timer = new("timer"), reward = new("reward");
    readonly Text counter;
    int paid;

    public TimedRewardTests()
    {
        rig.PlayAsGuest();
        counter = new GameObject("counter").AddComponent<Text>();
        rig.Backend.Answer = _ => WorldTime(Now);
    }

    public void Dispose()
    {
        SettingsStore.DeleteKey(GuestKey);
        rig.Dispose();
    }

    /// <summary>
    /// Must give the same key as the handler builds from rewardName; otherwise a claim stored by a
    /// test would go unread and the clean-up would miss the handler's own entry.
    /// </summary>
    string GuestKey => PropertiesKeys.GetUniqueKey(".reward." + rewardName);

    /// <summary>
    /// The instant is carried by utc_datetime with an explicit zero offset. With the $$ prefix,
    /// single braces are plain JSON and double braces insert a value.
    /// </summary>
    static WebResponseMessage WorldTime(DateTime utc) =>
        ScriptedBackend.Reply(200, $$"""{"utc_datetime":"{{utc.ToString("yyyy-MM-ddTHH:mm:ss.ffffff", CultureInfo.InvariantCulture)}}+00:00","timezone":"America/Los_Angeles"}""");

    /// <summary>
    /// Stored claims and special backend answers have to be in place before this call, because the
    /// frame at its end lets the handler start and pick its state.
    /// </summary>
    zq_RewardTimerHandler Panel()
    {
        var ui = new GameObject("reward ui").AddComponent<zq_RewardTimerUI>();
        ui.timerObjects = [timer];
        ui.rewardsObjects = [reward];
        ui.counterText = counter;
        var handler = ui.gameObject.AddComponent<zq_RewardTimerHandler>();
        handler.rewardName = rewardName;
        handler.timerInterval = TimerIntervalType.Daily;
        handler.timerUI = ui;
        handler.m_onRewardClaim.AddListener(() => paid++);
        rig.Host.Frame();
        return handler;
    }

    /// <summary>
    /// Null leaves the key unset and the other text is no tick count. Both count as no earlier
    /// claim, so the reward is shown and the backend is not asked.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("not a time")]
    public void With_no_readable_claim_stored_the_reward_is_offered_without_a_request(string? stored)
    {
        if (stored != null) SettingsStore.SetString(GuestKey, stored);

        Panel();

        Assert.True(reward.activeSelf);
        Assert.False(timer.activeSelf);
        Assert.Empty(rig.Backend.Sent);
    }

    /// <summary>
    /// A daily interval less 23 hours leaves one hour, and the counter already reads 00:59:59 when
    /// the timer is first seen. The claim is stored before Panel runs.
    /// </summary>
    [Fact]
    public void A_daily_claim_23_hours_ago_counts_down_from_one_hour()
    {
        SettingsStore.SetString(GuestKey, Now.AddHours(-23).Ticks.ToString(CultureInfo.InvariantCulture));

        Panel();
        rig.RunUntil(() => timer.activeSelf);

        Assert.Equal("00:59:59", counter.text);
        Assert.False(reward.activeSelf);
        Assert.EndsWith("/api/timezone/America/Los_Angeles", rig.Backend.Sent.Single().Url);
    }

    [Fact]
    public void A_claim_pays_once_after_the_time_arrives_and_a_second_press_meanwhile_is_ignored()
    {
        var answer = new TaskCompletionSource<WebResponseMessage>();
        // The unfinished task holds the reply back, so both presses land while the first request
        // is still open.
        rig.Backend.AnswerLater = _ => answer.Task;
        var panel = Panel();

        panel.OnClickReward();
        panel.OnClickReward();
        for (int i = 0; i < 3; i++) rig.Host.Frame();
        Assert.Equal(0, paid);

        answer.SetResult(WorldTime(Now));
        rig.RunUntil(() => paid > 0);
        // Further frames after the payment give a second one the chance to show before the count
        // is checked.
        for (int i = 0; i < 3; i++) rig.Host.Frame();

        Assert.Equal(1, paid);
        Assert.Single(rig.Backend.Sent);
        // What is stored is the backend's time, not the machine's clock.
        Assert.Equal(Now.Ticks.ToString(CultureInfo.InvariantCulture), SettingsStore.GetString(GuestKey));
        Assert.True(timer.activeSelf);
    }

    [Fact]
    public void A_failed_time_fetch_pays_nothing_and_stores_nothing()
    {
        rig.Backend.AnswerAll(500, "");
        var panel = Panel();

        panel.OnClickReward();
        // The warning marks the end of the failed fetch; checking sooner would pass simply because
        // nothing had happened yet.
        rig.RunUntil(() => rig.Log.Warnings.Contains(zq_RewardTimerHandler.FetchFailedWarning));

        Assert.Equal(0, paid);
        Assert.False(SettingsStore.HasKey(GuestKey));
        Assert.False(timer.activeSelf || reward.activeSelf);
    }
}

/// <summary>
/// Fetches the time through a live embedded backend, so the result is compared with the machine's
/// clock, give or take five minutes.
/// </summary>
public sealed class WorldTimeTests
{
    [Fact]
    public void The_embedded_backend_serves_the_world_time()
    {
        using var backend = new LiveBackend();
        using var client = backend.NewClient();
        var handler = new GameObject("reward").AddComponent<zq_RewardTimerHandler>();
        DateTime? now = null;
        // A separate flag ends the wait even when the callback delivers null, so a failed fetch
        // shows up at the NotNull check.
        bool answered = false;

        handler.FetchServerTime(t => { now = t; answered = true; });
        client.RunUntil(() => answered);

        Assert.NotNull(now);
        Assert.Equal(DateTimeKind.Utc, now!.Value.Kind);
        Assert.InRange(now.Value, DateTime.UtcNow.AddMinutes(-5), DateTime.UtcNow.AddMinutes(5));
    }
}
