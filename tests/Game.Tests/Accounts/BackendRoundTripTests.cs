/*
 * Runs the client's account code against a live backend and checks that what was sent can be read
 * back. Each test starts a backend, makes a client from it, renews the session where it signs in,
 * and registers its own account. Calls return before the answer arrives, so callbacks fill a local
 * variable and RunUntil pumps frames until it changes. Signing in again is the usual proof,
 * because it takes the user from the backend's reply and not from local memory.
 */
using Engine;
using Xunit;

namespace Game.Tests.Accounts;

/// <summary>The request runner and the account holder against the real backend over HTTP.</summary>
public class BackendRoundTripTests
{
    [Fact]
    public void Register_sign_in_change_a_field_and_read_it_back()
    {
        using var backend = new LiveBackend();
        // Declared after the backend and therefore disposed before it, as using declarations
        // unwind in reverse order.
        using var rig = backend.NewClient();
        AppSession.Renew();
        Assert.Equal(PavixResult.Status.Success, ClientFlows.Register(rig, "bob", "Bobby", "hunter22").State);

        var user = ClientFlows.SignIn(rig, "bob", "hunter22");
        Assert.True(user.ID > 0);
        Assert.Equal(("bob", "Bobby"), (user.LoginName, user.NickName));
        // The backend's opening balances, not the client's.
        Assert.Equal([1000, 10, 0], user.Coins);
        Assert.True(zq_DataBase.IsUserLogged);

        var fields = new PavixUpdateFields();
        fields.AddField("walletname", "main wallet");
        // Null stands for no answer yet, so the wait ends on a refusal as well and the assertion
        // can then tell the two apart.
        bool? saved = null;
        rig.Holder.UpdateUserData(fields, ok => saved = ok);
        rig.RunUntil(() => saved != null);
        Assert.True(saved);

        bool metaSaved = false;
        // The entry is changed on the local user first; SaveUserMetaData then sends what the user
        // holds.
        user.metaData!.AddDateEntry("daily", 638000000000000000);
        rig.Holder.SaveUserMetaData(() => metaSaved = true);
        rig.RunUntil(() => metaSaved);

        var again = ClientFlows.SignIn(rig, "bob", "hunter22");
        Assert.Equal("main wallet", again.walletname);
        Assert.True(again.metaData!.TryGetDateEntry("daily", out var daily));
        Assert.Equal(638000000000000000, daily.date);
    }

    [Fact]
    public void The_init_script_answers_a_get_with_the_address_and_the_game_version()
    {
        using var backend = new LiveBackend(o => o.GameVersion = "2.5");
        using var rig = backend.NewClient();
        // The request runner belongs to a component, so the test needs an object in the scene to
        // send from.
        var owner = new GameObject("requests").AddComponent<RequestOwner>();
        string? text = null;
        var headers = zq_LoginWoxBase.CreateHeaderContainer();
        headers["Access-Control-Allow-Origin"] = "*";
        owner.WebRequest.GET(zq_LoginWoxDataBase.GetURL(zq_LoginWoxDataBase.URLType.Init), r => text = r.Text, headers);
        rig.RunUntil(() => text != null);
        // The reply holds two fields parted by a bar: the caller's address as the backend saw it,
        // then the version configured above.
        Assert.Equal("127.0.0.1|2.5", text);
    }

    [Fact]
    public void A_wrong_password_is_an_error_with_the_backend_s_401()
    {
        using var backend = new LiveBackend();
        using var rig = backend.NewClient();
        AppSession.Renew();
        Assert.Equal(PavixResult.Status.Success, ClientFlows.Register(rig, "annie", "Ann", "right-one").State);
        // TrySignIn hands back the raw answer, so a refusal can be inspected by its state and
        // code.
        var answer = ClientFlows.TrySignIn(rig, "annie", "wrong-one");
        Assert.Equal((PavixResult.Status.Error, 401), (answer.State, answer.Code));
        Assert.False(zq_DataBase.IsUserLogged);
    }

    [Fact]
    public void The_match_save_counts_a_match_once_and_the_backend_keeps_the_totals()
    {
        using var backend = new LiveBackend();
        using var rig = backend.NewClient();
        AppSession.Renew();
        Assert.Equal(PavixResult.Status.Success, ClientFlows.Register(rig, "cyrus", "Cyrus", "pass-word").State);
        ClientFlows.SignIn(rig, "cyrus", "pass-word");
        IMatchAccountLinkProbe.StartMatch(rig);

        var answers = new List<bool>();
        zq_PavixTARQ.SaveMatch(4, 2, 300, answers.Add);   // the end screen
        zq_PavixTARQ.SaveMatch(4, 2, 300, answers.Add);   // the leave
        rig.RunUntil(() => answers.Count == 1);
        // A second request for the same match would need time to answer. These extra frames give
        // it the chance to show up before the count is checked.
        rig.Host.RunFrames(5);
        Assert.Equal([true], answers);

        // A new match start lets SaveMatch send again; without it this save would be dropped like
        // the second one above.
        IMatchAccountLinkProbe.StartMatch(rig);
        zq_PavixTARQ.SaveMatch(1, 0, 0, answers.Add);
        rig.RunUntil(() => answers.Count == 2);
        Assert.True(answers[1]);

        // Just under three minutes of game time (three, rounded up), then the leave saves them once.
        rig.Host.RunSeconds(170, 0.25);
        // The second call must add nothing: 170 seconds are 2.83 minutes and round up to 3, and
        // that figure may be stored only once.
        rig.Holder.StopAndSaveTime();
        rig.Holder.StopAndSaveTime();
        rig.RunUntil(() => rig.Holder.LocalUser.PlayTime > 0);

        var after = ClientFlows.SignIn(rig, "cyrus", "pass-word");
        // Kills are 4 + 1 and deaths 2 + 0. The score ends at 301 and not 300, so the second match
        // raised it by one although it was saved with 0.
        Assert.Equal((5, 2, 301, 3), (after.Kills, after.Deaths, after.Score, after.PlayTime));
    }

    [Fact]
    public void Coin_changes_take_the_backend_s_new_total()
    {
        using var backend = new LiveBackend();
        using var rig = backend.NewClient();
        AppSession.Renew();
        Assert.Equal(PavixResult.Status.Success, ClientFlows.Register(rig, "deedee", "Dee", "pass-word").State);
        ClientFlows.SignIn(rig, "deedee", "pass-word");
        // Adding 250 to this local 5 would give 255. The expected 1250 is the backend's 1000 plus
        // 250, which shows that the local figure is replaced and not added to.
        rig.Holder.LocalUser.Coins[0] = 5; // a stale local balance
        bool done = false;
        rig.Holder.UpdateUserCoins(250, 0, PavixCoinsOp.Add, () => done = true);
        rig.RunUntil(() => done);
        Assert.Equal(1250, rig.Holder.LocalUser.Coins[0]);

        done = false;
        rig.Holder.UpdateUserCoins(50, 0, PavixCoinsOp.Deduct, () => done = true);
        rig.RunUntil(() => done);
        Assert.Equal(1200, rig.Holder.LocalUser.Coins[0]);
    }

    [Fact]
    public void A_nick_lookup_and_the_deletion_of_one_s_own_account()
    {
        using var backend = new LiveBackend();
        using var rig = backend.NewClient();
        AppSession.Renew();
        Assert.Equal(PavixResult.Status.Success, ClientFlows.Register(rig, "frank", "Frankie", "pass-word").State);
        Assert.Equal(PavixResult.Status.Success, ClientFlows.Register(rig, "gina", "Gigi", "pass-word").State);
        var user = ClientFlows.SignIn(rig, "frank", "pass-word");

        var found = new List<bool>();
        // Both lookups are under way at the same time and share one list, so the wait is for two
        // answers.
        zq_DataBase.CheckIfUserExist(rig.Holder, "nick", "Gigi", found.Add);
        zq_DataBase.CheckIfUserExist(rig.Holder, "nick", "Nobody", found.Add);
        rig.RunUntil(() => found.Count == 2);
        Assert.Equal([true, false], found.OrderDescending()); // the two answers may come in either order

        bool? deleted = null;
        zq_DataBase.DeleteAccount(user.ID, user.LoginName, d => deleted = d);
        rig.RunUntil(() => deleted != null);
        Assert.True(deleted);
        // A deleted account is refused with the same code as a wrong password.
        Assert.Equal(401, ClientFlows.TrySignIn(rig, "frank", "pass-word").Code);
    }

    [Fact]
    public void With_protection_on_fields_go_encrypted_and_the_sign_in_reply_comes_back_encrypted()
    {
        using var backend = new LiveBackend();
        using var rig = backend.NewClient(s => s.PeerToPeerEncryption = true);
        AppSession.Renew();
        // The public key has to arrive before the first protected form is sent, so the test waits
        // for it ahead of registering.
        var security = new GameObject("security").AddComponent<zq_LoginWoxSecurity>();
        string? key = null;
        security.RequestRSAPublicKey(k => key = k);
        rig.RunUntil(() => key != null);
        Assert.StartsWith("<RSAKeyValue>", rig.Holder.RSAPublicKey);

        Assert.Equal(PavixResult.Status.Success, ClientFlows.Register(rig, "eve", "Evelyn", "secret-pass").State);
        ClientFlows.SignIn(rig, "eve", "secret-pass");

        // A long value travels as "seae#" under the key both sides derive from the shared secret.
        var keyStore = "{\"crypto\":\"" + new string('a', 400) + "\"}";
        var fields = new PavixUpdateFields();
        // One update carries a long value as a pure field and a short one as an ordinary field.
        // They are added by different methods, and both must come back unchanged.
        fields.AddPureField("pkey", keyStore);
        fields.AddField("walletpwd", "wallet-pass");
        bool? saved = null;
        rig.Holder.UpdateUserData(fields, ok => saved = ok);
        rig.RunUntil(() => saved != null);
        Assert.True(saved);

        // Readable gives the reply after deciphering, so it starts with plain "success" even
        // though protection is on.
        var raw = ClientFlows.TrySignIn(rig, "eve", "secret-pass");
        Assert.StartsWith("success", raw.Readable);
        var again = ClientFlows.SignIn(rig, "eve", "secret-pass");
        Assert.Equal((keyStore, "wallet-pass"), (again.pkey, again.walletpwd));
    }
}

/// <summary>Starts a match as the room menu does for a signed-in player.</summary>
static class IMatchAccountLinkProbe
{
    /// <summary>
    /// Runs two seconds of game time, then reports the start through the interface, as the room
    /// code would. It must be called before each match whose save is meant to count.
    /// </summary>
    public static void StartMatch(AccountRig rig)
    {
        rig.Host.RunSeconds(2);
        ((TARQ.Runtime.IMatchAccountLink)rig.Holder).RecordMatchStart();
    }
}
