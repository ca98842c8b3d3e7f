/*
 * Checks how the match HUD, the pause menu, the scoreboard and the kick vote work together in
 * rooms with two or three clients. A test starts the room, builds a HUD for the first client and
 * steps some frames before it looks at the menu. What the menu does at the start depends on the
 * player's team and the join method, so tests about it set these before AddHud.
 */
using Engine;
using TARQ.Runtime;
using TARQ.Runtime.UI;
using Xunit;

namespace Game.Tests.UI;

/// <summary>The pause menu as the match HUD carries it: opened and closed by the HUD, peeked at by the scoreboard key.</summary>
public sealed class MatchMenuHudTests : IDisposable
{
    readonly HudFixture fx = new();

    public void Dispose() => fx.Dispose();

    [Fact]
    public void The_hud_opens_the_menu_on_the_scoreboard_and_the_scoreboard_key_after_it_leaves_nothing_drawn()
    {
        var clients = fx.StartRoom("TDM", 10, "A", "B");
        var (_, hud, _) = fx.AddHud(clients[0].Client);
        fx.Step(2);
        // No automatic teams: the menu opens for the team choice.
        Assert.True(hud.PauseMenu.isMenuOpen);
        Assert.True(hud.PauseMenu.IsWindowOpen(zq_RoomMenu.ScoreboardWindow));
        Assert.True(hud.Scoreboard.TwoTeamScoreboards[0].gameObject.activeSelf);

        // Closing through the HUD root must also take down the scoreboard, which is a separate
        // object from the menu's content.
        hud.Root.ShowMenu(false);
        Assert.False(hud.PauseMenu.content!.activeSelf);
        Assert.False(hud.Scoreboard.TwoTeamScoreboards[0].gameObject.activeSelf);

        IPauseMenuLink link = hud.PauseMenu;
        // The link is the scoreboard key's way in: it shows the scoreboard but leaves the menu's
        // first layout root inactive, and closing it must hide the content again.
        link.OpenWindow(zq_RoomMenu.ScoreboardWindow);
        Assert.True(hud.Scoreboard.TwoTeamScoreboards[0].gameObject.activeSelf);
        Assert.False(hud.PauseMenu.layoutRoots[0]!.activeSelf);
        link.CloseWindow(zq_RoomMenu.ScoreboardWindow);
        Assert.False(hud.Scoreboard.TwoTeamScoreboards[0].gameObject.activeSelf);
        Assert.False(hud.PauseMenu.content.activeSelf);

        // Opening the menu on another window must not bring the scoreboard along with it.
        hud.PauseMenu.OpenMenu(HudBuilder.SettingsWindow);
        Assert.False(hud.Scoreboard.TwoTeamScoreboards[0].gameObject.activeSelf);
        Assert.True(hud.PauseMenu.windows[1].Window!.activeInHierarchy);
    }

    [Theory]
    [InlineData("FFA", Team.All)]
    [InlineData("TDM", Team.Team2)]
    public void A_player_whose_team_the_waiting_room_chose_meets_the_match_without_the_team_menu(string mode, Team team)
    {
        var clients = fx.StartRoom(mode, 10, "A", "B");
        // The team has to be set before the HUD exists, since the menu decides at the start
        // whether a choice is still needed.
        clients[0].Client.LocalPlayer.SetPlayerTeam(team);
        fx.Step(2);
        var (_, hud, _) = fx.AddHud(clients[0].Client);
        fx.Step(2);
        Assert.False(hud.PauseMenu.isMenuOpen);
    }

    /// <summary>The menu that opens at the start is the team choice: a player who chose in the waiting room goes straight to the match.</summary>
    [Theory]
    [InlineData(LobbyJoinMethod.WaitingRoom, Team.Team1, false)]
    [InlineData(LobbyJoinMethod.WaitingRoom, Team.None, true)]
    [InlineData(LobbyJoinMethod.DirectToMap, Team.Team1, true)]
    public void The_team_choice_menu_opens_at_the_start_only_for_a_player_without_a_team_from_the_waiting_room(
        LobbyJoinMethod joinMethod, Team team, bool opens)
    {
        fx.Data.lobbyJoinMethod = joinMethod;
        var clients = fx.StartRoom("TDM", 10, "A", "B");
        // For Team.None nothing is set, so the player enters as StartRoom left him.
        if (team != Team.None) clients[0].Client.LocalPlayer.SetPlayerTeam(team);
        fx.Step(2);
        var (_, hud, _) = fx.AddHud(clients[0].Client);
        fx.Step(2);
        // Only a waiting room join together with a chosen team keeps the menu closed. Team1 with
        // DirectToMap still opens it.
        Assert.Equal(opens, hud.PauseMenu.isMenuOpen);
    }

    [Fact]
    public void The_scoreboard_row_menus_first_option_starts_a_vote_against_that_row()
    {
        var clients = fx.StartRoom("TDM", 10, "A", "B", "C");
        var (_, hud, _) = fx.AddHud(clients[0].Client);
        fx.Step(2);
        var vote = hud.VotePanel.KickManager!;
        // The target is static and is set before the action is invoked, because the action passes
        // only the option's index. C is looked up by actor number in A's room, so the vote works
        // on A's own record of that player.
        zq_ScoreboardPopUpMenuBase.TargetPlayer = clients[0].Client.CurrentRoom!.GetPlayer(clients[2].Client.LocalPlayer.ActorNumber);
        zq_ScoreboardPopUpMenuBase.onScoreboardMenuAction?.Invoke(0);
        // The vote is not there at once; ten frames let it open and fill its panel.
        fx.Step(10);

        Assert.True(vote.IsOpen);
        Assert.Equal("KICK 'C'?", hud.VotePanel.VotingText!.text);
        Assert.Equal("VOTE BY: A", hud.VotePanel.TitleText!.text);
        Assert.True(hud.VotePanel.Window!.activeSelf);
    }
}
