/*
 * Exercises the account holder, zq_DataBase: saving fields and coins, the guest's local copy, the
 * user checks, account deletion, the repeating ban check and the redirect to the login scene. Each
 * test builds an AccountRig, whose scripted backend notes requests and gives a chosen reply.
 * Replies reach the game through its main-thread queue, so a test starts a call, runs frames until
 * the callback has set a variable, and then compares the form fields that were sent. Where no
 * callback is due, it runs a fixed number of frames instead.
 */
using Engine;
using TARQ.Runtime;
using TARQ.Runtime.UI;
using Xunit;

namespace Game.Tests.Accounts;

public class AccountHolderTests
{
    /// <summary>
    /// Empty scenes are enough here, as the tests only look at which one is active. Passing a
    /// registry also makes the rig start its host.
    /// </summary>
    static SceneRegistry MenuAndLogin()
    {
        var registry = new SceneRegistry();
        registry.Add("Menu", _ => { });
        registry.Add("Login", _ => { });
        return registry;
    }

    [Fact]
    public void One_holder_lives_across_scenes_and_plugs_into_the_kit()
    {
        using var rig = new AccountRig(registry: MenuAndLogin());
        var holder = rig.Holder;
        // The rig has already created the holder, so this second call must keep it and not add
        // another.
        zq_DataBase.Init();
        SceneManager.LoadScene("Login");
        rig.Host.RunFrames(2);
        Assert.Same(holder, zq_DataBase.Instance);
        Assert.Single(EngineObject.FindObjectsOfType<zq_DataBase>());
        Assert.Equal("Database", holder.gameObject.name);
        Assert.Same(holder, KitLinks.Account);
        Assert.Same(holder, HudLinks.Account);
        Assert.False(KitLinks.Account!.IsSignedIn);
        rig.SignIn(coins: [3, 4]);
        Assert.True(KitLinks.Account.IsSignedIn);
        Assert.Equal([3, 4], KitLinks.Account.CoinBalances);
    }

    [Fact]
    public void A_field_batch_goes_to_the_database_script_with_the_account_s_identity()
    {
        using var rig = new AccountRig();
        rig.SignIn(7, "bob");
        var fields = new PavixUpdateFields();
        fields.AddField("kills", 3);
        // The bar joins the values of a batch, so it may not survive inside one: a|b&&c goes out
        // as abc, with the ampersands dropped too.
        fields.AddField("nick", "a|b&&c");
        bool? answer = null;
        int updates = 0;
        Action<LoginUserInfo> onUpdate = _ => updates++;
        // The event is static, so the handler must come off in the finally block or it would go on
        // counting in later tests.
        zq_DataBase.OnUpdateData += onUpdate;
        try
        {
            rig.Holder.UpdateUserData(fields, ok => answer = ok);
            rig.RunUntil(() => answer != null);
        }
        finally { zq_DataBase.OnUpdateData -= onUpdate; }
        var sent = Assert.Single(rig.Backend.Sent);
        Assert.Equal("http://backend.test/accounts/zq_DataBase.php", sent.Url);
        Assert.Equal(("1", "7", "bob", zq_DataBaseUtils.CreateSecretHash("bob"), AppSession.IdText),
            (sent.Field("typ"), sent.Field("id"), sent.Field("name"), sent.Field("hash"), sent.Field("sid")));
        Assert.Equal(("kills|nick", "3|abc"), (sent.Field("key"), sent.Field("values")));
        Assert.True(answer);
        Assert.Equal(1, updates);
    }

    [Fact]
    public void A_save_sent_just_before_a_scene_switch_still_gets_its_answer()
    {
        using var rig = new AccountRig(registry: MenuAndLogin());
        rig.SignIn();
        var answer = new TaskCompletionSource<WebResponseMessage>();
        // Holds the reply back until the scene has been replaced. The callback can then run only
        // if the pending request outlives the scene it was sent from.
        rig.Backend.AnswerLater = _ => answer.Task;
        bool? saved = null;
        var fields = new PavixUpdateFields();
        fields.AddField("walletname", "w");
        rig.Holder.UpdateUserData(fields, ok => saved = ok);
        SceneManager.LoadScene("Login");
        rig.Host.RunFrames(3);
        answer.SetResult(ScriptedBackend.Reply(200, "success"));
        rig.RunUntil(() => saved != null);
        Assert.True(saved);
    }

    [Fact]
    public void A_field_batch_keeps_its_first_pair_of_a_key_and_an_empty_batch_sends_no_columns()
    {
        using var log = Log.Capture();
        var fields = new PavixUpdateFields();
        fields.AddField("kills", 1);
        fields.AddField("kills", 2);
        fields.AddField("", 3);
        // A pure field stays out of the joined key and value texts, which is why only kills and
        // its first value, 1, are expected below.
        fields.AddPureField("pkey", "a|b");
        Assert.Equal(("kills", "1"), (fields.GetKeysAsString(), fields.GetValuesAsString()));
        Assert.Contains("A key 'kills' already exist in this list.", log.Errors);
        Assert.Contains("The 'key' value can't be null.", log.Errors);
        var empty = new PavixUpdateFields().AddToWebForm(new WebForm());
        Assert.Empty(empty.Fields);
    }

    [Fact]
    public void Saving_data_while_not_signed_in_warns_and_never_answers()
    {
        using var rig = new AccountRig();
        rig.PlayAsGuest();
        bool answered = false;
        rig.Holder.UpdateUserData(new PavixUpdateFields(), _ => answered = true);
        // Nothing is due, so a few frames are run to give an unwanted callback or request the
        // chance to show up.
        rig.Host.RunFrames(3);
        Assert.False(answered);
        Assert.Empty(rig.Backend.Sent);
        Assert.Contains("To save data user have to be log-in.", rig.Log.Warnings);
    }

    [Fact]
    public void A_deduction_to_zero_warns_and_the_backend_s_total_then_replaces_the_balance()
    {
        using var rig = new AccountRig();
        zq_GameData.Unload();
        // Names the coin at index 0 Coins, the name the update event is expected to report.
        DataAssets.Override(zq_GameData.AssetName, new zq_GameData { gameCoins = [new() { CoinName = "Coins" }, new() { CoinName = "Gems" }] });
        rig.SignIn(coins: [5, 0]);
        var updated = new List<string>();
        Action<TARQCoin> onCoin = c => updated.Add(c.CoinName);
        zq_EventHandler.onCoinUpdate.Add(onCoin);
        try
        {
            // The digits after success are the new total. Deducting 5 from 5 gives 0 locally at
            // once, with the warning; when the reply is handled, its 12 replaces that 0 even
            // though the two disagree.
            rig.Backend.AnswerAll(200, "success12");
            bool done = false;
            rig.Holder.UpdateUserCoins(5, 0, PavixCoinsOp.Deduct, () => done = true);
            Assert.Equal(0, rig.Holder.LocalUser.Coins[0]);
            Assert.Contains("User wallet shouldn't be negatived.", rig.Log.Warnings);
            rig.RunUntil(() => done);
        }
        finally { zq_EventHandler.onCoinUpdate.Remove(onCoin); }
        var sent = Assert.Single(rig.Backend.Sent);
        Assert.Equal(("6", "5", "0", "2"), (sent.Field("typ"), sent.Field("values"), sent.Field("param"), sent.Field("key")));
        Assert.Equal(12, rig.Holder.LocalUser.Coins[0]);
        Assert.Equal(["Coins"], updated);
    }

    [Fact]
    public void A_coin_reply_that_is_not_a_number_leaves_the_local_balance()
    {
        using var rig = new AccountRig();
        rig.SignIn(coins: [5]);
        // The text after success does not parse, so the sum already made locally, 5 + 10 = 15,
        // stands. The completion callback still runs, so it does not prove that the backend's
        // total was taken over.
        rig.Backend.AnswerAll(200, "successmany");
        bool done = false;
        rig.Holder.UpdateUserCoins(10, 0, PavixCoinsOp.Add, () => done = true);
        rig.RunUntil(() => done);
        Assert.Equal(15, rig.Holder.LocalUser.Coins[0]);
        Assert.Contains(rig.Log.Warnings, w => w.StartsWith("Unknown response: "));
    }

    [Fact]
    public void A_guest_s_coins_stay_on_this_device_and_a_first_guest_starts_with_20_of_coin_1()
    {
        using var rig = new AccountRig();
        rig.PlayAsGuest();
        Assert.Equal([0, 20], rig.Holder.LocalUser.Coins);
        rig.Holder.SaveNewCoins(30, 0);
        rig.Host.RunFrames(3);
        Assert.Empty(rig.Backend.Sent);

        // A blank record replaces the one in memory, so the 30 read back can only come from the
        // copy on this device.
        rig.Holder.LocalUser = new LoginUserInfo();
        rig.Holder.LoadGameDataFromLocal();
        Assert.Equal([30, 20], rig.Holder.LocalUser.Coins);
    }

    [Fact]
    public void A_signed_in_account_is_never_written_to_the_guest_copy()
    {
        using var rig = new AccountRig();
        var user = rig.SignIn(coins: [900]);
        user.walletpwd = "hunter2";
        rig.Holder.SaveNewCoins(1, 0);
        Assert.False(SettingsStore.HasKey(GameData.GuestRecordKey));

        // The same device now plays as a guest. The balance must be a first guest's 0 and 20, with
        // nothing left of the account's 900, and the wallet password must not appear in the stored
        // text.
        rig.Holder.SignOut();
        rig.PlayAsGuest();
        rig.Holder.LocalUser.walletpwd = "guestpw";
        rig.Holder.SaveGameDataToLocal();
        Assert.DoesNotContain("guestpw", SettingsStore.GetString(GameData.GuestRecordKey));
        Assert.Equal([0, 20], rig.Holder.LocalUser.Coins);
    }

    /// <summary>
    /// Only the 200 reply with success means the user exists; 202 and 409 are both a definite no,
    /// and the callback runs in all three cases.
    /// </summary>
    [Theory]
    [InlineData(200, "success", true)]
    [InlineData(202, "", false)]
    [InlineData(409, "", false)]
    public void The_user_exists_check_answers_from_the_reply(int status, string body, bool exists)
    {
        using var rig = new AccountRig();
        rig.SignIn();
        rig.Backend.AnswerAll(status, body);
        bool? answer = null;
        zq_DataBase.CheckIfUserExist(rig.Holder, "nick", "ann", a => answer = a);
        rig.RunUntil(() => answer != null);
        Assert.Equal(exists, answer);
        Assert.Equal(("4", "nick", "ann"), (rig.Backend.Sent[0].Field("typ"), rig.Backend.Sent[0].Field("key"), rig.Backend.Sent[0].Field("values")));
    }

    [Fact]
    public void The_user_exists_check_gives_no_answer_when_the_backend_cannot_be_asked()
    {
        using var rig = new AccountRig();
        // The scripted transport turns this throw into a failed task, as when no connection can be
        // made. That is not a no: the error is logged and the callback is left uncalled, so a
        // caller can't rely on it to end a wait.
        rig.Backend.Answer = _ => throw new HttpRequestException("connection refused");
        bool answered = false;
        zq_DataBase.CheckIfUserExist(rig.Holder, "nick", "ann", _ => answered = true);
        rig.Host.RunFrames(5);
        Assert.False(answered);
        Assert.Contains(rig.Log.Errors, e => e.Contains("connection refused"));
    }

    [Fact]
    public void Another_user_s_account_is_never_deleted_from_here()
    {
        using var rig = new AccountRig();
        rig.SignIn(7, "bob");
        bool? answer = null;
        // Id and name differ from the signed-in 7 and bob, so the refusal comes within the call
        // itself, before any frame runs and without a request.
        zq_DataBase.DeleteAccount(8, "eve", a => answer = a);
        Assert.False(answer);
        Assert.Empty(rig.Backend.Sent);

        // Deletion takes 202 as success, whereas the user-exists check answers false to the same
        // status.
        rig.Backend.AnswerAll(202, "");
        answer = null;
        zq_DataBase.DeleteAccount(7, "bob", a => answer = a);
        rig.RunUntil(() => answer != null);
        Assert.True(answer);
        Assert.Equal(("6", "7", "bob"), (rig.Backend.Sent[0].Field("type"), rig.Backend.Sent[0].Field("id"), rig.Backend.Sent[0].Field("data")));
    }

    [Fact]
    public void A_ban_found_by_the_repeating_check_sends_the_player_to_the_login_scene()
    {
        using var rig = new AccountRig(s => { s.BanComprobationInMid = true; s.CheckBanEach = 10; }, registry: MenuAndLogin());
        rig.SignIn(7, "bob");
        rig.SignIn(7, "bob").IP = "10.0.0.9"; // a second sign-in keeps one check
        // To the ban check, 202 means the player is banned.
        rig.Backend.AnswerAll(202, "");
        // With a check every 10 s, 10.5 s has room for exactly one. Had the second sign-in started
        // a loop of its own, two requests would have been sent.
        rig.Host.RunSeconds(10.5);
        var check = Assert.Single(rig.Backend.Sent);
        Assert.Equal("http://backend.test/accounts/zq_BanList.php", check.Url);
        Assert.Equal(("3", "bob", "10.0.0.9"), (check.Field("typ"), check.Field("name"), check.Field("ip")));
        Assert.Null(check.Field("sid"));
        rig.Host.RunFrames(2);
        Assert.Equal("Login", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void The_ban_check_stops_on_an_error_and_at_sign_out()
    {
        using var rig = new AccountRig(s => { s.BanComprobationInMid = true; s.CheckBanEach = 1; });
        rig.SignIn();
        rig.Backend.AnswerAll(500, "");
        // At one check a second, 5 s would bring several; the 500 reply must end the loop after
        // the first.
        rig.Host.RunSeconds(5);
        Assert.Single(rig.Backend.Sent);

        rig.SignIn();
        // Sign-out comes before the first interval has passed, so the count below is still the
        // single request from the first half.
        rig.Holder.SignOut();
        rig.Host.RunSeconds(3);
        Assert.Single(rig.Backend.Sent);
    }

    [Fact]
    public void A_scene_that_needs_an_account_sends_a_player_without_one_to_the_login_scene()
    {
        // Each rig gets its own using block because rigs set static state such as the transport
        // and the settings; the first must be disposed before the second is built.
        using (var rig = new AccountRig(withHolder: false, registry: MenuAndLogin()))
        {
            Assert.True(zq_PavixUtility.RedirectToLoginIfNeeded());
            rig.Host.Frame();
            Assert.Equal("Login", SceneManager.GetActiveScene().name);
            // A holder is all the redirect looks for here: nobody has signed in, yet the next call
            // returns false.
            zq_DataBase.Init();
            Assert.False(zq_PavixUtility.RedirectToLoginIfNeeded());
        }
        var noLogin = new SceneRegistry();
        noLogin.Add("Menu", _ => { });
        using (var rig = new AccountRig(withHolder: false, registry: noLogin))
        {
            // With no Login scene to go to, the result is false although there is no holder. False
            // therefore means that no redirect happened, not that an account is present.
            Assert.False(zq_PavixUtility.RedirectToLoginIfNeeded());
            Assert.Contains("Login scene has not been added in the Build Settings or is disabled.", rig.Log.Warnings);
        }
    }
}
