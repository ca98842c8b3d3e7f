/*
 * Tests the scoreboard of a HUD attached to clients in a shared room. Players get their team and
 * score through custom properties, bots come from a component added to the HUD's root, and the
 * room is stepped before the board is read. Most tests then activate the board and compare the
 * names in its rows from the top, while others look at the cached row objects for buttons, text
 * and table membership.
 */
using Engine;
using Multiplayer.Client;
using TARQ.Runtime;
using TARQ.Runtime.AI;
using TARQ.Runtime.UI;
using Xunit;

namespace Game.Tests.UI;

public sealed class ScoreboardTests : IDisposable
{
    readonly HudFixture fx = new();

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Kills are derived from the score by integer division, so 30 gives 3 kills, and deaths are
    /// fixed at 1. The tests order rows by score alone, so these only fill the row.
    /// </summary>
    static void SetStats(MultiplayerClient client, string team, int score) =>
        client.LocalPlayer.SetCustomProperties(new Dictionary<string, object?> { ["Team"] = team, ["Kills"] = score / 10, ["Deaths"] = 1, ["Score"] = score });

    /// <summary>
    /// Reads the rows in the board's own order and takes each name from the bot record or the
    /// network player, depending on the kind of row. The order is not sorted here, so a wrong order
    /// on the board reaches the assertion.
    /// </summary>
    List<string> Names(zq_PlayerScoreboard board, Team team) =>
        board.RowsFromTop(team).Select(r => r.isBotBinding ? r.Bot!.Name : r.RealPlayer!.NickName).ToList();

    [Fact]
    public void Rows_are_ordered_by_score_from_the_top()
    {
        // The join order, 10, 30, 20, matches neither the ascending nor the descending order of
        // scores, so unsorted rows cannot pass.
        var clients = fx.StartRoom("FFA", 8, "Ten", "Thirty", "Twenty");
        SetStats(clients[0].Client, "All", 10);
        SetStats(clients[1].Client, "All", 30);
        SetStats(clients[2].Client, "All", 20);
        var (_, hud, _) = fx.AddHud(clients[0].Client);
        fx.Step(20);

        hud.Scoreboard.SetActive(true, false);
        Assert.Equal(["Thirty", "Twenty", "Ten"], Names(hud.Scoreboard, Team.All));
    }

    [Fact]
    public void A_bot_stands_above_a_player_with_the_same_score()
    {
        var clients = fx.StartRoom("FFA", 8, "Ash");
        SetStats(clients[0].Client, "All", 20);
        var (_, hud, _) = fx.AddHud(clients[0].Client, root =>
        {
            var bots = root.AddComponent<Bots>();
            // Hugo ties with the player at 20 to test the tie rule, while Iris at 5 shows that
            // bots are still sorted by score and not simply placed first.
            bots.Records.Add(new TARQBotProperties { Name = "BOT Hugo", Team = Team.All, Score = 20 });
            bots.Records.Add(new TARQBotProperties { Name = "BOT Iris", Team = Team.All, Score = 5 });
        });
        fx.Step(20);

        hud.Scoreboard.SetActive(true, false);
        Assert.Equal(["BOT Hugo", "Ash", "BOT Iris"], Names(hud.Scoreboard, Team.All));
    }

    [Fact]
    public void Kick_buttons_show_only_on_the_master_and_never_on_the_own_row()
    {
        var clients = fx.StartRoom("TDM", 8, "Master", "Other");
        SetStats(clients[0].Client, "Team1", 10);
        SetStats(clients[1].Client, "Team2", 20);
        var master = fx.AddHud(clients[0].Client).Hud;
        var other = fx.AddHud(clients[1].Client).Hud;
        // Both HUDs exist before the stepping, so each client's board is built from the same room
        // state.
        fx.Step(20);
        master.Scoreboard.SetActive(true, false);
        other.Scoreboard.SetActive(true, false);

        // Finds the row by nick name; Single throws if the row is missing or doubled, so a false
        // result really means a hidden button. RealPlayer is read on each row it visits, so this
        // works only in a room without bots.
        bool Kick(HudBuild hud, string name) =>
            ((zq_PlayerScoreboardUI)hud.Scoreboard.cachedUIBindings.Values.Single(r => r.RealPlayer!.NickName == name)).KickButton!.activeSelf;
        Assert.False(Kick(master, "Master"));
        Assert.True(Kick(master, "Other"));
        Assert.False(Kick(other, "Master"));
        Assert.False(Kick(other, "Other"));
    }

    [Fact]
    public void A_player_who_changes_team_moves_to_the_other_table_and_spectators_are_counted()
    {
        var clients = fx.StartRoom("TDM", 8, "Ash", "Birch", "Cedar", "Dune");
        SetStats(clients[0].Client, "Team1", 10);
        SetStats(clients[1].Client, "Team1", 20);
        // Two of the four clients get team None, which gives the count of 2 and keeps them out of
        // the team tables.
        foreach (var spectator in clients.Skip(2)) spectator.Client.LocalPlayer.SetCustomProperties(new() { ["Team"] = "None" });
        var (_, hud, _) = fx.AddHud(clients[0].Client);
        fx.Step(20);
        hud.Scoreboard.SetActive(true, false);
        Assert.Equal(["Birch", "Ash"], Names(hud.Scoreboard, Team.Team1));
        Assert.Equal("<b>2</b> SPECTATORS", hud.Scoreboard.SpectatorsCountText!.text);

        SetStats(clients[1].Client, "Team2", 20);
        fx.Step(20);
        Assert.Equal(["Ash"], Names(hud.Scoreboard, Team.Team1));
        Assert.Equal(["Birch"], Names(hud.Scoreboard, Team.Team2));
        // The cache is keyed by actor number. Looking up the parent table from the cached row
        // shows that the row object itself now hangs under the second table, not just that the
        // name list changed.
        Assert.Same(hud.Scoreboard.TwoTeamScoreboards[1], hud.Scoreboard.cachedUIBindings[clients[1].Client.LocalPlayer.ActorNumber].GetComponentInParent<zq_PlayerScoreboardTable>());
    }

    [Fact]
    public void A_nick_name_with_markup_is_shown_as_typed()
    {
        var clients = fx.StartRoom("FFA", 8, "<size=90>Big");
        SetStats(clients[0].Client, "All", 10);
        var (_, hud, _) = fx.AddHud(clients[0].Client);
        fx.Step(20);
        hud.Scoreboard.SetActive(true, false);
        var row = (zq_PlayerScoreboardUI)hud.Scoreboard.cachedUIBindings.Values.Single();
        // The markup may still be present in the text component as tags, so the glyphs not marked
        // as tags are joined. If the name were parsed as markup, only Big would remain.
        var glyphs = row.NameText!.cachedTextGenerator.glyphs.Where(g => !g.isTag).Select(g => g.character);
        Assert.Equal("<size=90>Big", new string(glyphs.ToArray()));
    }

    [Fact]
    public void A_second_full_statistics_list_keeps_one_row_per_bot_and_the_free_for_all_board_keeps_sorting()
    {
        var clients = fx.StartRoom("FFA", 8, "Ash");
        SetStats(clients[0].Client, "All", 20);
        // Assigned inside the callback below, which has to run before AddHud returns because the
        // test uses the component afterwards.
        Bots bots = null!;
        var (_, hud, _) = fx.AddHud(clients[0].Client, root =>
        {
            bots = root.AddComponent<Bots>();
            bots.Records.Add(new TARQBotProperties { Name = "BOT Hugo", Team = Team.All, Score = 30 });
            bots.Records.Add(new TARQBotProperties { Name = "BOT Iris", Team = Team.All, Score = 5 });
        });
        fx.Step(20);
        var board = hud.Scoreboard;
        board.SetActive(true, false);
        Assert.Equal(["BOT Hugo", "Ash", "BOT Iris"], Names(board, Team.All));

        // The master's full list again: fresh records of the same bots, one of them gone.
        bots.Records.Clear();
        // A new record object with the same name, so the row must be matched by something other
        // than the object's identity. Its score falls from 30 to 10, which puts it below Ash at
        // 20.
        bots.Records.Add(new TARQBotProperties { Name = "BOT Hugo", Team = Team.All, Score = 10 });
        board.ForceUpdateAll();
        fx.Step();
        Assert.Equal(["Ash", "BOT Hugo"], Names(board, Team.All));
        // Iris was left out of the new list, so her cached row must be gone and Hugo must not have
        // gained a second one.
        Assert.Single(board.cachedBotsUIBindings);

        // Later changes still re-sort the board.
        bots.Records[0].Score = 40;
        // Hugo's record was changed in place to 40, above Ash at 20. The forced update has to read
        // the live value and sort again.
        board.ForceUpdateAll();
        fx.Step();
        Assert.Equal(["BOT Hugo", "Ash"], Names(board, Team.All));
        // Searches the object tree rather than the cache, inactive children included, then keeps
        // living, active rows. A leftover row that the cache had forgotten would raise the count
        // above 2.
        var rows = board.OneTeamScoreboard!.GetComponentsInChildren<zq_PlayerScoreboardUI>(true).Where(r => r.IsAlive && r.gameObject.activeSelf);
        Assert.Equal(2, rows.Count());
    }

    /// <summary>
    /// Stands in for the source of bot statistics. The list is handed out directly, not copied, so
    /// a test changes what the board sees by editing Records.
    /// </summary>
    sealed class Bots : Behaviour, IScoreboardBots
    {
        public readonly List<TARQBotProperties> Records = new();
        public bool BotsActive => true;
        public IReadOnlyList<TARQBotProperties> BotsStatistics => Records;
    }
}
