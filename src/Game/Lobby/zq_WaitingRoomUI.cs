/*
 * Draws the waiting room from the current room's properties and players, and passes button presses
 * to zq_WaitingRoom, which holds the state. SetActive(true) fills the labels through
 * UpdateRoomInfoUI and the rows through InstancePlayerList; later the room's callbacks call these
 * again. A change of ready marks alone goes through UpdateAllPlayersStates, which keeps the rows.
 * All three paths end in UpdatePlayerCount, where the start button is enabled or disabled. Each
 * zq_WaitingPlayerUI row keeps its player and asks zq_WaitingRoom for the ready mark.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Multiplayer.Client;

namespace TARQ.Runtime;

/// <summary>The waiting room's screen: the room's map, mode and time, one row per player under team headers, and the buttons.</summary>
public sealed class zq_WaitingRoomUI : Behaviour
{
    public GameObject? Content;
    public GameObject? LoadingMapUI;
    public Transform? PlayerListPanel;
    public Text? RoomNameText, MapNameText, GameModeText, TimeText, GoalText, BotsText, FriendlyFireText, PlayerCountText, RequiredPlayersText, ReadyButtonText;
    public const string SpectatorQuestion = "Are you sure to enter as spectator?";
    public Button? StartButton, ReadyButton, ShareButton;
    /// <summary>
    /// Builds a row under the given parent; while it is null the list stays empty.
    /// </summary>
    [NonCloned] public Func<Transform, zq_WaitingPlayerUI>? MakeRow;
    /// <summary>
    /// Builds a team header from its text; without it the team rows still appear, only without
    /// headers.
    /// </summary>
    [NonCloned] public Func<Transform, string, GameObject>? MakeHeader;
    /// <summary>
    /// The rows now on screen. InstancePlayerList destroys and replaces them, so no reference to a
    /// row should be kept across a rebuild.
    /// </summary>
    [NonCloned] public readonly List<zq_WaitingPlayerUI> playerListCache = new();
    [NonCloned] readonly List<GameObject> headers = new();

    static zq_WaitingRoomUI? instance;

    public static zq_WaitingRoomUI? Instance => IsLive(instance) ? instance : instance = FindObjectOfType<zq_WaitingRoomUI>(true);

    static zq_WaitingRoom? Room => zq_WaitingRoom.Instance;

    static MultiplayerClient? Client => zq_VelorNetwork.Instance?.Client;

    public bool IsShown => Content is { activeSelf: true };

    public void SetActive(bool active)
    {
        Content?.SetActive(active);
        // The loading panel is closed in both directions, so one left over from an earlier match
        // start does not cover the room.
        LoadingMapUI?.SetActive(false);
        if (!active)
        {
            // Lifts the black screen that LeaveRoom has drawn.
            zq_LobbyUI.Instance?.FadeBlackOut(0.5f);
            return;
        }
        UpdateRoomInfoUI();
        InstancePlayerList();
    }

    public void ShowLoadingScreen() => LoadingMapUI?.SetActive(true);

    public bool IsLoadingMap => LoadingMapUI is { activeSelf: true };

    public void UpdateRoomInfoUI()
    {
        // Without a room or game data the labels keep their last text. Below, a missing or
        // unreadable property falls back to a default and does not stop the update.
        if (Client?.CurrentRoom is not { } room || zq_GameData.Instance is not { } data) return;
        var p = room.CustomProperties;
        var map = zq_Lobby.RoomMap();
        // The room's map also becomes the shell's selected game scene, so this method changes more
        // than the screen.
        if (map is not null && BundleManager.Singleton is { } shell) shell.gameData.scenesAssetReference.selectedGameScene = map.m_Scene;
        if (MapNameText is { } mapText) mapText.text = (map?.ShowName ?? "").ToUpperInvariant();
        bool isPrivate = NetValue.TryInt(p, PropertiesKeys.PrivateRoom, out int pr) && pr == 1;
        if (RoomNameText is { } name) name.text = isPrivate && data.isMultiplayer ? room.Name.ToUpperInvariant() : "";
        string modeName = NetValue.TryString(p, PropertiesKeys.GameModeKey, out var m) ? m : "";
        // A mode name that does not parse leaves the info null, and the raw name is then shown.
        var mode = NetValue.TryEnum<GameMode>(modeName, out var gm) ? gm.GetGameModeInfo() : null;
        if (GameModeText is { } modeText) modeText.text = (mode?.ModeName ?? modeName).ToUpperInvariant();
        // Minutes and seconds: a round shorter than a minute would read "0:00" in whole minutes.
        if (TimeText is { } time)
        {
            // A missing or negative time counts as 0. For example, 330 gives "5:30" and 65 gives
            // "1:05".
            int t = NetValue.TryInt(p, PropertiesKeys.TimeRoomKey, out int r) ? Math.Max(r, 0) : 0;
            time.text = string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}", t / 60, t % 60);
        }
        if (GoalText is { } goal)
        {
            // A goal of 0, or none, shows the goal's name alone; otherwise the number stands
            // before it.
            int g = NetValue.TryInt(p, PropertiesKeys.RoomGoal, out int rg) ? rg : 0;
            goal.text = (g == 0 ? mode?.GoalName ?? "" : $"{g} {mode?.GoalName}").ToUpperInvariant();
        }
        // Bots play only in single-player rooms.
        if (BotsText is { } bots) bots.text = data.isMultiplayer ? "BOTS: OFF" : "BOTS: ON";
        if (FriendlyFireText is { } ff)
            ff.text = NetValue.TryBool(p, PropertiesKeys.RoomFriendlyFire, out bool fire) && fire ? "FRIENDLY FIRE: ON" : "FRIENDLY FIRE: OFF";
        // Exactly one of the two buttons shows: the master starts, the others mark themselves
        // ready.
        bool master = Client.IsMasterClient;
        StartButton?.gameObject.SetActive(master);
        ReadyButton?.gameObject.SetActive(!master);
        // The label names what the next press does, not the present state.
        if (ReadyButtonText is { } ready) ready.text = Room?.IsLocalReady() == true ? "CANCEL" : "READY";
        // Sharing is offered only to the master of a private multiplayer room who did not come in
        // by joining.
        ShareButton?.gameObject.SetActive(isPrivate && data.isMultiplayer && !data.IsJoining && master);
        UpdatePlayerCount();
    }

    public void UpdatePlayerCount()
    {
        if (Client?.CurrentRoom is not { } room) return;
        var mode = zq_WaitingRoom.Instance?.GetGameModeUpdated().GetGameModeInfo();
        int required = mode?.RequiredPlayersToStart ?? 1, players = room.PlayerCount;
        // The placeholders are out of order on purpose: 3 players, a maximum of 10 and 4 required
        // read "3 OF 4 PLAYERS (10 MAX)". A requirement below 2 is left out of the text.
        string text = required < 2
            ? string.Format(CultureInfo.InvariantCulture, "{0} PLAYERS ({1} MAX)", players, room.MaxPlayers)
            : string.Format(CultureInfo.InvariantCulture, "{0} OF {2} PLAYERS ({1} MAX)", players, room.MaxPlayers, required);
        // Team None alone does not make a spectator; the team property must also be present, which
        // leaves out players whose team has not been written yet.
        int spectators = room.Players.Values.Count(pl => pl.GetPlayerTeam() == Team.None && pl.CustomProperties.ContainsKey(PropertiesKeys.TeamKey));
        if (spectators > 0) text += string.Format(CultureInfo.InvariantCulture, " SPECTATORS {0}", spectators);
        if (PlayerCountText is { } count) count.text = text;
        // This line looks at the player count alone, while the button asks CanStart, which in a
        // private room also wants the ready marks. The two can therefore differ.
        if (RequiredPlayersText is { } line) line.text = players >= required ? "The Game is Ready" : "Not Enough Players in the Room";
        if (StartButton is { } start) start.interactable = Room?.CanStart() ?? false;
    }

    public void InstancePlayerList()
    {
        // The old objects go before the room is checked, so the list also empties when there is no
        // room. Both caches are cleared with them, or UpdateAllPlayersStates would touch destroyed
        // rows.
        foreach (var row in playerListCache) Destroy(row.gameObject);
        foreach (var header in headers) Destroy(header);
        playerListCache.Clear();
        headers.Clear();
        if (Client?.CurrentRoom is not { } room || PlayerListPanel is null || MakeRow is null) return;
        var players = room.Players.Values.ToList();
        bool oneTeam = zq_WaitingRoom.Instance?.isOneTeamModeUpdate ?? true;
        if (oneTeam)
        {
            // The loop is the body of this condition: the master moves only its own player to
            // Team.All, and the other players' teams are not written here.
            if (Client.IsMasterClient)
                // A spectator stays on team None.
            foreach (var player in players.Where(p => p.GetPlayerTeam() != Team.All && p.IsLocal && !zq_SpectatorModeBase.EnterAsSpectator)) player.SetPlayerTeam(Team.All);
            foreach (var player in players) AddRow(player);
        }
        else
        {
            // Both headers appear even over an empty team. Players on neither team, spectators
            // among them, get no row and show up only in the count.
            foreach (var team in new[] { Team.Team1, Team.Team2 })
            {
                if (MakeHeader is { } header) headers.Add(header(PlayerListPanel, team.GetTeamName().ToUpperInvariant()));
                foreach (var player in players.Where(p => p.GetPlayerTeam() == team)) AddRow(player);
            }
        }
        UpdatePlayerCount();
    }

    void AddRow(Player player)
    {
        // The caller must have checked MakeRow and PlayerListPanel for null, as InstancePlayerList
        // does.
        var row = MakeRow!(PlayerListPanel!);
        row.SetInfo(player);
        playerListCache.Add(row);
    }

    public void UpdateAllPlayersStates()
    {
        // Readiness affects the start button as well as the marks, so the count is updated after
        // the rows.
        foreach (var row in playerListCache) row.UpdateState();
        UpdatePlayerCount();
    }

    public void SetLocalReady()
    {
        // The toggle comes first because both refreshes read the new flag, the button's label and
        // the player's own row.
        Room?.SetLocalPlayerReady();
        UpdateRoomInfoUI();
        UpdateAllPlayersStates();
    }

    public void MasterStartTheGame()
    {
        // The button is disabled at once on success, without waiting for the room property to come
        // back.
        if (Room?.StartGame() == true && StartButton is { } start) start.interactable = false;
    }

    /// <summary>Asks, then joins team None: the match opens in spectator mode.</summary>
    public void EnterAsSpectator() =>
        zq_LobbyUI.Instance?.ShowConfirmationWindow(SpectatorQuestion, () => Room?.JoinAsSpectator(), null);

    /// <summary>
    /// Called with false it only asks; accepting calls it again with true, which fades to black and
    /// leaves. The screen itself is closed later by zq_WaitingRoom.OnLeftRoom.
    /// </summary>
    public void LeaveRoom(bool now)
    {
        if (now)
        {
            zq_LobbyUI.Instance?.FadeBlackIn(0.5f);
            zq_VelorNetwork.LeaveRoom();
            return;
        }
        zq_LobbyUI.Instance?.ShowConfirmationWindow("Are you sure to leave this room?", () => LeaveRoom(true), null);
    }

    public void Btn_Share_Clicked() => ShareManager.Ensure().ShareRoomCode();
}

/// <summary>One player's row: name with role, team colour, master mark, level, ready mark, and a kick for the master.</summary>
public sealed class zq_WaitingPlayerUI : Behaviour
{
    public Text? NameText, LevelText, ReadyText, MasterText;
    public Image? TeamColorImg;
    public Button? KickButton;
    /// <summary>
    /// Null until SetInfo runs; UpdateState and KickThis do nothing before that.
    /// </summary>
    [NonCloned] public Player? ThisPlayer;

    public void SetInfo(Player player)
    {
        // Stored first, because UpdateState at the end reads it.
        ThisPlayer = player;
        if (NameText is { } name) name.text = player.NickNameAndRole();
        var team = player.GetPlayerTeam();
        if (TeamColorImg is { } color)
        {
            var c = team.GetTeamColor(1f);
            color.color = new Color(c.X, c.Y, c.Z, 1f);
        }
        if (MasterText is { } master) master.text = player.IsMasterClient ? "MASTER" : "";
        if (LevelText is { } level)
            level.text = NetValue.TryInt(player.CustomProperties, PropertiesKeys.PlayerTotalScore, out int score) ? $"{score}" : "";
        // Three conditions must hold: this client is the master, the row is another player's, and
        // the game data allows kicking.
        bool canKick = zq_VelorNetwork.IsMasterClient && !player.IsLocal && zq_GameData.Instance is { MasterCanKickPlayers: true };
        KickButton?.gameObject.SetActive(canKick);
        UpdateState();
    }

    public void UpdateState()
    {
        if (ReadyText is { } ready && ThisPlayer is { } player)
            ready.text = zq_WaitingRoom.Instance?.IsPlayerReady(player) == true ? "READY" : "";
    }

    public Player? GetPlayer() => ThisPlayer;

    public void KickThis()
    {
        // The row is not removed here; it goes when the player's departure rebuilds the list.
        if (ThisPlayer is { } player) zq_VelorNetwork.Instance?.Client.CloseConnection(player);
    }
}
