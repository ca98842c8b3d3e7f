using Engine;
using Multiplayer;
using Multiplayer.Views;

namespace TARQ.Runtime.AI;

// "RPCShooterBot": the master's death, target, crouch and respawn of this bot, one keyed table per call.
public sealed partial class zq_AIShooterAgent
{
    public const string ShooterBotCall = "RPCShooterBot";

    // The table (and argument list) of every bot's calls to the others, rewritten per call (main thread): such
    // a call is encoded into its message before RPC returns and runs nowhere here, so nothing holds the last one.
    static readonly Dictionary<string, object?> othersTable = new();
    static readonly object?[] othersArgs = [othersTable];

    /// <summary>One call: "type" and then up to two entries (a null key adds none), in that order.</summary>
    internal void SendShooterBot(AIRemoteCallType type, RpcTarget target, string? key = null, object? value = null,
        string? key2 = null, object? value2 = null)
    {
        if (VelorView is not { View.IsRegistered: true } view) return;
        Dictionary<string, object?> table;
        object?[] args;
        if (target == RpcTarget.Others)
        {
            table = othersTable;
            table.Clear();
            args = othersArgs;
        }
        else
        {
            // Runs here too: the handler is lent the table for the call (it reads it and keeps nothing), and a
            // call made from inside a handler gets a table of its own.
            table = spareLocalTable ?? new Dictionary<string, object?>();
            spareLocalTable = null;
            table.Clear();
            args = LocalArgs.Take();
            args[0] = table;
        }
        table["type"] = NetBoxes.Byte((byte)type);
        if (key is not null) table[key] = value;
        if (key2 is not null) table[key2] = value2;
        try { view.RPC(ShooterBotCall, target, args); }
        finally
        {
            if (target != RpcTarget.Others)
            {
                table.Clear();
                spareLocalTable = table;
                LocalArgs.Give(args);
            }
        }
    }

    static Dictionary<string, object?>? spareLocalTable;
    static readonly RpcArguments LocalArgs = new(1);

    /// <summary>Respawn in place, on every client.</summary>
    public override void Respawn() => SendShooterBot(AIRemoteCallType.Respawn, RpcTarget.All);

    [NetworkRpc]
    void RPCShooterBot(Dictionary<string, object?> table, RpcInfo info)
    {
        if (Client?.CurrentRoom is not { } room || info.SenderActorNumber != room.MasterClientId)
        {
            Log.Warning($"{ShooterBotCall} on {name} from player {info.SenderActorNumber}, who is not the master client, ignored.");
            return;
        }
        if (!table.TryGetValue("type", out var typeValue) || !NetValue.TryEnum(typeValue, out AIRemoteCallType type))
        {
            Log.Warning($"{ShooterBotCall} on {name} without a known \"type\" ignored.");
            return;
        }
        switch (type)
        {
            case AIRemoteCallType.DestroyBot:
                if (NetValue.TryBool(table, "instant", out bool instant) && instant)
                {
                    if (Client is { IsMasterClient: true }) zq_VelorNetwork.Destroy(gameObject);
                    return;
                }
                table.TryGetValue("direction", out var directionValue);
                NetValue.TryVector3(directionValue, out var direction);
                bool explosion = NetValue.TryBool(table, "explosion", out bool blast) && blast;
                (AIHealth as zq_AIShooterHealth)?.OnBodyDeathCall(direction, explosion, info.SentServerTime);
                return;
            case AIRemoteCallType.SyncTarget:
                if (!NetValue.TryInt(table, "viewID", out int viewId))
                {
                    Log.Warning($"{ShooterBotCall} SyncTarget on {name} without a \"viewID\" ignored.");
                    return;
                }
                if (viewId == -1)
                {
                    Target = null;
                    return;
                }
                if (FindPlayerView(viewId) is not { } view || !view)
                {
                    Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Couldn't find the network view: {0}", viewId));
                    return;
                }
                Target = view.GetComponent<zq_PlayerReferencesCommon>() is { } refs && refs ? refs.BotAimTarget : view.transform;
                return;
            case AIRemoteCallType.CrouchState:
                if (!NetValue.TryBool(table, "state", out bool crouch))
                {
                    Log.Warning($"{ShooterBotCall} CrouchState on {name} without a \"state\" ignored.");
                    return;
                }
                IsCrouch = crouch;
                if (Anim) Anim!.SetBool(CrouchHash, crouch);
                return;
            case AIRemoteCallType.Respawn:
                (AIHealth as zq_AIShooterHealth)?.RespawnInPlace();
                AgentState = AIAgentState.Idle;
                LookingAt = AILookAt.Path;
                precisionRate = 4;
                return;
        }
    }
}
