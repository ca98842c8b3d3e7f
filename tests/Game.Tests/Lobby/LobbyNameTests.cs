/*
 * Walks a guest through the name and password windows of the menu, with one staff member put into
 * the game data for the test. Refused input is checked first, and only the right password leads on
 * to a relay connection.
 */
using TARQ.Runtime;
using Xunit;

namespace Game.Tests.Lobby;

/// <summary>A guest's nick in the menu: staff names need their password, bracketed names are refused.</summary>
[Collection("Lobby")]
public sealed class LobbyNameTests
{
    [Fact]
    public void A_staff_name_connects_only_after_its_password_and_a_bracketed_name_is_cleared()
    {
        using var rig = new LobbyRig();
        var data = zq_GameData.Instance!;
        // The game data outlives the rig, so the team is kept here and put back in the finally
        // block even when an assertion fails.
        var team = data.GameTeam;
        data.GameTeam = [new GameTeamInfo { UserName = "Chief", Password = GameTeamInfo.MakePasswordDigest("hunter2", iterations: 1000) }];
        try
        {
            rig.Game.Holder.isGuest = true;
            var lobby = rig.OpenMenu();
            var ui = zq_LobbyUI.Instance!;
            rig.RunUntil(() => ui.currentWindow == "player name");

            ui.PlayerNameField!.text = "[Chief]";
            ui.EnterName();
            Assert.Equal(("player name", ""), (ui.currentWindow, ui.PlayerNameField.text));

            ui.PlayerNameField.text = "Chief";
            ui.EnterName();
            // A staff name is held in CachePlayerName and leads to the password window instead of
            // connecting.
            Assert.Equal(("user password", "Chief"), (ui.currentWindow, lobby.CachePlayerName));
            ui.EnterPassword(); // an empty field does nothing
            ui.UserPasswordField!.text = "hunter3";
            ui.EnterPassword();
            Assert.Equal("", ui.UserPasswordField.text);
            // Gives a connection wrongly started by the bad password time to show up.
            rig.Settle();
            Assert.False(lobby.Client!.IsConnected);
            Assert.Null(data.CurrentTeamUser);

            ui.UserPasswordField.text = "hunter2";
            ui.EnterPassword();
            rig.RunUntil(() => lobby.connectionState == LobbyConnectionState.Connected && lobby.Client.InLobby);
            Assert.Equal("Chief", lobby.Client.NickName);
            Assert.Equal("Chief", data.CurrentTeamUser?.UserName);
            // The two passwords tried share this stem, so neither of them may appear in the log.
            Assert.DoesNotContain(rig.Game.Log.Lines, l => l.Message.Contains("hunter", StringComparison.Ordinal));
        }
        finally
        {
            data.GameTeam = team;
            data.CurrentTeamUser = null;
        }
    }
}
