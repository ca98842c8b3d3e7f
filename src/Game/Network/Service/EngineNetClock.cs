using Engine;
using Multiplayer;

namespace TARQ.Runtime;

/// <summary>The service's clock in the game: the engine's real time, so a stepped host steps the network too.</summary>
public sealed class EngineNetClock : IClock
{
    public double Now => World.HasCurrent ? World.Current.Clock.RealtimeSinceStartup : 0;
}
