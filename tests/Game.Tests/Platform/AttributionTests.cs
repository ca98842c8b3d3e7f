/*
 * Tests what the attribution manager sends and what it takes from deep links and conversion data.
 * Each test delivers data through a service under its control, or performs an account action, and
 * then reads the manager's start level, its link parameters or the list of sent events. A start
 * level can come from a link or from first-launch data, so several tests check which of the two
 * wins.
 */
using Game.Tests.Accounts;
using TARQ.Runtime;
using Xunit;

namespace Game.Tests.Platform;

/// <summary>Install attribution through the stand-in service: usage events, conversion data and deep links.</summary>
public sealed class AttributionTests : IDisposable
{
    readonly AccountRig rig = new();
    readonly AttributionStandIn service = new();
    readonly OberinManager attribution;

    public AttributionTests()
    {
        PlatformServices.Reset();
        // The service has to be registered before `Ensure` creates the manager, and the frame
        // after that lets the manager start it.
        PlatformServices.Attribution = service;
        attribution = OberinManager.Ensure();
        rig.Host.RunFrames(1);
    }

    public void Dispose()
    {
        rig.Dispose();
        PlatformServices.Reset();
    }

    /// <summary>
    /// Builds a link that was found, with the given parameters; `deferred` tells whether it counts
    /// as one opened before the install.
    /// </summary>
    static DeepLinkResult Link(bool deferred, params (string Key, object? Value)[] parameters) =>
        new(DeepLinkStatus.FOUND, deferred, parameters.ToDictionary(p => p.Key, p => p.Value));

    [Fact]
    public void The_service_is_started_with_the_keys_and_an_event_keeps_its_name_with_its_leading_blank()
    {
        Assert.True(service.Started);
        Assert.Matches("^[A-Za-z0-9]{22}$", service.DevKey);
        Assert.Matches("^[0-9]+$", service.AppId);

        attribution.SendLevelAchievedEvent(OberinEvents.NumOfAppOpened, "3");
        var sent = Assert.Single(service.Sent);
        Assert.Equal(" NumOfAppOpened", sent.Name);
        // The blank belongs to the key of the value as well as to the event's name, so trimming
        // either one would break the match.
        Assert.Equal(new Dictionary<string, string> { [" NumOfAppOpened"] = "3" }, sent.Values);
    }

    [Fact]
    public void A_saved_match_sends_the_eight_usage_counters_in_order_with_the_records_new_values()
    {
        rig.PlayAsGuest();
        // Set before the save, so the event at index 6, the seventh in the order above, must carry
        // this 4.
        rig.Holder.LocalUser.NumOfWins = 4;
        zq_PavixTARQ.SaveMatch(3, 1, 120, null);

        Assert.Equal([" NumOfAppOpened", "NumOfDiamondRecharges", "NumOfRewarAdsWatched", "NumOfReviveAdsPlayed",
            "NumOfMultiModePlayed", "NumOfSingleModePlayed", "NumOfWins", "NumOfItemPurchases"], service.Sent.Select(e => e.Name));
        Assert.Equal("4", service.Sent[6].Values["NumOfWins"]);
    }

    [Fact]
    public void The_sign_in_hands_over_the_accounts_app_opens_before_counting_this_one()
    {
        var user = new LoginUserInfo { ID = 3, LoginName = "kim", NickName = "KIM", NumOfAppOpened = 5, Coins = [0] };
        rig.Holder.OnLogin(user);
        // The manager gets the 5 that came with the account, and only then does the record go up
        // to 6.
        Assert.Equal((5, 6), (attribution.startLevel, user.NumOfAppOpened));
    }

    [Theory]
    [InlineData("7", "9", 7)]
    [InlineData("x", "9", 9)]
    [InlineData("x", "y", null)]
    public void A_direct_deep_link_starts_at_its_value_else_at_its_start_level(string value, string startLevel, int? expected)
    {
        service.DeliverDeepLink(Link(false, ("deep_link_value", value), ("start_level", startLevel), ("deep_link_sub3", "Robin")));

        Assert.True(attribution._didReceivedDeepLink);
        // A missing key becomes null here, which keeps "no level was given" apart from a level of
        // 0. The `startLevel` field cannot tell the two apart and stays at 0.
        Assert.Equal(expected, attribution.DeepLinkParams.TryGetValue(OberinManager.StartLevelKey, out var level) ? (int?)level : null);
        Assert.Equal(expected ?? 0, attribution.startLevel);
        Assert.Equal("Robin", attribution.DeepLinkParams[OberinManager.ReferrerKey]);
    }

    [Fact]
    public void A_deferred_deep_link_followed_by_first_launch_data_is_taken_once()
    {
        const string firstLaunch = """{ "is_first_launch": true, "af_status": "Non-organic", "start_level": "8" }""";
        // The deferred link brings level 4 and raises a flag. The first-launch data that follows
        // is skipped, so its 8 is not taken, but it clears the flag; that is why the second
        // delivery of the same data counts.
        service.DeliverDeepLink(Link(true, ("deep_link_value", "4")));
        service.DeliverConversionData(firstLaunch);
        Assert.Equal(4, attribution.startLevel);
        Assert.False(attribution._deferred_deep_link_processed_flag);

        // Without a deferred link first, the same data brings its level.
        service.DeliverConversionData(firstLaunch);
        Assert.Equal(8, attribution.startLevel);
    }

    /// <summary>
    /// The first two rows each break one condition, a non-organic install or a first launch, and
    /// the third cannot be parsed.
    /// </summary>
    [Theory]
    [InlineData("""{ "is_first_launch": true, "af_status": "Organic", "start_level": "8" }""")]
    [InlineData("""{ "is_first_launch": false, "af_status": "Non-organic", "start_level": "8" }""")]
    [InlineData("not json at all")]
    public void Organic_later_or_unreadable_conversion_data_sets_no_level(string data)
    {
        service.DeliverConversionData(data);
        Assert.Equal(0, attribution.startLevel);
        Assert.False(attribution._didReceivedDeepLink);
    }

    [Theory]
    [InlineData(DeepLinkStatus.NOT_FOUND, "deep_link_not_found")]
    [InlineData(DeepLinkStatus.ERROR, "deep_link_error")]
    public void A_missing_or_failed_deep_link_leaves_its_marker(DeepLinkStatus status, string marker)
    {
        service.DeliverDeepLink(new DeepLinkResult(status, false, null));
        // The marker is the only key left, and the null parameters of the result are accepted.
        Assert.Equal(marker, Assert.Single(attribution.DeepLinkParams).Key);
    }
}
