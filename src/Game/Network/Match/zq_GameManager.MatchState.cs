using System.Globalization;
using Engine;
using Multiplayer.Client;
using Multiplayer.Views;

namespace TARQ.Runtime;

// Match state, the mode claim, the waiting gate and scores.
public sealed partial class zq_GameManager
{
    public const string WaitingForPlayersText = "WAITING FOR PLAYERS <b>{0} OF {1}</b>";
    public const string WaitingForBalanceText = "Waiting for balance team players";

    /// <summary>Only the master sets the state; every client (the master too) receives "RPCMatchState".</summary>
    public void SetGameState(MatchState state)
    {
        if (Client is not { IsMasterClient: true }) return;
        CheckViewAllocation();
        if (VelorView is not { View.IsRegistered: true } view)
        {
            Log.Warning($"Match state {state} not sent: the game manager has no registered network view.");
            return;
        }
        view.RPC(nameof(RPCMatchState), Multiplayer.RpcTarget.All, (int)state);
    }

    [NetworkRpc]
    void RPCMatchState(int state, RpcInfo info)
    {
        if (!FromMaster(info, nameof(RPCMatchState)) || !TryState(state, nameof(RPCMatchState), out var matchState)) return;
        GameMatchState = matchState;
        zq_EventHandler.DispatchMatchStateChange(matchState);
        CheckPlayersInMatch();
    }

    /// <summary>The master's answer to a newcomer: the state, then the clock from the room properties.</summary>
    [NetworkRpc]
    void RPCSyncGame(int state, RpcInfo info)
    {
        if (!FromMaster(info, nameof(RPCSyncGame)) || !TryState(state, nameof(RPCSyncGame), out var matchState)) return;
        Log.Info("Game sync by master, match state: " + matchState);
        GameMatchState = matchState;
        if (Client is { IsMasterClient: false }) Clock?.Init();
    }

    /// <summary>Messages only the master may send; the sender is the one the relay named.</summary>
    internal bool FromMaster(RpcInfo info, string what)
    {
        if (Client?.CurrentRoom is { } room && info.SenderActorNumber == room.MasterClientId) return true;
        Log.Warning($"{what} from player {info.SenderActorNumber}, who is not the master client, ignored.");
        return false;
    }

    static bool TryState(int value, string what, out MatchState state)
    {
        if (NetValue.TryEnum(value, out state)) return true;
        Log.Warning($"{what} with unknown match state {value} dropped.");
        return false;
    }

    /// <summary>The match clock finished the round.</summary>
    public void OnGameTimeFinish(bool gameOver)
    {
        GameFinish = true;
        GameModeLogic?.OnFinishTime(gameOver);
        SetGameState(MatchState.Finishing);
    }

    // ---- the one mode claim ----

    /// <summary>A mode logic claims the match: true only for the match's mode and only for the first claim.</summary>
    public bool IsGameMode(GameMode mode, IGameMode logic)
    {
        if (GetGameMode() != mode) return false;
        if (GameModeLogic is not null)
        {
            Log.Error("A GameMode has been assigned before, only 1 game mode can be assigned per match.");
            return false;
        }
        GameModeLogic = logic;
        if (Velor is { } network)
        {
            network.Callbacks.PlayerEnteredRoom += logic.OnOtherPlayerEnter;
            network.Callbacks.RoomPropertiesUpdate += logic.OnRoomPropertiesUpdate;
            network.Callbacks.PlayerLeftRoom += logic.OnOtherPlayerLeave;
        }
        zq_EventHandler.onLocalPlayerDeath += logic.OnLocalPlayerDeath;
        Log.Info("Game Mode: " + mode.GetName());
        return true;
    }

    void ReleaseModeLogic()
    {
        if (GameModeLogic is not { } logic) return;
        if (Velor is { } network)
        {
            network.Callbacks.PlayerEnteredRoom -= logic.OnOtherPlayerEnter;
            network.Callbacks.RoomPropertiesUpdate -= logic.OnRoomPropertiesUpdate;
            network.Callbacks.PlayerLeftRoom -= logic.OnOtherPlayerLeave;
        }
        zq_EventHandler.onLocalPlayerDeath -= logic.OnLocalPlayerDeath;
    }

    // ---- the waiting gate ----

    /// <summary>True when the match must wait for more players (the state becomes Waiting).</summary>
    public bool WaitForPlayers(int minimum)
    {
        var room = Client?.CurrentRoom;
        int count = room?.PlayerCount ?? 0;
        bool wait;
        if (minimum < 2) wait = true;
        else if (isOneTeamMode) wait = count < minimum;
        else
        {
            var players = Client?.PlayerList ?? [];
            wait = count < minimum || players.GetPlayersInTeam(Team.Team1).Length == 0 || players.GetPlayersInTeam(Team.Team2).Length == 0;
        }
        if (!wait)
        {
            onAllPlayersRequiredIn?.Invoke();
            return false;
        }
        WaitingPlayersAmount = minimum;
        SetGameState(MatchState.Waiting);
        return true;
    }

    /// <summary>After every state change and team change: opens the waiting gate once enough players are in.</summary>
    public void CheckPlayersInMatch()
    {
        var clock = Clock;
        if ((clock?.IsInitialized ?? false) || GameMatchState != MatchState.Waiting)
        {
            Hud?.HideWaitingText();
            return;
        }
        var players = Client?.PlayerList ?? [];
        int total = players.Length;
        if (isOneTeamMode)
        {
            if (total >= WaitingPlayersAmount) OpenGate();
            else ShowWaitingForPlayers();
            return;
        }
        int team1 = players.GetPlayersInTeam(Team.Team1).Length;
        int team2 = players.GetPlayersInTeam(Team.Team2).Length;
        if (Bots is { BotsActive: true } bots)
        {
            int bots1 = bots.GetAllBotsInTeam(Team.Team1).Count, bots2 = bots.GetAllBotsInTeam(Team.Team2).Count;
            team1 += bots1;
            team2 += bots2;
            total += bots1 + bots2;
        }
        if (total < WaitingPlayersAmount) ShowWaitingForPlayers();
        else if ((team1 > 0 && team2 > 0) || WaitingPlayersAmount < 2) OpenGate();
        else Hud?.ShowWaitingText(WaitingForBalanceText);
    }

    void OpenGate()
    {
        var clock = Clock;
        if (Client is { IsMasterClient: true }) clock?.InitAfterWaiting();
        SetGameState(MatchState.Starting);
        clock?.SetTimeState(RoomTimeState.Started, true);
        onAllPlayersRequiredIn?.Invoke();
        Hud?.HideWaitingText();
    }

    internal void ShowWaitingForPlayers() =>
        Hud?.ShowWaitingText(string.Format(CultureInfo.InvariantCulture, WaitingForPlayersText, Client?.CurrentRoom?.PlayerCount ?? 0, WaitingPlayersAmount));

    // ---- scores ----

    /// <summary>A point scored on this client for a team (bots' kills), for the mode logic of that mode.</summary>
    public void SetPoint(int points, GameMode mode, Team team)
    {
        if (GameModeLogic is not null && GetGameMode() == mode) GameModeLogic.OnLocalPoint(points, team);
    }

    public void SetPointFromLocalPlayer(int points, GameMode mode) =>
        SetPoint(points, mode, Client?.LocalPlayer.GetPlayerTeam() ?? Team.None);

    public void OnLocalPlayerKill() => GameModeLogic?.OnLocalPlayerKill();

    public bool isLocalPlayerWinner => GameModeLogic?.isLocalPlayerWinner ?? false;

    /// <summary>In an online room, asks the mode whether the players left are too few to go on.</summary>
    public void CheckForAloneness()
    {
        if (zq_GameData.Instance is not { isMultiplayer: true }) return;
        if (GetGameMode() == GameMode.FFA) (zq_FreeForAllScript ?? ScopedAny<zq_FreeForAll>())?.OnAloneCloseTheMatch();
        else (zq_TeamDeathMatchScript ?? ScopedAny<zq_TeamDeathMatch>())?.OnAloneCloseTheMatch();
    }

    T? ScopedAny<T>() where T : class =>
        Velor is { keepAcrossScenes: false } network ? network.GetComponentInChildren<T>(true) : FindObjectOfType<T>(true);
}
