using Multiplayer.Client;

namespace TARQ.Runtime;

/// <summary>The networking layer's view of the multiplayer service.</summary>
public interface INetworkLink
{
    bool InRoom { get; }

    Room? CurrentRoom { get; }

    Player? LocalPlayer { get; }

    /// <summary>Raises a custom event with this code to everyone in the room, the sender included.</summary>
    void SendDataOverNetwork(byte code, Dictionary<string, object?> data);
}
