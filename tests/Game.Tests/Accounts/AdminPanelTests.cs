/*
 * Drives the staff scenes and the ranking window as a signed-in user would, with answers coming
 * from a live backend. Setup owns one backend and one client; tests register accounts through the
 * client, then adjust status or score straight in the database. Panels answer asynchronously, so a
 * test acts, pumps frames with RunUntil until a flag or count changes, and only then asserts. The
 * panels are reached through static Instance members or by a search of the scene, so the scene
 * must be built and run for some frames first.
 */
using Backend.Hosting;
using Backend.Store;
using Engine;
using Engine.UI;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;
using Xunit;

namespace Game.Tests.Accounts;

/// <summary>The ranking window and the admin panel's scene against the real backend on loopback.</summary>
public class AdminPanelTests
{
    /// <summary>
    /// The order matters: an account's numeric status is an index into this list. Status 1 makes a
    /// Moderator and 2 an Admin, so inserting a role in the middle would change what the tests
    /// register.
    /// </summary>
    static readonly List<PavixAccountRole> Roles =
    [
        new() { RoleName = "Player", RoleKey = "default" },
        new() { RoleName = "Moderator", RoleKey = "moderator", HasModerationRights = true, InsertRoleInNickName = true },
        new() { RoleName = "Admin", RoleKey = "admin", HasModerationRights = true, InsertRoleInNickName = true },
        new() { RoleName = "Banned", RoleKey = "banned" },
    ];

    sealed class Setup : IDisposable
    {
        public readonly LiveBackend Backend = new();
        public readonly AccountRig Client;

        /// <summary>
        /// The client is made from the running backend and gets the role list above, then a new
        /// session starts before anything is posted.
        /// </summary>
        public Setup()
        {
            Client = Backend.NewClient(s => s.roles = Roles);
            AppSession.Renew();
        }

        /// <summary>
        /// Registers the way a player does, then writes status and score directly, since
        /// registration passes neither. The nick is the name plus "N", so "Top" is shown as "TopN";
        /// assertions on shown names depend on that suffix.
        /// </summary>
        public void Register(string name, int status = 0, int score = 0)
        {
            Assert.Equal(PavixResult.Status.Success, ClientFlows.Register(Client, name, name + "N", "secret1").State);
            Store(db => db.Accounts.Where(a => a.Name == name).ExecuteUpdateAsync(s => s.SetProperty(a => a.Status, status).SetProperty(a => a.Score, score)));
        }

        /// <summary>
        /// Opens a scope for each change and blocks until the task is done, because the database
        /// context must not be disposed while the update is still running.
        /// </summary>
        public void Store(Func<BackendDb, Task> change)
        {
            using var scope = Backend.Host.Services.CreateScope();
            change(scope.ServiceProvider.GetRequiredService<BackendDb>()).GetAwaiter().GetResult();
        }

        /// <summary>
        /// The client goes first, while the backend it talks to is still up.
        /// </summary>
        public void Dispose()
        {
            Client.Dispose();
            Backend.Dispose();
        }
    }

    [Fact]
    public void The_ranking_shows_the_local_player_first_then_everyone_else_by_position()
    {
        using var setup = new Setup();
        setup.Register("Top", score: 900);
        setup.Register("Mine", score: 500);
        setup.Register("Low", score: 100);
        ClientFlows.SignIn(setup.Client, "Mine", "secret1");

        var canvas = UIObject.Create<Canvas>("Canvas");
        var ranking = RankingScene.Window(canvas.transform, new GameObject("Ranking"));
        setup.Client.RunUntil(() => ranking.firstFetchComplete);

        // The stored rank counts from zero and the row text from one: 500 points stand second
        // behind 900, so the rank is 1 and the row reads "2".
        Assert.Equal(("MineN", 1), (ranking.thisPlayer?.NickName, ranking.thisUserRank));
        var rows = new[] { ranking.LocalRow! }.Concat(ranking.currentList)
            .Select(r => r.GetComponent<zq_RankingUIWox>()!).Select(r => (r.RankText!.text, r.PlayerNameText!.text)).ToList();
        Assert.Equal([("2", "MineN"), ("1", "TopN"), ("3", "LowN")], rows);

        // A second fetch while one runs is ignored; the next one replaces the rows rather than adding to them.
        ranking.Refresh();
        ranking.Refresh();
        setup.Client.RunUntil(() => !ranking.Requesting);
        // Only Top and Low are in this list, as the local player's row is held apart in LocalRow.
        // Rows added on top of the old ones would make four.
        Assert.Equal(2, ranking.currentList.Count);
    }

    [Fact]
    public void A_moderator_cannot_ban_or_promote_staff_but_bans_a_player_and_sees_the_restore_control()
    {
        using var setup = new Setup();
        setup.Register("Boss");
        setup.Register("Helper", status: 1);
        setup.Register("Rookie");
        // A null result means no error text. Boss becomes an admin here, which the first ban
        // refusal below relies on.
        Assert.Null(StoreTools.MakeAdminAsync(BackendOptionsOf(setup), "Boss").GetAwaiter().GetResult());
        ClientFlows.SignIn(setup.Client, "Helper", "secret1");

        AdminPanelScene.Build(null!);
        // The scene needs to run before the panel's Instance can be read.
        setup.Client.Host.RunFrames(2);
        var panel = zq_AdminUserPanel.Instance!;
        // Every role but "banned" (only a ban gives it), by its name in capitals.
        var roleLabels = panel.roleList!.content!.GetComponentsInChildren<Text>(includeInactive: true).Select(t => t.text).ToList();
        Assert.Equal(["PLAYER", "MODERATOR", "ADMIN"], roleLabels);

        Search(setup, panel, "Boss");
        Assert.Equal("Admins can't be banned.", panel.BanRefusal("spam"));
        // This search uses the nick, while the one for Boss uses the login name; both find the
        // account. Helper is looking at a Moderator, namely itself, so a different refusal applies
        // than for an Admin.
        Search(setup, panel, "HelperN");
        Assert.Equal("You have to be logged as Admin to ban a Moderator.", panel.BanRefusal("spam"));
        Assert.Equal("Only Admins can rise other Admins or Moderators.", panel.RoleChangeRefusal());
        Assert.False(panel.roleList!.gameObject.activeSelf);

        // A player: coins go onto the player's balance, not the moderator's.
        Search(setup, panel, "Rookie");
        var coins = EngineObject.FindObjectOfType<zq_AdminOperations>(includeInactive: true)!;
        coins.coinsInputField!.text = "50";
        coins.UpdateCoins(add: true);
        // UpdateCoins only prepares the change; the confirmation carries it out. The opening
        // balance of 1000 plus 50 gives the 1050 awaited next.
        zq_AdminWindowManager.Instance!.confirmationWindow!.Confirm();
        setup.Client.RunUntil(() => panel.CurrentUser.Coins[0] == 1050);
        Assert.Equal(1000, setup.Client.Holder.LocalUser.Coins[0]);

        // Then the moderator bans with a reason, confirms, and the page swaps to the restore control.
        Assert.Equal("Write an reason to ban this user.", panel.BanRefusal(" "));
        // A reason of blanks was refused just above, so this call gives a real one.
        panel.Ban("griefing");
        zq_AdminWindowManager.Instance!.confirmationWindow!.Confirm();
        setup.Client.RunUntil(() => !panel.isRequesting);
        Assert.Equal("banned", panel.CurrentUser.Role.Role?.RoleKey);
        // Index 0 holds the ban control and index 1 the restore control; exactly one of the two
        // shows here.
        Assert.False(panel.BanUI[0]!.activeSelf);
        Assert.True(panel.BanUI[1]!.activeSelf);
        Assert.Equal("Player banned", zq_AdminWindowManager.Instance.logText!.text);
    }

    [Fact]
    public void The_user_list_pages_through_every_account_and_never_back_past_the_first_page()
    {
        using var setup = new Setup();
        setup.Register("Lister", status: 2);
        // With Lister this makes 25 accounts, which at ten rows a page is three pages with five
        // rows on the last.
        for (int i = 0; i < 24; i++) setup.Register($"User{i:00}");
        ClientFlows.SignIn(setup.Client, "Lister", "secret1");

        AdminPanelScene.Build(null!);
        var list = EngineObject.FindObjectOfType<zq_AdminUserList>(includeInactive: true)!;
        setup.Client.Host.RunFrames(2);
        zq_AdminWindowManager.Instance!.OpenWindow("users");
        setup.Client.RunUntil(() => list.firstFetch);
        Assert.Equal((10, 3, "1/3"), (list.rows.Count, list.pages, list.paginationText!.text));

        // Going back from page one leaves the page number as it is.
        list.ChangePage(false);
        Assert.Equal(1, list.currentPage);
        for (int page = 2; page <= 3; page++)
        {
            // The flag is still true from the page before. Unless it is cleared, the wait would
            // end at once and the rows checked could be the old ones.
            list.firstFetch = false;
            list.ChangePage(true);
            setup.Client.RunUntil(() => list.firstFetch);
        }
        Assert.Equal((5, "3/3"), (list.rows.Count, list.paginationText.text));
        // Page three starts at the 21st account. Lister is the first and User00 the second, so the
        // 21st is User19.
        Assert.Equal("User19N", list.rows[0].usernameText!.text);
    }

    [Fact]
    public void The_staff_console_lists_a_players_ticket_and_answers_it()
    {
        using var setup = new Setup();
        setup.Register("Asker");
        setup.Register("Helper", status: 1);
        ClientFlows.SignIn(setup.Client, "Asker", "secret1");
        // Form type 1 submits a ticket; type 2, used at the end, asks for the player's own ticket
        // and its answer.
        var submit = SupportForms.Create(1);
        // "|" parts the fields and "&&" the entries in the ticket list, so neither may survive in
        // a player's text. "Lost|coins" reads "Lostcoins", and removing "&&" from the message
        // leaves two blanks side by side.
        submit.AddField("title", "Lost|coins");
        submit.AddField("content", "My coins && skins are gone");
        Assert.Equal(PavixResult.Status.Success, ClientFlows.Post(setup.Client, zq_LoginWoxDataBase.URLType.Support, submit).State);

        AppSession.Renew();
        ClientFlows.SignIn(setup.Client, "Helper", "secret1");
        AdminPanelScene.Build(null!);
        setup.Client.Host.RunFrames(2);
        zq_AdminWindowManager.Instance!.OpenWindow("tickets");
        var console = EngineObject.FindObjectOfType<zq_SupportTicketManager>()!;
        setup.Client.RunUntil(() => console.rows.Count == 1);
        var ticket = console.rows[0].cacheInfo!;
        Assert.Equal(("Lostcoins", "My coins  skins are gone", "AskerN"), (ticket.Title, ticket.Message, ticket.User));
        console.rows[0].Select();
        Assert.True(console.TicketViewUI!.activeSelf);
        console.ReplyInput!.text = "Sent them back";
        console.Reply();
        // An answered ticket drops out of the staff list, so an empty list shows that the reply
        // was accepted.
        setup.Client.RunUntil(() => console.rows.Count == 0);

        AppSession.Renew();
        ClientFlows.SignIn(setup.Client, "Asker", "secret1");
        var own = ClientFlows.Post(setup.Client, zq_LoginWoxDataBase.URLType.Support, SupportForms.Create(2));
        Assert.Equal($"reply|My coins  skins are gone|Sent them back|{ticket.ID}", own.Readable);
    }

    [Fact]
    public void The_diagnostic_reads_the_backend_and_warns_of_a_default_key()
    {
        using var setup = new Setup();
        AdminPanelScene.Build(null!);
        setup.Client.Host.RunFrames(2);
        zq_AdminWindowManager.Instance!.OpenWindow("diagnostic");
        var diagnostic = EngineObject.FindObjectOfType<zq_DataBaseCreator>()!;
        setup.Client.RunUntil(() => diagnostic.Results.Count > 0);

        var results = diagnostic.Results.ToDictionary(r => r.Title, r => (r.Value, r.Verdict));
        Assert.Equal(("Reachable", zq_DataBaseCreator.Verdict.Positive), results["DataBase Connection"]);
        Assert.Equal(("Created", zq_DataBaseCreator.Verdict.Positive), results["DataBase Tables"]);
        // The test backend speaks plain HTTP, which is reported as neutral and does not count as a
        // failure.
        Assert.Equal(("No", zq_DataBaseCreator.Verdict.Neutral), results["Using HTTPS"]);
        Assert.Contains("default secret key", diagnostic.LogText!.text);
    }

    [Theory]
    [InlineData("583921", "default")]
    [InlineData("abcde", "weak")]
    [InlineData("abcdef", null)]
    public void The_secret_key_check_names_a_default_or_short_key(string key, string? warning)
    {
        // Null means there is nothing to warn about. Five characters are weak and six are enough,
        // yet the default key is named although it has six, so it is recognised by its value.
        string? line = zq_DataBaseCreator.SecretKeyWarning(key);
        if (warning is null) Assert.Null(line);
        else Assert.Contains(warning, line);
    }

    /// <summary>
    /// Zero, negative numbers and words all end in null, so a caller has one failure value to test
    /// for.
    /// </summary>
    [Theory]
    [InlineData("25", 25)]
    [InlineData("0", null)]
    [InlineData("-5", null)]
    [InlineData("ten", null)]
    public void A_coin_amount_must_be_a_whole_number_above_zero(string typed, int? amount) =>
        Assert.Equal(amount, zq_AdminOperations.Amount(typed));

    [Fact]
    public void The_staff_list_skips_short_and_incomplete_entries()
    {
        // Entries split at "&&" and fields at "|", with the id fourth and the user fifth. "xy" has
        // one field and "Bad|entry" two, so both are skipped; the empty third field of the first
        // entry does no harm.
        var tickets = Ticket.ParseList("Help|msg||4|Ann&&xy&&Bad|entry&&Other|text|done|9|Bo");
        Assert.Equal([(4, "Ann"), (9, "Bo")], tickets.Select(t => (t.ID, t.User)));
    }

    /// <summary>
    /// Looks up a player and fails on the spot when none is found, with the panel's message and the
    /// client log in the failure text, so that later assertions never run against the wrong user.
    /// </summary>
    static void Search(Setup setup, zq_AdminUserPanel panel, string name)
    {
        panel.SearchInput!.text = name;
        panel.Search();
        setup.Client.RunUntil(() => !panel.isRequesting);
        Assert.True(panel.HasUserFetched, $"no player found for {name}: {zq_AdminWindowManager.Instance?.logText?.text} / {string.Join("\n", setup.Client.Log.Lines.Select(l => l.Message))}");
    }

    /// <summary>
    /// Takes the options from the running host, so that StoreTools works on the same store as the
    /// backend.
    /// </summary>
    static Backend.BackendOptions BackendOptionsOf(Setup setup) =>
        setup.Backend.Host.Services.GetRequiredService<Backend.BackendContext>().Options;
}
