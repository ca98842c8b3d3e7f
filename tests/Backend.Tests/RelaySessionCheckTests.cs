/*
 * Checks which session id, account id and nick the host lets into the relay. Accounts are signed
 * up over HTTP, then RelaySessionRefusalAsync is called directly on the rig's host; it returns
 * null to accept and a reason to refuse. The idle test steps the rig's clock instead of waiting.
 */
using System.Globalization;

namespace Backend.Tests;

public sealed class RelaySessionCheckTests
{
    [Fact]
    public async Task Only_a_live_session_of_the_named_account_with_its_own_nick_or_none_gets_in()
    {
        await using var rig = await BackendRig.StartAsync();
        var alice = await rig.NewClient().SignedUpAsync("Alice");
        var bob = await rig.NewClient().SignedUpAsync("Bobby");
        string aliceId = alice.Id.ToString(CultureInfo.InvariantCulture);
        // SignedUpAsync is given no nick here, so these must equal the ones it chooses: the name
        // followed by N.
        string aliceNick = "AliceN", bobNick = "BobbyN";

        (string? Sid, string? Account, string? Nick, bool Accepted)[] cases =
        [
            (alice.Sid, aliceId, aliceNick, true),
            (alice.Sid, aliceId, "", true),               // the first connection of the one-session check
            (alice.Sid, aliceId, aliceNick.ToLowerInvariant(), true),
            (alice.Sid, aliceId, bobNick, false),         // another account's nick
            (bob.Sid, aliceId, aliceNick, false),         // a session of another account
            (TestClient.RandomSid(), aliceId, aliceNick, false), // a forged session id
            ("12", aliceId, aliceNick, false),
            (null, aliceId, aliceNick, false),
            (alice.Sid, "x1", aliceNick, false),
            (alice.Sid, null, aliceNick, false),
        ];
        foreach (var c in cases)
        {
            string? refusal = await rig.Host.RelaySessionRefusalAsync(c.Sid, c.Account, c.Nick);
            // The message prints the whole tuple, so a failure names the row that caused it.
            Assert.True(c.Accepted == (refusal is null), $"{c}: {refusal ?? "accepted"}");
        }
    }

    [Fact]
    public async Task A_session_idle_past_the_expiry_is_refused()
    {
        await using var rig = await BackendRig.StartAsync();
        var alice = await rig.NewClient().SignedUpAsync("Alice");
        string id = alice.Id.ToString(CultureInfo.InvariantCulture);
        Assert.Null(await rig.Host.RelaySessionRefusalAsync(alice.Sid, id, "AliceN"));

        // One minute beyond the configured idle time. The same three values were accepted just
        // above, so only the elapsed time can cause the refusal.
        rig.Clock.Advance(TimeSpan.FromMinutes(rig.Options.SessionIdleMinutes + 1));
        Assert.NotNull(await rig.Host.RelaySessionRefusalAsync(alice.Sid, id, "AliceN"));
    }
}
