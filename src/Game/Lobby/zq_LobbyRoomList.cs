/*
 * Keeps a cache of open rooms and draws the list from it. SetRoomList has zq_Lobby.UpdateCache
 * bring the cache up to date and ClearList empties it; both then call Refresh, which throws away
 * the old rows and makes new ones. Each row fills its labels in SetInfo and keeps its room, which
 * JoinRoom hands to the lobby.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Multiplayer.Client;

namespace TARQ.Runtime;

/// <summary>The lobby's list of open rooms: one row per cached room but the one this client just made.</summary>
public sealed class zq_LobbyRoomList : Behaviour
{
    public const string NoRoomsText = "THERE ARE NOT ROOMS CREATED YET, CREATE ONE TO PLAY.";

    public Transform? Panel;
    public Text? NoRoomText;
    /// <summary>Makes one row under the panel (the scene's layout).</summary>
    [NonCloned] public Func<Transform, zq_RoomListItemUI>? MakeRow;
    [NonCloned] public Dictionary<string, RoomInfo> cachedRoomList = new();
    /// <summary>
    /// The rows the last Refresh made, kept so that the next one can destroy them.
    /// </summary>
    [NonCloned] public readonly List<zq_RoomListItemUI> rows = new();

    public void SetRoomList(IReadOnlyList<RoomInfo> rooms)
    {
        zq_Lobby.UpdateCache(cachedRoomList, rooms);
        Refresh();
    }

    public void ClearList()
    {
        cachedRoomList.Clear();
        Refresh();
    }

    void Refresh()
    {
        // Without this step each update would add a second row for rooms already listed.
        foreach (var row in rows) Destroy(row.gameObject);
        rows.Clear();
        string own = zq_Lobby.Instance?.justCreatedRoomName ?? "";
        if (NoRoomText is { } empty) empty.text = cachedRoomList.Count == 0 ? NoRoomsText : "";
        // The cache is kept even when nothing can be drawn, so a later Refresh can still show its
        // rooms.
        if (Panel is null || MakeRow is null) return;
        foreach (var room in cachedRoomList.Values)
        {
            if (room.Name == own) continue;
            var row = MakeRow(Panel);
            row.SetInfo(room);
            rows.Add(row);
        }
    }
}

/// <summary>One room of the list: name, map, mode, players, goal, ping, and a join button while it has room.</summary>
public sealed class zq_RoomListItemUI : Behaviour
{
    public Text? RoomNameText, MapNameText, GameModeText, PlayersText, GoalText, PingText, FullText;
    /// <summary>Shown on a room that asks for a password.</summary>
    public GameObject? LockedUI;
    public Button? JoinButton;
    [NonCloned] public RoomInfo? Room;

    /// <summary>
    /// A property the room lacks shows as an empty text or 0, so the row is filled all the same.
    /// </summary>
    public void SetInfo(RoomInfo room)
    {
        Room = room;
        var p = room.CustomProperties;
        if (RoomNameText is { } name) name.text = room.Name;
        if (MapNameText is { } map) map.text = NetValue.TryString(p, PropertiesKeys.CustomSceneName, out var m) ? m : "";
        string mode = NetValue.TryString(p, PropertiesKeys.GameModeKey, out var g) ? g : "";
        if (GameModeText is { } modeText) modeText.text = mode;
        if (PlayersText is { } players) players.text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", room.PlayerCount, room.MaxPlayers);
        if (GoalText is { } goal)
        {
            // The goal's name comes from the mode; a mode that is not a known GameMode leaves only
            // the number.
            string goalName = NetValue.TryEnum<GameMode>(mode, out var gm) ? gm.GetGameModeInfo()?.GoalName ?? "" : "";
            goal.text = string.Format(CultureInfo.InvariantCulture, "{0} {1}", NetValue.TryInt(p, PropertiesKeys.RoomGoal, out int rg) ? rg : 0, goalName);
        }
        if (PingText is { } ping) ping.text = (NetValue.TryInt(p, PropertiesKeys.MaxPing, out int mp) ? mp : 0).ToString(CultureInfo.InvariantCulture) + " ms";
        // A maximum of 0 means no limit. 7 of 8 shows the join button, 8 of 8 the full text.
        bool hasRoom = room.MaxPlayers == 0 || room.PlayerCount < room.MaxPlayers;
        JoinButton?.gameObject.SetActive(hasRoom);
        LockedUI?.SetActive(room.HasPassword);
        FullText?.gameObject.SetActive(!hasRoom);
    }

    public void JoinRoom()
    {
        // Does nothing until SetInfo has given the row a room.
        if (Room is { } room) zq_Lobby.Instance?.JoinRoomFromList(room);
    }
}
