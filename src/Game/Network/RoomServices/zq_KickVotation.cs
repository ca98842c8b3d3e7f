using Engine;
using Multiplayer.Client;

namespace TARQ.Runtime;

/// <summary>
/// The vote to kick a player (event 114). Anybody proposes; everybody present when the vote starts, the target
/// excluded, has one vote; every client counts them, and the master closes the vote once it is decided, once
/// everybody voted, or after <see cref="VoteTimeout"/> seconds, kicking the target when the yes votes exceed
/// half of the voters. Who sent a message is the relay's word, never the payload's.
/// </summary>
public sealed class zq_KickVotation : zq_VelorHelper
{
    public const string NotEnoughPlayers = "there are not enough players.";
    public const string NotYourself = "You can not send a vote for yourself.";

    public KeyCode YesKey = KeyCode.F1;
    public KeyCode NoKey = KeyCode.F2;
    /// <summary>Seconds a vote stays open when not everybody votes.</summary>
    public float VoteTimeout = 30f;
    public bool IsOpen;
    public int YesCount, NoCount;
    public IKickVotationUI? UI;
    public Player? TargetPlayer;
    public bool isAgainMy;
    public bool Voted;
    public int AllVoters;

    [NonCloned] readonly HashSet<int> voters = new();
    [NonCloned] readonly HashSet<int> voted = new();
    [NonCloned] Action<Dictionary<string, object?>>? onReceived;
    [NonCloned] Action<Player>? onPlayerLeft;
    [NonCloned] zq_VelorNetwork? registered;
    float openedAt;
    bool endSent;

    static zq_KickVotation? instance;

    public static zq_KickVotation? Instance
    {
        get
        {
            if (!IsLive(instance)) instance = FindObjectOfType<zq_KickVotation>();
            return instance;
        }
    }

    /// <summary>The actor numbers that may vote in the open vote.</summary>
    public IReadOnlyCollection<int> Voters => voters;

    protected override void OnEnable()
    {
        base.OnEnable();
        onReceived ??= OnNetworkReceived;
        onPlayerLeft ??= OnPlayerLeft;
        registered = Velor;
        if (registered is null) return;
        registered.AddCallback(PropertiesKeys.VoteEvent, onReceived);
        registered.Callbacks.PlayerLeftRoom += onPlayerLeft;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (registered is null) return;
        registered.RemoveCallback(onReceived!);
        registered.Callbacks.PlayerLeftRoom -= onPlayerLeft;
        registered = null;
    }

    IKickVotationUI? Panel => UI ??= Scoped<IKickVotationUI>();

    /// <summary>Proposes to kick the player; refused (logged) with too few players or against oneself.</summary>
    public void RequestKick(Player? player)
    {
        if (IsOpen || player is null || Client is not { InRoom: true } client) return;
        if (client.PlayerList.Length <= 2)
        {
            Log.Info(NotEnoughPlayers);
            return;
        }
        if (player.IsLocal)
        {
            Log.Info(NotYourself);
            return;
        }
        Send(CallType.VoteStart, new Dictionary<string, object?> { ["player"] = player, ["by"] = client.LocalPlayer });
    }

    public override void OnUpdate()
    {
        if (!IsOpen) return;
        if (!isAgainMy && !Voted && TargetPlayer is not null && !zq_InputFocus.isChatting)
        {
            if (Input.GetKeyDown(YesKey)) SendVote(true);
            else if (Input.GetKeyDown(NoKey)) SendVote(false);
        }
        if (Client is { IsMasterClient: true } && !endSent && Time.time - openedAt >= VoteTimeout) EndVote();
    }

    /// <summary>The local player's vote (the keys and the panel's buttons).</summary>
    public void SendVote(bool yes)
    {
        if (!IsOpen || Voted || isAgainMy) return;
        Voted = true;
        Send(CallType.Vote, new Dictionary<string, object?> { ["vote"] = yes });
        Panel?.OnSendLocalVote(yes);
    }

    void Send(CallType type, Dictionary<string, object?> table)
    {
        table["type"] = (int)type;
        Velor?.SendDataOverNetwork(PropertiesKeys.VoteEvent, table);
    }

    void OnNetworkReceived(Dictionary<string, object?> table)
    {
        if (!NetValue.TryInt(table, "type", out int type))
        {
            Log.Warning("Vote message dropped: it has no type.");
            return;
        }
        var sender = Client?.CurrentRoom?.GetPlayer(Velor?.CurrentEventSender ?? 0);
        switch ((CallType)type)
        {
            case CallType.VoteStart: OnVoteStart(table, sender); break;
            case CallType.Vote: OnVote(table, sender); break;
            case CallType.VoteEnd: OnVoteEnd(table); break;
            default: Log.Warning($"Vote message of unknown type {type} ignored."); break;
        }
    }

    void OnVoteStart(Dictionary<string, object?> table, Player? proposer)
    {
        if (IsOpen || proposer is null || Client is not { CurrentRoom: { } room } client) return;
        if (!table.TryGetValue("player", out var value) || value is not Player target || room.GetPlayer(target.ActorNumber) is null)
        {
            Log.Warning("Vote start dropped: its target is not in the room.");
            return;
        }
        if (target.ActorNumber == proposer.ActorNumber) return;
        TargetPlayer = target;
        voters.Clear();
        voted.Clear();
        foreach (var player in client.PlayerList)
            if (player.ActorNumber != target.ActorNumber) voters.Add(player.ActorNumber);
        AllVoters = voters.Count;
        YesCount = NoCount = 0;
        Voted = false;
        endSent = false;
        isAgainMy = target.IsLocal;
        openedAt = Time.time;
        IsOpen = true;
        Panel?.OpenVotatation(target, proposer);
    }

    void OnVote(Dictionary<string, object?> table, Player? sender)
    {
        if (!IsOpen || sender is null || !NetValue.TryBool(table, "vote", out bool yes)) return;
        // One vote a voter: the target and late joiners have none, and a second vote is not counted.
        if (!voters.Contains(sender.ActorNumber) || !voted.Add(sender.ActorNumber)) return;
        if (yes) YesCount++;
        else NoCount++;
        Panel?.OnReceiveVote(YesCount, NoCount);
        if (Client is { IsMasterClient: true } && IsDecided) EndVote();
    }

    /// <summary>Everybody voted, or the votes still missing cannot change the outcome.</summary>
    public bool IsDecided
    {
        get
        {
            int missing = voters.Count - voted.Count;
            return missing <= 0 || ExceedsHalf(YesCount) || !ExceedsHalf(YesCount + missing);
        }
    }

    bool ExceedsHalf(int yes) => yes * 2 > AllVoters;

    /// <summary>The master's close: kicks the target first when the yes votes carry it.</summary>
    void EndVote()
    {
        endSent = true;
        bool kick = ExceedsHalf(YesCount);
        if (kick && TargetPlayer is { } target) Velor?.KickPlayer(target);
        Send(CallType.VoteEnd, new Dictionary<string, object?> { ["kick"] = kick });
    }

    void OnVoteEnd(Dictionary<string, object?> table)
    {
        if (Velor is not { CurrentEventFromMaster: true })
        {
            Log.Warning("Vote end from a player who is not the master client ignored.");
            return;
        }
        if (!IsOpen) return;
        NetValue.TryBool(table, "kick", out bool kicked);
        Close(kicked);
    }

    void OnPlayerLeft(Player player)
    {
        if (IsOpen && TargetPlayer is { } target && target.ActorNumber == player.ActorNumber) Close(true);
        else if (IsOpen) voters.Remove(player.ActorNumber);
    }

    void Close(bool kicked)
    {
        IsOpen = false;
        Voted = true;
        TargetPlayer = null;
        Panel?.OnFinish(kicked);
    }
}
