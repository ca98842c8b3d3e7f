/*
 * Takes the host of a private room through entering as a spectator: the button, the question, the
 * answer, the team the other player sees, the count in the waiting room and the start of the
 * match. The choice lives in the static flag EnterAsSpectator, while the relay carries the team as
 * a player property. Bee is a second real client, there to see that property and to be the ready
 * player that lets the match start.
 */
using Engine.UI;
using Multiplayer;
using Multiplayer.Client;
using TARQ.Runtime;
using Xunit;

namespace Game.Tests.Lobby;

/// <summary>The waiting room's room lines and its enter-as-spectator, against the real relay.</summary>
[Collection("Lobby")]
public sealed class WaitingRoomSpectatorTests
{
    [Fact]
    public void Entering_as_spectator_asks_first_joins_team_none_is_counted_and_carries_into_the_match()
    {
        using var rig = new LobbyRig();
        // EnterAsSpectator is static and outlives the rig, so the finally block clears it even
        // after a failed assert; otherwise the next test in the process would start as a
        // spectator.
        try
        {
            var lobby = rig.SignedInAtTheLobby();
            var data = zq_GameData.Instance!;
            data.isMultiplayer = true;
            data.IsPrivate = true;
            // Called directly to make the room without a search; the private flag has to be set
            // before it.
            lobby.OnNoRoomsToJoin();
            var ui = zq_WaitingRoomUI.Instance!;
            rig.RunUntil(() => ui.IsShown);
            var room = zq_WaitingRoom.Instance!;
            var bee = rig.Other("Bee");
            bee.Client.JoinRoom(lobby.justCreatedRoomName);
            rig.RunUntil(() => lobby.Client!.CurrentRoom!.PlayerCount == 2);
            Assert.Equal(("BOTS: OFF", "FRIENDLY FIRE: OFF"), (ui.BotsText!.text, ui.FriendlyFireText!.text));

            ui.GetComponentsInChildren<Button>(true).First(b => b.name == "Spectate").Press();
            var dialog = zq_LobbyUI.Instance!.confirmationWindow!;
            Assert.Equal(zq_WaitingRoomUI.SpectatorQuestion, dialog.descriptionText!.text);
            Assert.False(zq_SpectatorModeBase.EnterAsSpectator); // nothing before the answer
            dialog.Confirm();

            Assert.True(zq_SpectatorModeBase.EnterAsSpectator);
            int actor = lobby.Client!.LocalPlayer.ActorNumber;
            // Read from Bee's copy of the room, which shows that the team went through the relay
            // and was not just set locally. The pattern is also false while the player or the
            // property is missing.
            rig.RunUntil(() => bee.Client.CurrentRoom!.GetPlayer(actor)?.CustomProperties.GetValueOrDefault(PropertiesKeys.TeamKey) is "None");
            rig.RunUntil(() => ui.PlayerCountText!.text.EndsWith(" SPECTATORS 1", StringComparison.Ordinal));
            rig.Settle();
            Assert.Equal(Team.None, lobby.Client.LocalPlayer.GetPlayerTeam()); // the list's refresh keeps the spectator out of the teams

            // Bee reports itself ready. With the host a spectator, that one ready player is enough
            // for StartGame to return true.
            bee.Client.RaiseEvent(PropertiesKeys.WaitingPlayerReadyEvent, new Dictionary<string, object?>
            {
                [PropertiesKeys.WaitingState] = 1, [PropertiesKeys.PlayerID] = bee.Client.LocalPlayer.ActorNumber,
            }, new RaiseEventOptions { Receivers = ReceiverGroup.Others });
            rig.RunUntil(() => room.readyPlayers.Count == 1);
            Assert.True(room.StartGame());
            string map = data.AllScenes[data.selectedMap].RealSceneName;
            rig.RunUntil(() => rig.ActiveScene == map);
            Assert.True(zq_SpectatorModeBase.EnterAsSpectator); // read by the match scene's spectator mode
        }
        finally { zq_SpectatorModeBase.EnterAsSpectator = false; }
    }
}
