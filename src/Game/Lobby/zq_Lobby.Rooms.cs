/*
 * Keeps a copy of the relay's room list by name and turns the player's choices into create and
 * join requests. The answers come back as callbacks: OnJoinedRoom leads on to the match scene,
 * while the failure callbacks retry, ask for a password, show a message or fall back to
 * OnNoRoomsToJoin, which makes a room. A failed join brings no room name, so the joining flags and
 * privateCodeTried record which request is open. The searches and RoomMap read back properties
 * that CreateRoom publishes, so their keys and value formats must change together.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Multiplayer;
using Multiplayer.Client;

namespace TARQ.Runtime;

// Rooms: the lobby's copy of the room list, creating, and joining by list, by code, by settings or at random.
public sealed partial class zq_Lobby
{
    /// <summary>The create-room window's choice (set by the lobby windows; a public search uses the game data's).</summary>
    [NonCloned] public TARQRoomInfo? pendingRoomInfo;

    /// <summary>Open, visible, listed rooms are kept by name; anything else leaves the copy.</summary>
    public static void UpdateCache(Dictionary<string, RoomInfo> cache, IReadOnlyList<RoomInfo> rooms)
    {
        foreach (var room in rooms)
        {
            // The update is applied as changes: a cached room that the update does not mention
            // keeps its entry.
            if (room.IsOpen && room.IsVisible && !room.RemovedFromList) cache[room.Name] = room;
            else cache.Remove(room.Name);
        }
    }

    public void OnRoomListUpdate(IReadOnlyList<RoomInfo> rooms)
    {
        Log.Info("Room list updated, total rooms: " + rooms.Count);
        ServerList(rooms);
    }

    public void ServerList(IReadOnlyList<RoomInfo> rooms)
    {
        UpdateCache(cachedRoomList, rooms);
        // The window gets the raw update, closed and removed rooms included, not the filtered
        // cache.
        UI?.RoomList?.SetRoomList(rooms);
    }

    /// <summary>
    /// Needed on a region change, since updates from the new region would not remove the old
    /// region's rooms.
    /// </summary>
    public void ClearRoomList()
    {
        cachedRoomList.Clear();
        UI?.RoomList?.ClearList();
    }

    /// <summary>The first two letters of the nick in lower case and a number below 9999: the name and a private room's code.</summary>
    public static string MakeRoomName(string nick)
    {
        // A nick shorter than two letters is used whole, so "Maria" with 42 gives "ma42" and an
        // empty nick gives "42".
        string prefix = (nick.Length < 2 ? nick : nick[..2]).ToLowerInvariant();
        return string.Format(CultureInfo.InvariantCulture, "{0}{1}", prefix, GameRandom.Range(0, 9999));
    }

    public void CreateRoom()
    {
        // Without a create-room window the settings come from the selected mode and map instead.
        if (UI?.Creator is { } creator) CreateRoom(creator.BuildRoomInfo(), creator.RoomPassword);
        else OnNoRoomsToJoin();
    }

    public void CreateRoom(TARQRoomInfo record) => CreateRoom(record, null);

    /// <summary>A room with the record's settings; with a password, joining it asks for that password (checked on the relay).</summary>
    public void CreateRoom(TARQRoomInfo record, string? password)
    {
        // An empty password becomes null, meaning an open room. The field is overwritten on each
        // creation, so an earlier room's password does not carry over.
        pendingRoomPassword = string.IsNullOrEmpty(password) ? null : password;
        var data = zq_GameData.Instance!;
        // The caller's record itself is changed, and pendingRoomInfo keeps the same object for a
        // retry.
        record.roomName = MakeRoomName(zq_VelorNetwork.NickName);
        justCreatedRoomName = record.roomName;
        data.roomCodeToShare = record.roomName;
        pendingRoomInfo = record;

        // An index out of range gives null here: the mode then comes from the record and the spawn
        // area is 0.
        var mode = data.gameModes.ElementAtOrDefault(data.selectedMode);
        var map = data.AllScenes.ElementAtOrDefault(data.selectedMap);
        // The mode is stored as its enum name because the searches compare text. PrivateRoom
        // follows the game data, not record.privateRoom, and a game that is not multiplayer counts
        // as private.
        var properties = new Dictionary<string, object?>
        {
            [PropertiesKeys.TimeState] = (int)RoomTimeState.None,
            [PropertiesKeys.TimeRoomKey] = record.time,
            [PropertiesKeys.GameModeKey] = (mode?.gameMode ?? record.gameMode).ToString(),
            [PropertiesKeys.SceneNameKey] = record.sceneName,
            [PropertiesKeys.RoomRoundKey] = (int)record.roundStyle,
            [PropertiesKeys.TeamSelectionKey] = record.autoTeamSelection,
            [PropertiesKeys.CustomSceneName] = record.mapName,
            [PropertiesKeys.RoomGoal] = record.goal,
            [PropertiesKeys.RoomFriendlyFire] = record.friendlyFire,
            [PropertiesKeys.MaxPing] = record.maxPing,
            [PropertiesKeys.PrivateRoom] = !data.isMultiplayer || data.IsPrivate ? 1 : 0,
            [PropertiesKeys.HasEnteredGame] = 1,
            [PropertiesKeys.SpawnLocation] = GameRandom.Range(0, Math.Max(1, map?.spawnAreasCount ?? 1)),
        };
        // All the property keys are also published to the lobby, because JoinAPublicRoom and
        // JoinRoomFromList read them from listed rooms. MaxPlayers is held to 0..255, so 300
        // becomes 255.
        var options = new RoomOptions
        {
            MaxPlayers = Math.Clamp(record.maxPlayers, 0, 255),
            IsVisible = true,
            IsOpen = true,
            CleanupCacheOnLeave = true,
            PublishUserId = true,
            CustomRoomProperties = properties,
            CustomRoomPropertiesForLobby = properties.Keys.ToArray(),
            Password = pendingRoomPassword,
        };
        Client?.CreateRoom(record.roomName, options);
        UI?.FadeBlackIn(0.3f);
        FadeOutMusic();
    }

    /// <summary>A name drawn twice is refused by the relay: draw again rather than leave the player waiting.</summary>
    public void OnCreateRoomFailed(short code, string message)
    {
        if (code == ErrorCode.GameIdAlreadyExists && pendingRoomInfo is { } record)
        {
            Log.Info("Room name taken, trying another: " + message);
            /// <summary>
            /// The password must be passed on: the overload without it would create the second room
            /// unlocked.
            /// </summary>
            CreateRoom(record, pendingRoomPassword);
            return;
        }
        Log.Warning($"Could not create the room ({code}): {message}");
        UI?.FadeBlackOut(0.3f);
        UI?.ShowMessage("COULD NOT CREATE THE ROOM.\n" + message);
    }

    /// <summary>
    /// The common fallback when a search finds nothing or a public join fails. It builds a room
    /// from the selected mode and map.
    /// </summary>
    public void OnNoRoomsToJoin()
    {
        Log.Info("No games to join found on matchmaking, creating one.");
        var data = zq_GameData.Instance!;
        // An index out of range gives blank settings, so the record can still be filled from the
        // defaults below.
        var map = data.AllScenes.ElementAtOrDefault(data.selectedMap) ?? new MapInfo();
        var mode = data.gameModes.ElementAtOrDefault(data.selectedMode) ?? new GameModeSettings();
        // Time and goal are drawn at random from the mode's options, and the player limit is the
        // last one listed. With no options the time is 600 and the limit 8. CurrentMaxPing is
        // clamped into MaxPing: 7 with four entries picks the last, 1000. MaxPing must therefore
        // keep at least one entry.
        var record = new TARQRoomInfo
        {
            mapName = map.ShowName,
            sceneName = map.RealSceneName,
            gameMode = mode.gameMode,
            time = mode.timeLimits.Count > 0 ? mode.timeLimits[GameRandom.Range(0, mode.timeLimits.Count)] : 600,
            goal = mode.GetGoalValue(GameRandom.Range(0, Math.Max(1, mode.GameGoalsOptions.Count))),
            autoTeamSelection = mode.AutoTeamSelection,
            roundStyle = AllowedRoundStyle(mode),
            maxPing = MaxPing[Math.Clamp(CurrentMaxPing, 0, MaxPing.Length - 1)],
            privateRoom = data.IsPrivate ? 1 : 0,
            hasEnteredGame = 1,
            maxPlayers = mode.maxPlayers.Count > 0 ? mode.maxPlayers[^1] : 8,
            friendlyFire = false,
        };
        data.IsJoining = false;
        CreateRoom(record);
    }

    /// <summary>The round style a room made for the mode by the lobby itself (not the create-room window) gets.</summary>
    public static RoundStyle AllowedRoundStyle(GameModeSettings mode) => mode.RoundModeAllowed switch
    {
        RoundModeAllowed.RoundModeOnly => RoundStyle.Rounds,
        RoundModeAllowed.OneRoundOfMultipleRoundsOnly => RoundStyle.RoundsOneMatch,
        _ => RoundStyle.OneMacht,
    };

    /// <summary>
    /// Joins the first cached room that passes the filters, or makes one when none does. With
    /// IsPrivate set no room passes, so a room is made.
    /// </summary>
    public void JoinAPublicRoom()
    {
        var data = zq_GameData.Instance!;
        var mode = data.gameModes.ElementAtOrDefault(data.selectedMode);
        var map = data.AllScenes.ElementAtOrDefault(data.selectedMap);
        foreach (var room in cachedRoomList.Values)
        {
            if (room.HasPassword) continue; // a search never asks for a password
            var p = room.CustomProperties;
            if (!NetValue.TryInt(p, PropertiesKeys.HasEnteredGame, out int stage) || stage != 1) continue;
            if (!NetValue.TryInt(p, PropertiesKeys.PrivateRoom, out int isPrivate) || isPrivate != 0 || data.IsPrivate) continue;
            // With no valid selected mode the comparison is against null, so no room matches. The
            // map check below works the same way.
            if (!NetValue.TryString(p, PropertiesKeys.GameModeKey, out var roomMode) || roomMode != mode?.gameMode.ToString()) continue;
            if (!NetValue.TryString(p, PropertiesKeys.SceneNameKey, out var scene) || scene != map?.RealSceneName) continue;
            // Set before the request so that a failure, such as a room that has filled up, leads
            // to making a room.
            joiningPublicRoom = true;
            Client?.JoinRoom(room.Name);
            return;
        }
        OnNoRoomsToJoin();
    }

    /// <summary>
    /// While set, a failed join ends in OnNoRoomsToJoin rather than a message. OnJoinedRoom clears
    /// it too.
    /// </summary>
    [NonCloned] bool joiningPublicRoom;

    public void JoinPrivate()
    {
        // Hiding comes first because JoinPrivateRoom may open the "wrongcode" window at once.
        UI?.HideAll();
        JoinPrivateRoom(UI?.privateCodeString ?? "");
    }

    /// <summary>
    /// A private room is never in the list, so the code goes to the relay, which checks it (exactly, with
    /// open and not full) and refuses after too many wrong ones.
    /// </summary>
    public void JoinPrivateRoom(string code)
    {
        // An empty code, no client and a request the client will not send all show the wrong-code
        // window without waiting for the relay.
        if (string.IsNullOrEmpty(code) || Client is not { } client || !client.JoinRoom(code)) UI?.ChangeWindow("wrongcode");
        else
        {
            // Set only once the request is sent, so a refusal on the spot leaves no flag behind
            // for a later failure.
            joiningPrivateRoom = true;
            privateCodeTried = code;
        }
    }

    [NonCloned] bool joiningPrivateRoom;
    /// <summary>
    /// The code last sent, which serves as the room name if the relay then asks for a password.
    /// </summary>
    [NonCloned] string privateCodeTried = "";

    public void JoinRoomFromList(RoomInfo room)
    {
        // A limit of 0 means no limit: 8 of 8 is refused, 5 of 0 is not.
        if (room.PlayerCount >= room.MaxPlayers && room.MaxPlayers > 0) return;
        // A ping equal to the limit is refused too: 100 against 100 shows the popup. A room
        // without the property is not checked.
        if (NetValue.TryInt(room.CustomProperties, PropertiesKeys.MaxPing, out int maxPing) && zq_VelorNetwork.GetPing() >= maxPing)
        {
            UI?.ShowPopUpWindow("max room ping");
            return;
        }
        if (room.HasPassword)
        {
            // No join is sent yet; SetRoomPassworld sends it with the typed password and sets
            // joiningLockedRoom.
            CheckRoomPassword(room.Name);
            return;
        }
        UI?.FadeBlackIn(1f);
        Client?.JoinRoom(room.Name);
    }

    public void OnJoinRoomFailed(short code, string message)
    {
        Log.Warning($"Could not join the room ({code}): {message}");
        UI?.FadeBlackOut(0.3f);
        // The flags pick the handler, and each is cleared before its handler runs because that may
        // lead to a new join. A private room with a password passes here twice: first as private,
        // then as locked.
        if (joiningLockedRoom)
        {
            joiningLockedRoom = false;
            OnLockedRoomJoinFailed(code, message);
            return;
        }
        if (joiningPrivateRoom)
        {
            joiningPrivateRoom = false;
            // The code was right and the room has a password too: ask for it.
            if (code == ErrorCode.WrongPassword) CheckRoomPassword(privateCodeTried);
            else UI?.ChangeWindow("wrongcode");
            return;
        }
        if (joiningPublicRoom)
        {
            // The room filled or started since the list was sent: make one instead.
            joiningPublicRoom = false;
            OnNoRoomsToJoin();
            return;
        }
        // Reached by joins that set no flag, such as one from the room list.
        UI?.ShowMessage("COULD NOT JOIN THE ROOM.\n" + message);
    }

    public void AutoMatch()
    {
        // A second press during the three-second wait must not queue a second join.
        if (isSeekingMatch) return;
        isSeekingMatch = true;
        UI?.SetSeeking(true);
        Invoke(nameof(JoinRandomNow), 3f);
    }

    void JoinRandomNow()
    {
        UI?.SetSeeking(false);
        var data = zq_GameData.Instance!;
        var mode = data.gameModes.ElementAtOrDefault(data.selectedMode);
        var map = data.AllScenes.ElementAtOrDefault(data.selectedMap);
        // These values must equal the ones CreateRoom publishes. An invalid mode or map index
        // leaves that filter out and widens the search, whereas in JoinAPublicRoom it matches
        // nothing.
        var expected = new Dictionary<string, object?> { [PropertiesKeys.PrivateRoom] = 0, [PropertiesKeys.HasEnteredGame] = 1 };
        if (mode is not null) expected[PropertiesKeys.GameModeKey] = mode.gameMode.ToString();
        if (map is not null) expected[PropertiesKeys.SceneNameKey] = map.RealSceneName;
        Client?.JoinRandomRoom(expected);
    }

    public void OnJoinRandomFailed(short code, string message) => OnNoRoomsToJoin();

    public void OnJoinedRoom()
    {
        // A flag left set after a success would send the next failed join to the wrong handler.
        joiningPrivateRoom = joiningPublicRoom = joiningLockedRoom = false;
        UI?.HideRoomPassword();
        Log.Info("Local client joined to the room '" + Client?.CurrentRoom?.Name + "'");
        SetLobbyChat(false);
        // With the waiting room the player stays in this scene, and this method does not load the
        // map.
        if (zq_GameData.Instance is { lobbyJoinMethod: LobbyJoinMethod.WaitingRoom }) return;
        StartCoroutine(MoveToGameScene());
    }

    IEnumerator MoveToGameScene()
    {
        while (Client is not { InRoom: true }) yield return null;
        // Paused so that messages are not handled by the menu while the scene changes. LoadRoomMap
        // turns the queue on again when there is no map to load.
        zq_VelorNetwork.IsMessageQueueRunning = false;
        LoadRoomMap();
    }

    /// <summary>Loads the match scene of the map the room names ("rLn"), not the catalogue's first.</summary>
    public static void LoadRoomMap()
    {
        var reference = RoomMapReference();
        if (reference is null)
        {
            Log.Error("The room names no map of this game; staying in the lobby.");
            // Undoes the pause from MoveToGameScene; otherwise the player would stay in the lobby
            // with no messages handled.
            zq_VelorNetwork.IsMessageQueueRunning = true;
            return;
        }
        FadeOutMusic();
        if (BundleManager.Singleton is { } shell)
        {
            // The selected scene is recorded before the switch starts.
            shell.gameData.scenesAssetReference.selectedGameScene = reference;
            shell.SwitchToAddressableScene(reference);
        }
        else SceneManager.LoadSceneAsync(reference);
    }

    /// <summary>
    /// Finds the map whose RealSceneName equals the room's SceneNameKey exactly. Null means no
    /// room, no game data, no such property or a scene missing from AllScenes.
    /// </summary>
    public static MapInfo? RoomMap()
    {
        if (zq_VelorNetwork.CurrentRoom is not { } room || zq_GameData.Instance is not { } data) return null;
        if (!NetValue.TryString(room.CustomProperties, PropertiesKeys.SceneNameKey, out var scene)) return null;
        return data.AllScenes.FirstOrDefault(m => m.RealSceneName == scene);
    }

    /// <summary>
    /// m_Scene is preferred, and RealSceneName stands in when it is empty.
    /// </summary>
    static string? RoomMapReference() => RoomMap() is { } map ? (string.IsNullOrEmpty(map.m_Scene) ? map.RealSceneName : map.m_Scene) : null;
}
