using Engine;
using Multiplayer;

namespace TARQ.Runtime;

/// <summary>Sends what the service refused or dropped to the engine's log.</summary>
public sealed class NetLogBridge : INetLog
{
    public void Info(string message) => Log.Info(message);

    public void Warning(string message) => Log.Warning(message);
}
