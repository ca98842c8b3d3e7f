using Engine;
using Multiplayer;
using Multiplayer.Client;
using TARQ.Runtime.UI;

namespace TARQ.Runtime;

/// <summary>
/// The lobby's matchmaking: a mode card starts one search at a time. Single player makes a private room on a
/// map that allows the mode; public multiplayer joins a fitting open room or makes one; private multiplayer
/// opens the code entry or the create-room window. A mode's match fee can be paid by a rewarded advert.
/// </summary>
public sealed class zq_MatchmakingWox : zq_VelorHelper, IMatchmakingCallbacks, IInRoomCallbacks, ILobbyCallbacks
{
    public const string LeaveRoomQuestion = "Are you sure to leave this room?";

    /// <summary>The panel (cards and searching window).</summary>
    public GameObject? content;
    public bool findingMatch;
    public bool waitingForAnotherPlayer;
    [NonCloned] public zq_GameData? gameData;

    static zq_MatchmakingWox? instance;

    public static zq_MatchmakingWox? Instance => IsLive(instance) ? instance : instance = FindObjectOfType<zq_MatchmakingWox>(includeInactive: true);

    static zq_MatchmakingWoxUI? UI => zq_MatchmakingWoxUI.Instance;

    static zq_MatchmakingWoxSettings Settings => zq_MatchmakingWoxSettings.Instance;

    protected override void Awake()
    {
        base.Awake();
        // Only the panel goes: the lobby opens its own first window once connected.
        content?.SetActive(false);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Client?.AddCallbackTarget(this);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Client?.RemoveCallbackTarget(this);
    }

    // ---- the panel ----

    public void SetActive(bool active)
    {
        if (!active)
        {
            HideMe();
            return;
        }
        content?.SetActive(true);
        HudLinks.CurrencyBar?.ShowMe();
    }

    public void HideMe()
    {
        content?.SetActive(false);
        HudLinks.CurrencyBar?.HideMe();
        // In a room the waiting room has the screen; the home window would lie over it.
        if (Client is not { InRoom: true }) zq_LobbyUI.Instance?.ChangeWindow("home");
    }

    public bool IsActive() => content is { activeSelf: true };

    /// <summary>Opens the panel (the wallet sign-in is not asked for on the desktop).</summary>
    public void CheckWalletLogin()
    {
        if (zq_LobbyUI.Instance is { } lobby)
        {
            lobby.HideAll();
            lobby.SetEnableWindow("top menu", true);
        }
        SetActive(true);
    }

    // ---- the search ----

    public void FindMatchForGameMode(GameModeSettings mode)
    {
        if (findingMatch) return;
        if (zq_GameData.Instance is not { } data) return;
        findingMatch = true;
        gameData = data;
        UI?.ShowMatchmaking();

        data.selectedMode = Math.Max(0, data.gameModes.FindIndex(m => m.ModeName == mode.ModeName));
        var card = Settings.For(mode.ModeName, data.isMultiplayer);
        data.selectedGameModeExtraInfo = card;
        if (BundleManager.Singleton?.gameData is { } counters)
        {
            if (card is { IsMultiplayer: true }) counters.NumOfMultiModePlayed++;
            else counters.NumOfSingleModePlayed++;
        }

        if (!data.isMultiplayer)
        {
            CreateRoomForGameMode(null);
        }
        else if (!data.IsPrivate)
        {
            SelectMapFor(data, data.gameModes[data.selectedMode]);
            zq_Lobby.Instance?.JoinAPublicRoom();
        }
        else
        {
            SetActive(false);
            if (data.IsJoining) zq_LobbyUI.Instance?.ChangeWindow("entercode");
            else
            {
                SelectMapFor(data, data.gameModes[data.selectedMode]); // the window opens on a map that has the card's mode
                zq_LobbyUI.Instance?.OpenHost("joincreate");
            }
        }
    }

    /// <summary>
    /// A public search looks for rooms of the selected map, and the create-room window opens on it; when that map
    /// cannot host the mode, the first map that can is taken, so no room of a mode is made on a map without its
    /// markers.
    /// </summary>
    static void SelectMapFor(zq_GameData data, GameModeSettings mode)
    {
        var current = data.AllScenes.ElementAtOrDefault(data.selectedMap);
        if (current is not null && !current.NoAllowedGameModes.Contains(mode.gameMode)) return;
        int allowed = data.AllScenes.FindIndex(m => !m.NoAllowedGameModes.Contains(mode.gameMode));
        if (allowed >= 0) data.selectedMap = allowed;
    }

    /// <summary>Makes the room of the selected mode; without a map, on a random one that allows the mode.</summary>
    public void CreateRoomForGameMode(MapInfo? map)
    {
        zq_MatchmakingWoxUI.SetStateText("Creating Game");
        var data = zq_GameData.Instance!;
        var mode = data.gameModes.ElementAtOrDefault(data.selectedMode) ?? new GameModeSettings();
        if (map is null)
        {
            var allowed = data.AllScenes.Where(m => !m.NoAllowedGameModes.Contains(mode.gameMode)).ToList();
            if (allowed.Count == 0)
            {
                Log.Warning("No map of the catalogue allows the mode " + mode.ModeName + ".");
                findingMatch = false;
                zq_MatchmakingWoxUI.SetStateText("No map for this mode");
                return;
            }
            map = allowed[GameRandom.Range(0, allowed.Count)];
        }
        // The room's spawn area and the waiting room's map come from the selected map.
        data.selectedMap = Math.Max(0, data.AllScenes.IndexOf(map));
        var record = new TARQRoomInfo
        {
            gameMode = mode.gameMode,
            time = mode.timeLimits.Count > 0 ? mode.timeLimits[GameRandom.Range(0, mode.timeLimits.Count)] : 600,
            goal = mode.GetGoalValue(GameRandom.Range(0, Math.Max(1, mode.GameGoalsOptions.Count))),
            sceneName = map.RealSceneName,
            mapName = map.ShowName,
            roundStyle = zq_Lobby.AllowedRoundStyle(mode),
            autoTeamSelection = mode.AutoTeamSelection,
            friendlyFire = false,
            maxPing = 1000,
            maxPlayers = mode.maxPlayers.Count > 0 ? mode.maxPlayers[^1] : 8,
            privateRoom = 1,
        };
        zq_Lobby.Instance?.CreateRoom(record);
    }

    /// <summary>Joins a room found elsewhere by name.</summary>
    public void JoinToRoom(RoomInfo room)
    {
        UI?.OnMatchFound();
        Client?.JoinRoom(room.Name);
    }

    public void CancelMatchmaking()
    {
        findingMatch = false;
        if (Client is { InRoom: true })
        {
            zq_LobbyUI.Instance?.ShowConfirmationWindow(LeaveRoomQuestion, () =>
            {
                zq_LobbyUI.Instance?.FadeBlackIn(0.5f);
                Client?.LeaveRoom();
                UI?.StopTimer();
                UI?.SetActiveWindow(0);
                SetActive(false);
            }, null);
            return;
        }
        UI?.StopTimer();
        UI?.SetActiveWindow(0);
    }

    // ---- the match fee ----

    public void WatchADToPayFees(GameModeSettings mode)
    {
        if (zq_GameData.Instance is not { } data) return;
        data.selectedMode = Math.Max(0, data.gameModes.FindIndex(m => m.ModeName == mode.ModeName));
        ADManager.Instance?.PlayRewarded(ADTYPE.MATCHFEES);
    }

    /// <summary>The fee advert paid: the fee is given in currency 1 (never taken) and the search starts.</summary>
    public void RewardSuccessCallBack()
    {
        if (zq_GameData.Instance?.gameModes.ElementAtOrDefault(zq_GameData.Instance.selectedMode) is not { } mode) return;
        zq_DataBase.Instance?.SaveNewCoins(mode.MatchFees, 1);
        FindMatchForGameMode(mode);
    }

    // ---- service callbacks ----

    public void OnCreatedRoom()
    {
        Log.Info("MatchMakingWox_________ OnCreatedRoom()");
        findingMatch = false;
        if (IsActive()) SetActive(false);
        if (zq_GameData.Instance is { isMultiplayer: true } && Settings.onCreatedRoomBehave == CreatedRoomBehave.WaitForAnotherPlayer)
        {
            zq_MatchmakingWoxUI.SetStateText("Waiting for More players");
            waitingForAnotherPlayer = true;
        }
    }

    public void OnJoinedRoom()
    {
        findingMatch = false;
        if (!IsActive()) return;
        if (Client?.CurrentRoom is { PlayerCount: > 1 } || Settings.onCreatedRoomBehave == CreatedRoomBehave.JoinDirectly) SetActive(false);
    }

    public void OnPlayerEnteredRoom(Player player)
    {
        if (waitingForAnotherPlayer && !player.IsLocal) SetActive(false);
    }

    public void OnCreateRoomFailed(short code, string message) => findingMatch = false;

    public void OnJoinRoomFailed(short code, string message) => findingMatch = false;

    public void OnJoinRandomFailed(short code, string message) => findingMatch = false;

    public void OnLeftRoom() => findingMatch = false;

    public void OnLeftLobby()
    {
        if (IsActive() && Client is not { InRoom: true }) SetActive(false);
    }
}
