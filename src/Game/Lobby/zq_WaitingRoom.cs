/*
 * Runs the stay in a room between joining it and loading the match, with zq_WaitingRoomUI as its
 * view. OnJoinedRoom starts a coroutine that either goes straight into a started match or
 * publishes the player's role and score, picks a team and opens the screen. Readiness is held in
 * two places, isLocalReady for this player and readyPlayers for the others, and two network events
 * feed the latter. StartGame only writes room properties; the map is loaded when
 * OnRoomPropertiesUpdate reports the Started state, on the master as on the others. OnLeftRoom
 * resets this state for the next room.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Multiplayer;
using Multiplayer.Client;
using TARQ.Runtime.UI;

namespace TARQ.Runtime;

/// <summary>Room "WaitingState": 0 while players gather, 1 once the master started the match.</summary>
public enum WaitingState { Waiting = 0, Started = 1 }

/// <summary>
/// The pre-match room in the menu scene: the ready list and its two events, the teams, and the master's start.
/// A ready flag belongs to the event's sender as the relay names it; the list a joiner is sent counts only from
/// the master; the waiting state is written only by the master (the relay enforces that too).
/// </summary>
public sealed class zq_WaitingRoom : zq_VelorHelper, IMatchmakingCallbacks, IInRoomCallbacks, IOnEventCallback
{
    /// <summary>
    /// Actor numbers of the other players who are ready, without duplicates, because CanStart
    /// compares their count with the number of players.
    /// </summary>
    [NonCloned] public List<int> readyPlayers = new();
    /// <summary>
    /// Kept apart from readyPlayers because the ready event goes to the others only, so this
    /// player's own toggle does not come back as an event.
    /// </summary>
    public bool isLocalReady;

    /// <summary>Events to the other players, not cached.</summary>
    public static readonly RaiseEventOptions EventsAll = new() { Receivers = ReceiverGroup.Others };

    static zq_WaitingRoom? instance;

    public static zq_WaitingRoom? Instance => IsLive(instance) ? instance : instance = FindObjectOfType<zq_WaitingRoom>();

    static zq_WaitingRoomUI? UI => zq_WaitingRoomUI.Instance;

    protected override void Awake()
    {
        base.Awake();
        readyPlayers.Clear();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // Room and event callbacks reach this object only while it is registered, so OnDisable
        // must undo exactly this.
        Client?.AddCallbackTarget(this);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Client?.RemoveCallbackTarget(this);
    }

    static bool UsesWaitingRoom => zq_GameData.Instance is { lobbyJoinMethod: LobbyJoinMethod.WaitingRoom };

    public void OnJoinedRoom()
    {
        Log.Info("Joined room of mode " + GetGameModeUpdated());
        if (UsesWaitingRoom) StartCoroutine(WaitUntilFullyJoin());
    }

    /// <summary>
    /// Waits frame by frame until the client reports being in the room, since everything below
    /// reads the room or writes to it.
    /// </summary>
    IEnumerator WaitUntilFullyJoin()
    {
        while (Client is not { InRoom: true }) yield return null;
        var client = Client!;
        // The master opens the room in the Waiting state; only a player who is not the master
        // looks for a match already running.
        if (client.IsMasterClient) SetWaitingState(WaitingState.Waiting);
        else if (NetValue.TryInt(client.CurrentRoom!.CustomProperties, PropertiesKeys.WaitingState, out int state) && state == (int)WaitingState.Started)
        {
            // A match in progress: straight into it.
            zq_VelorNetwork.IsMessageQueueRunning = false;
            zq_Lobby.LoadRoomMap();
            yield break;
        }
        zq_LobbyUI.Instance?.HideAll();
        CurrencyPanel.Instance?.HideMe();
        // Published as player properties so that the other clients' rows can show them; a guest
        // who is not logged in gets a score of 0.
        client.LocalPlayer.SetCustomProperties(new()
        {
            [PropertiesKeys.UserRole] = zq_GameData.Instance?.RolePrefix ?? "",
            [PropertiesKeys.PlayerTotalScore] = zq_DataBase.IsUserLogged ? zq_DataBase.LocalLoggedUser.Score : 0,
        });
        AutoJoinToTeam();
        yield return new WaitForSeconds(0.5f);
        UI?.SetActive(true);
        zq_LobbyUI.Instance?.FadeBlackOut(0.4f);
    }

    /// <summary>A compare-and-set on the current value, so of two concurrent starts only the first applies.</summary>
    public void SetWaitingState(WaitingState state)
    {
        // The expected value is what this client last saw. With 0 stored, a start sends 1 on
        // condition of 0; a second start still expecting 0 then finds 1 and fails. A room without
        // the property has nothing to compare, so the write is unconditional.
        if (Client?.CurrentRoom is not { } room) return;
        var changes = new Dictionary<string, object?> { [PropertiesKeys.WaitingState] = (int)state };
        var expected = room.CustomProperties.TryGetValue(PropertiesKeys.WaitingState, out var current)
            ? new Dictionary<string, object?> { [PropertiesKeys.WaitingState] = current }
            : null;
        room.SetCustomProperties(changes, expected);
    }

    public void AutoJoinToTeam()
    {
        if (Client is not { InRoom: true } client) return;
        if (isOneTeamModeUpdate)
        {
            JoinToTeam(Team.All);
            return;
        }
        // Only the others are counted, so a team this player already holds does not tip the
        // balance. With 3 against 2 the player goes to Team2; a tie, such as 2 against 2 or an
        // empty room, gives Team1.
        var players = client.PlayerListOthers;
        int team1 = players.Count(p => p.GetPlayerTeam() == Team.Team1), team2 = players.Count(p => p.GetPlayerTeam() == Team.Team2);
        JoinToTeam(team1 > team2 ? Team.Team2 : Team.Team1);
    }

    /// <summary>Joining a team leaves spectator mode.</summary>
    public void JoinToTeam(Team team)
    {
        zq_SpectatorModeBase.EnterAsSpectator = false;
        Client?.LocalPlayer.SetPlayerTeam(team);
    }

    /// <summary>Team None, and the match scene opens in spectator mode.</summary>
    public void JoinAsSpectator()
    {
        if (Client is not { InRoom: true } client) return;
        // The spectator flag is set here directly and not through JoinToTeam, which would clear
        // it.
        client.LocalPlayer.SetPlayerTeam(Team.None);
        zq_SpectatorModeBase.EnterAsSpectator = true;
    }

    public void SetLocalPlayerReady()
    {
        if (Client is not { InRoom: true } client) return;
        // The flag flips locally first and the event carries the new value, 1 or 0. The caller has
        // to refresh this player's own screen, as SetLocalReady does.
        isLocalReady = !isLocalReady;
        client.RaiseEvent(PropertiesKeys.WaitingPlayerReadyEvent, new Dictionary<string, object?>
        {
            [PropertiesKeys.WaitingState] = isLocalReady ? 1 : 0,
            [PropertiesKeys.PlayerID] = client.LocalPlayer.ActorNumber,
        }, EventsAll);
    }

    public bool IsPlayerReady(Player player) => player.IsLocal ? isLocalReady : readyPlayers.Contains(player.ActorNumber);

    public bool IsLocalReady() => isLocalReady;

    /// <summary>Every row but the master's says ready in a private room; in a public room the player count decides.</summary>
    public bool CanStart()
    {
        if (Client is not { IsMasterClient: true } client) return false;
        var data = zq_GameData.Instance;
        // A single-player room has nobody to wait for, so the master may start at once.
        if (data is not { isMultiplayer: true }) return true;
        int rows = client.PlayerList.Length;
        if (rows < 2) return false;
        // Either the local choice or the room's own property makes the room private. With 4
        // players, 3 ready marks are needed, as the master gives none. Numbers of actors no longer
        // in the room are not counted.
        if (data.IsPrivate || IsPrivateRoom(client.CurrentRoom!)) return readyPlayers.Count(a => client.CurrentRoom!.GetPlayer(a) is not null) == rows - 1;
        // Ready marks play no part here. An unknown mode asks for 1 player, but the check above
        // has already demanded 2.
        int required = GetGameModeUpdated().GetGameModeInfo()?.RequiredPlayersToStart ?? 1;
        return rows >= required;
    }

    static bool IsPrivateRoom(Room room) => NetValue.TryInt(room.CustomProperties, PropertiesKeys.PrivateRoom, out int p) && p == 1;

    /// <summary>The master's start: the room leaves the public search, then the waiting state turns Started.</summary>
    public bool StartGame()
    {
        // Checked again here, because the room may have changed since the button was enabled. True
        // means that the start was requested, not that the map is loading.
        if (!CanStart()) return false;
        var room = Client!.CurrentRoom!;
        room.SetCustomProperties(new() { [PropertiesKeys.HasEnteredGame] = 2 });
        Log.Info("GameStartProperty() 2");
        SetWaitingState(WaitingState.Started);
        return true;
    }

    public void OnEvent(EventData data)
    {
        // Both events carry a dictionary with string keys; any other payload is dropped before the
        // code is looked at.
        if (data.CustomData is not IReadOnlyDictionary<string, object?> payload) return;
        if (data.Code == PropertiesKeys.WaitingInitialSyncEvent) OnInitialSync(data, payload);
        else if (data.Code == PropertiesKeys.WaitingPlayerReadyEvent) OnReadyState(data, payload);
    }

    void OnReadyState(EventData data, IReadOnlyDictionary<string, object?> payload)
    {
        // A payload without a readable state, or an event without a positive sender number, is
        // ignored. Any state other than 1 counts as not ready.
        if (!NetValue.TryInt(payload, PropertiesKeys.WaitingState, out int ready) || data.Sender <= 0) return;
        // The player is the sender the relay names; a "playerID" naming someone else changes nothing else.
        if (ready == 1) { if (!readyPlayers.Contains(data.Sender)) readyPlayers.Add(data.Sender); }
        else readyPlayers.Remove(data.Sender);
        UI?.UpdateAllPlayersStates();
    }

    void OnInitialSync(EventData data, IReadOnlyDictionary<string, object?> payload)
    {
        if (Client?.CurrentRoom is not { } room || data.Sender != room.MasterClientId)
        {
            Log.Warning($"Ready list from actor {data.Sender}, who is not the master; ignored.");
            return;
        }
        if (!NetValue.TryString(payload, PropertiesKeys.PlayerID, out var list)) return;
        // The list is merged into readyPlayers, so marks that arrived before it survive. "3,7"
        // adds 3 and 7; an empty list adds nothing, and parts with a sign, a space or letters are
        // skipped.
        foreach (var part in list.Split(',', StringSplitOptions.RemoveEmptyEntries))
            if (int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out int actor) && !readyPlayers.Contains(actor))
                readyPlayers.Add(actor);
        UI?.UpdateAllPlayersStates();
    }

    public void OnPlayerEnteredRoom(Player player)
    {
        UI?.InstancePlayerList();
        if (Client is not { IsMasterClient: true } client) return;
        // Ready events are not cached, so a newcomer would not learn of earlier ones. The master
        // sends its list, such as "3,5", to that one actor.
        client.RaiseEvent(PropertiesKeys.WaitingInitialSyncEvent, new Dictionary<string, object?>
        {
            [PropertiesKeys.PlayerID] = string.Join(",", readyPlayers.Select(a => a.ToString(CultureInfo.InvariantCulture))),
        }, new RaiseEventOptions { TargetActors = [player.ActorNumber] });
    }

    public void OnPlayerLeftRoom(Player player)
    {
        // The mark goes before the rows are rebuilt, because the rebuild ends by asking CanStart
        // again.
        readyPlayers.Remove(player.ActorNumber);
        UI?.InstancePlayerList();
    }

    public void OnRoomPropertiesUpdate(IReadOnlyDictionary<string, object?> changed)
    {
        if (NetValue.TryInt(changed, PropertiesKeys.WaitingState, out int state) && state == (int)WaitingState.Started)
        {
            // Rooms that do not use the waiting room ignore the Started state here.
            if (!UsesWaitingRoom || Client is not { InRoom: true }) return;
            zq_VelorNetwork.IsMessageQueueRunning = false;
            StartCoroutine(MoveToMap());
            return;
        }
        UI?.UpdateRoomInfoUI();
        // After a change from a one-team mode to a team mode the player still stands on Team.All,
        // which has no place there, so a side is picked anew. Spectators, on team None, are left
        // alone.
        if ((changed.ContainsKey(PropertiesKeys.GameModeKey) || changed.ContainsKey(PropertiesKeys.TeamKey))
            && !isOneTeamModeUpdate && Client?.LocalPlayer.GetPlayerTeam() == Team.All)
            AutoJoinToTeam();
    }

    IEnumerator MoveToMap()
    {
        UI?.ShowLoadingScreen();
        // Keeps the loading screen up for two seconds before the map load begins.
        yield return new WaitForSeconds(2f);
        zq_Lobby.LoadRoomMap();
        zq_LobbyUI.Instance?.FadeBlackIn(0.3f);
    }

    /// <summary>
    /// The whole list is rebuilt because a changed team can move a row under another header.
    /// </summary>
    public void OnPlayerPropertiesUpdate(Player player, IReadOnlyDictionary<string, object?> changed) => UI?.InstancePlayerList();

    /// <summary>
    /// Swaps the start and ready buttons when this player has become the master.
    /// </summary>
    public void OnMasterClientSwitched(Player newMaster) => UI?.UpdateRoomInfoUI();

    public void OnLeftRoom()
    {
        // The reset comes before the client check, so it happens even when no client is left.
        // After that, a client still connected but outside the lobby joins it again.
        readyPlayers.Clear();
        isLocalReady = false;
        zq_SpectatorModeBase.EnterAsSpectator = false;
        UI?.SetActive(false);
        if (Client is not { } client) return;
        if (client.IsConnected && client.InLobby) Log.Info("Leave Pre Match but already connected to lobby.");
        else if (client.IsConnected) client.JoinLobby();
        else Log.Info("Disconnected from Pre-Match");
    }
}
