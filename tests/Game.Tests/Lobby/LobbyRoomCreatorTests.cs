/*
 * Drives the create-room window through its own buttons and follows the choices from the labels,
 * through the RoomInfo the window builds, to the custom properties of the room the relay hands
 * back. Select steps the game mode and Press clicks a selector by name. The shared game data is
 * set to a public multiplayer game, and the host window opened, before SetupSelectors runs.
 */
using Engine.UI;
using Multiplayer;
using TARQ.Runtime;
using Xunit;

namespace Game.Tests.Lobby;

/// <summary>The create-room window's selectors, and the room they make on the real relay.</summary>
[Collection("Lobby")]
public sealed class LobbyRoomCreatorTests
{
    static void Select(zq_LobbyRoomCreator creator, GameMode mode)
    {
        // NextMode moves one step on, so the loop repeats it until the built room shows the wanted
        // mode. Ten steps bound it: a mode that is not offered fails the assert instead of looping
        // forever.
        for (int i = 0; i < 10 && creator.BuildRoomInfo().gameMode != mode; i++) creator.NextMode();
        Assert.Equal(mode, creator.BuildRoomInfo().gameMode);
    }

    /// <summary>
    /// Includes inactive children, so a button can be found while its window is hidden; First
    /// throws when no button has that name.
    /// </summary>
    static void Press(zq_LobbyRoomCreator creator, string selector) =>
        creator.GetComponentsInChildren<Button>(true).First(b => b.name == selector).Press();

    [Fact]
    public void Ping_friendly_fire_and_team_choice_go_into_the_room_and_a_mode_with_automatic_teams_hides_the_team_choice()
    {
        using var rig = new LobbyRig();
        var lobby = rig.SignedInAtTheLobby();
        var data = zq_GameData.Instance!;
        data.isMultiplayer = true;
        data.IsPrivate = false;
        var creator = zq_LobbyUI.Instance!.Creator!;
        zq_LobbyUI.Instance!.ChangeWindow("host");
        creator.SetupSelectors();

        var start = creator.BuildRoomInfo();
        Assert.Equal((lobby.MaxPing[lobby.CurrentMaxPing], false), (start.maxPing, start.friendlyFire));
        Assert.Equal("FRIENDLY FIRE: OFF", creator.FriendlyFireText!.text);

        Select(creator, GameMode.FFA);
        Assert.True(creator.TeamSelectionSelector!.activeSelf);
        Press(creator, "TEAMS");
        Assert.Equal("TEAMS: PLAYERS CHOOSE", creator.TeamSelectionText!.text);
        Select(creator, GameMode.TDM);
        Assert.False(creator.TeamSelectionSelector.activeSelf);
        Assert.True(creator.BuildRoomInfo().autoTeamSelection); // the mode decides, whatever the hidden selector says

        Select(creator, GameMode.FFA);
        Assert.False(creator.BuildRoomInfo().autoTeamSelection);
        // Worked out before the press, as the entry after the current one. The modulo wraps from
        // the last limit to the first.
        int ping = lobby.MaxPing[(lobby.CurrentMaxPing + 1) % lobby.MaxPing.Length];
        Press(creator, "PING");
        Press(creator, "FRIENDLY FIRE");
        Assert.Equal(($"MAX PING: {ping} ms", "FRIENDLY FIRE: ON"), (creator.PingText!.text, creator.FriendlyFireText.text));

        zq_LobbyUI.Instance!.CreateRoom();
        rig.RunUntil(() => lobby.Client!.InRoom);
        var room = lobby.Client!.CurrentRoom!;
        Assert.True(NetValue.TryInt(room.CustomProperties, PropertiesKeys.MaxPing, out int maxPing));
        Assert.True(NetValue.TryBool(room.CustomProperties, PropertiesKeys.RoomFriendlyFire, out bool friendlyFire));
        Assert.True(NetValue.TryBool(room.CustomProperties, PropertiesKeys.TeamSelectionKey, out bool autoTeams));
        Assert.Equal((ping, true, false), (maxPing, friendlyFire, autoTeams));
    }
}
