using System.Globalization;
using System.Numerics;
using Engine;
using Multiplayer.Client;

namespace TARQ.Runtime;

// Event 117: requests, drops, returns and the newcomer's snapshot, each checked before it changes a flag.
public sealed partial class zq_CaptureOfFlag
{
    public const string CmdKey = "cmd", StateKey = "state", TeamKey = "team", PlayerKey = "player", ViewKey = "viewID", PosKey = "pos";
    public const string Flag1StateKey = "f1s", Flag2StateKey = "f2s", Flag1CarrierKey = "f1ca", Flag2CarrierKey = "f2ca", Flag1PosKey = "f1p", Flag2PosKey = "f2p";
    public const int StateCmd = 0, DropCmd = 1, ReturnCmd = 2, SnapshotCmd = 3;
    public const string PickUpText = "Obtained at the {0} flag";
    public const string CaptureText = "Has capture Flag";

    /// <summary>Asks every client (this one included) to put the flag in that state for the local player.</summary>
    public void SendStateRequest(zq_FlagPoint flag, FlagState state)
    {
        if (Velor is not { } network || Manager is not { } manager || manager.LocalActor.ActorView is not { } view) return;
        network.SendDataOverNetwork(PropertiesKeys.CaptureOfFlagMode, new Dictionary<string, object?>
        {
            [CmdKey] = StateCmd, [StateKey] = (int)state, [TeamKey] = (int)flag.flagTeam,
            [PlayerKey] = network.Client.LocalPlayer.ActorNumber, [ViewKey] = view.ViewId,
        });
    }

    public void SendDrop(zq_FlagPoint flag, Vector3 position) =>
        Velor?.SendDataOverNetwork(PropertiesKeys.CaptureOfFlagMode, new Dictionary<string, object?>
        {
            [CmdKey] = DropCmd, [TeamKey] = (int)flag.flagTeam, [PosKey] = position,
        });

    /// <summary>The master's call: the flag goes home on every client.</summary>
    public void SendReturn(zq_FlagPoint flag)
    {
        if (Client is not { IsMasterClient: true }) return;
        Velor?.SendDataOverNetwork(PropertiesKeys.CaptureOfFlagMode, new Dictionary<string, object?> { [CmdKey] = ReturnCmd, [TeamKey] = (int)flag.flagTeam });
    }

    public void OnNetworkMessage(Dictionary<string, object?> table)
    {
        int sender = Velor?.CurrentEventSender ?? 0;
        if (!NetValue.TryInt(table, CmdKey, out int cmd))
        {
            Log.Warning($"Flag message from player {sender} without a command dropped.");
            return;
        }
        switch (cmd)
        {
            case StateCmd: OnFlagStateChanged(table, sender); return;
            case DropCmd: OnDrop(table, sender); return;
            case ReturnCmd:
                if (!FromMaster(sender, "Flag return") || FlagOf(table, sender) is not { } flag) return;
                flag.ReturnHome();
                return;
            case SnapshotCmd:
                if (FromMaster(sender, "Flag snapshot")) ApplySnapshot(table);
                return;
            default:
                Log.Warning("Not defined command: " + cmd.ToString(CultureInfo.InvariantCulture));
                return;
        }
    }

    bool FromMaster(int sender, string what)
    {
        if (Velor is { CurrentEventFromMaster: true }) return true;
        Log.Warning($"{what} from player {sender}, who is not the master client, ignored.");
        return false;
    }

    /// <summary>The flag the message names by "team"; a team other than 1 or 2 is dropped.</summary>
    zq_FlagPoint? FlagOf(IReadOnlyDictionary<string, object?> table, int sender)
    {
        if (NetValue.TryInt(table, TeamKey, out int team) && team is 1 or 2 && GetFlag((Team)team) is { } flag && flag) return flag;
        Log.Warning($"Flag message from player {sender} dropped: no flag for team {(table.TryGetValue(TeamKey, out var t) ? t : "?")}.");
        return null;
    }

    /// <summary>The player object of that view, owned by the sender (a request speaks only for its sender).</summary>
    zq_PlayerSettings? SendersPlayer(IReadOnlyDictionary<string, object?> table, int sender)
    {
        if (NetValue.TryInt(table, ViewKey, out int viewId) && FindPlayerView(viewId) is { } view && view
            && view.View.OwnerActorNumber == sender && view.GetComponent<zq_PlayerSettings>() is { } player && player)
            return player;
        Log.Warning($"Flag request from player {sender} dropped: its view is not a player of the sender's.");
        return null;
    }

    bool IsLocalSender(int sender) => Client is { } client && client.LocalPlayer.ActorNumber == sender;

    void OnFlagStateChanged(Dictionary<string, object?> table, int sender)
    {
        if (FlagOf(table, sender) is not { } flag) return;
        if (!NetValue.TryEnum(table.GetValueOrDefault(StateKey), out FlagState state))
        {
            Log.Warning($"Flag request from player {sender} with an unknown state dropped.");
            return;
        }
        switch (state)
        {
            case FlagState.PickUp:
                if (SendersPlayer(table, sender) is { } picker) OnPickup(flag, picker, sender);
                return;
            case FlagState.Captured:
                if (SendersPlayer(table, sender) is { } carrier) OnCapture(flag, carrier, sender);
                return;
            case FlagState.InHome:
                // Only the master sends a flag home.
                if (FromMaster(sender, "Flag return")) flag.ReturnHome();
                return;
            default:
                Log.Warning($"Flag request from player {sender} for state {state} dropped: drops come from the carrier as their own message.");
                return;
        }
    }

    /// <summary>An enemy takes the flag; a team-mate touching it away from its base sends it home and is credited.</summary>
    void OnPickup(zq_FlagPoint flag, zq_PlayerSettings player, int sender)
    {
        if (!flag.CanBePickedUpBy(player)) return;
        bool local = IsLocalSender(sender);
        if (player.PlayerTeam == flag.flagTeam)
        {
            flag.ReturnHome();
            if (!local) return;
            LocalPlayer?.PostScore(scorePerRecover);
            onRecover?.Invoke();
            return;
        }
        flag.SetFlagToCarrier(player, sender);
        flag.State = FlagState.PickUp;
        if (!local) return;
        string text = string.Format(CultureInfo.InvariantCulture, PickUpText, GetOppositeTeam(player.PlayerTeam).GetTeamName());
        PlayerKillFeed.Send(Velor, PlayerKillFeed.HighlightLine(LocalName, text, player.PlayerTeam));
        onPickUp?.Invoke();
    }

    /// <summary>Only the flag's carrier captures, and only while the carrier's own flag is at home.</summary>
    void OnCapture(zq_FlagPoint flag, zq_PlayerSettings player, int sender)
    {
        bool carrier = flag.CarrierActor == sender && flag.carriyingPlayer == player;
        bool ownAtHome = flag.oppositeFlag is { } own && own && own.State == FlagState.InHome && own.IsAtBase;
        if (!carrier || !ownAtHome)
        {
            Log.Warning($"Capture claim from player {sender} dropped: {(carrier ? "their own flag is away" : "they do not carry the flag")}.");
            // The claimant marked it captured at once; it still carries the flag.
            if (carrier && flag.State == FlagState.Captured) flag.State = FlagState.PickUp;
            return;
        }
        flag.ReturnHome();
        if (!IsLocalSender(sender)) return;
        PlayerKillFeed.Send(Velor, PlayerKillFeed.HighlightLine(LocalName, CaptureText, player.PlayerTeam));
        Manager?.SetPointFromLocalPlayer(1, GameMode.CTF);
        LocalPlayer?.PostScore(scorePerCapture);
        onCapture?.Invoke();
    }

    /// <summary>Only from the carrier's own client; the flag lies where it says, the master starts the wait.</summary>
    void OnDrop(Dictionary<string, object?> table, int sender)
    {
        if (FlagOf(table, sender) is not { } flag) return;
        if (!flag.IsCarried || flag.CarrierActor != sender)
        {
            Log.Warning($"Flag drop from player {sender} dropped: they do not carry the flag.");
            return;
        }
        var at = NetValue.TryVector3(table.GetValueOrDefault(PosKey), out var pos) && float.IsFinite(pos.X) && float.IsFinite(pos.Y) && float.IsFinite(pos.Z)
            ? pos : flag.DropPoint();
        flag.Drop(at, Client?.IsMasterClient ?? false);
    }

    // ---- newcomers, leavers, a new master ----

    /// <summary>The master tells a newcomer where both flags are: states, carriers and where dropped ones lie.</summary>
    public void OnOtherPlayerEnter(Player player)
    {
        if (!isActive || Client is not { IsMasterClient: true } || Velor is not { } network) return;
        var table = new Dictionary<string, object?> { [CmdKey] = SnapshotCmd };
        Describe(Team1Flag, table, Flag1StateKey, Flag1CarrierKey, Flag1PosKey);
        Describe(Team2Flag, table, Flag2StateKey, Flag2CarrierKey, Flag2PosKey);
        network.SendDataOverNetworkToPlayer(PropertiesKeys.CaptureOfFlagMode, table, player);
    }

    static void Describe(zq_FlagPoint? flag, Dictionary<string, object?> table, string stateKey, string carrierKey, string posKey)
    {
        if (!flag) return;
        var state = flag!.State == FlagState.Captured ? FlagState.PickUp : flag.State;
        table[stateKey] = (int)state;
        if (state == FlagState.PickUp && flag.carriyingPlayer is { } carrier && carrier && carrier.View is { } view) table[carrierKey] = view.View.ViewId;
        if (state == FlagState.Dropped) table[posKey] = flag.transform.position;
    }

    void ApplySnapshot(Dictionary<string, object?> table)
    {
        Apply(Team1Flag, table, Flag1StateKey, Flag1CarrierKey, Flag1PosKey);
        Apply(Team2Flag, table, Flag2StateKey, Flag2CarrierKey, Flag2PosKey);
    }

    void Apply(zq_FlagPoint? flag, Dictionary<string, object?> table, string stateKey, string carrierKey, string posKey)
    {
        if (!flag || !NetValue.TryEnum(table.GetValueOrDefault(stateKey), out FlagState state)) return;
        switch (state)
        {
            case FlagState.PickUp when NetValue.TryInt(table, carrierKey, out int viewId):
                flag!.State = FlagState.PickUp;
                if (!TryAttach(flag, viewId)) flag.PendingCarrierView = viewId;
                return;
            case FlagState.Dropped when NetValue.TryVector3(table.GetValueOrDefault(posKey), out var pos):
                flag!.Drop(pos, false);
                return;
            case FlagState.InHome:
                flag!.ReturnHome();
                return;
        }
    }

    bool TryAttach(zq_FlagPoint flag, int viewId)
    {
        if (FindPlayerView(viewId) is not { } view || !view || view.GetComponent<zq_PlayerSettings>() is not { } carrier || !carrier) return false;
        flag.SetFlagToCarrier(carrier, view.View.OwnerActorNumber);
        return true;
    }

    /// <summary>A snapshot can name a carrier whose object this client has not made yet.</summary>
    void ResolvePendingCarriers()
    {
        // Asked every frame: the two flags by name, not through an iterator.
        ResolvePendingCarrier(Team1Flag);
        ResolvePendingCarrier(Team2Flag);
    }

    void ResolvePendingCarrier(zq_FlagPoint? flag)
    {
        if (flag && flag!.PendingCarrierView != 0 && flag.State == FlagState.PickUp) TryAttach(flag, flag.PendingCarrierView);
    }

    /// <summary>A carrier who leaves takes no flag along: the master sends it home.</summary>
    public void OnOtherPlayerLeave(Player player)
    {
        if (!isActive || Client is not { IsMasterClient: true }) return;
        foreach (var flag in Flags())
            if (flag.CarrierActor == player.ActorNumber) SendReturn(flag);
    }

    /// <summary>The new master takes over the waits for dropped flags, and returns flags whose carrier is gone.</summary>
    void OnMasterClientSwitched(Player newMaster)
    {
        if (!isActive || Client is not { IsMasterClient: true } client) return;
        foreach (var flag in Flags())
        {
            flag.ResumeReturnTimer();
            if (flag.IsCarried && client.CurrentRoom?.GetPlayer(flag.CarrierActor) is null) SendReturn(flag);
        }
    }
}
