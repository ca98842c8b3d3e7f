namespace Multiplayer.Views;

/// <summary>Runs remote calls by method name. Answers false for a name it does not have.</summary>
public interface IRpcTarget
{
    bool TryInvokeRpc(string methodName, object?[] args, RpcInfo info);
}

/// <summary>Who made a remote call and when, on the server clock.</summary>
public readonly record struct RpcInfo(Client.Player? Sender, int SenderActorNumber, double SentServerTime, NetworkView View);
