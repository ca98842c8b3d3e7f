using Engine;
using Multiplayer;
using Multiplayer.Views;

namespace TARQ.Runtime.AI;

// "RPCShooterBot": the master's death, target, crouch and respawn of this bot, one keyed table per call.
public sealed partial class zq_AIShooterAgent
{
    public const string ShooterBotCall = "RPCShooterBot";

    internal void SendShooterBot(AIRemoteCallType type, RpcTarget target, params (string Key, object? Value)[] entries)
    {
        var table = new Dictionary<string, object?> { ["type"] = (byte)type };
        foreach (var (key, value) in entries) table[key] = value;
        if (VelorView is { View.IsRegistered: true } view) view.RPC(ShooterBotCall, target, table);
    }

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
