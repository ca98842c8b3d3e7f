using Engine;
using Multiplayer;

namespace TARQ.Runtime;

// Rooms with a password: the list marks them, the prompt asks for the password, and the relay decides.
public sealed partial class zq_Lobby
{
    public const string RoomFullText = "The room is full.";

    /// <summary>The password the room being created gets (kept for a second try under another name).</summary>
    [NonCloned] string? pendingRoomPassword;
    /// <summary>The room the password prompt is for.</summary>
    [NonCloned] public string? passwordRoomName;
    [NonCloned] bool joiningLockedRoom;

    /// <summary>Remembers the room and opens the password prompt for it.</summary>
    public void CheckRoomPassword(string roomName)
    {
        passwordRoomName = roomName;
        UI?.ShowRoomPassword(roomName);
    }

    /// <summary>
    /// Joins the remembered room with the typed password. The password is checked on the relay only, so a wrong
    /// one comes back as a failed join; the answer here is a refusal that needs no round trip, or null.
    /// </summary>
    public string? SetRoomPassworld(string password)
    {
        if (passwordRoomName is not { } name || Client is not { } client) return null;
        if (cachedRoomList.TryGetValue(name, out var room) && room.MaxPlayers > 0 && room.PlayerCount >= room.MaxPlayers) return RoomFullText;
        if (!client.JoinRoom(name, password)) return null;
        joiningLockedRoom = true;
        UI?.FadeBlackIn(1f);
        return null;
    }

    void OnLockedRoomJoinFailed(short code, string message)
    {
        if (code == ErrorCode.WrongPassword)
        {
            UI?.RoomPasswordRefused(zq_LobbyUI.WrongRoomPasswordText);
            return;
        }
        UI?.HideRoomPassword();
        UI?.ShowMessage("COULD NOT JOIN THE ROOM.\n" + message);
    }
}
