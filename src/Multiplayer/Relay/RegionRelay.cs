namespace Multiplayer.Relay;

/// <summary>One region a name server lists: its code (such as "eu") and where its relay listens.</summary>
public sealed record RegionRelay(string Code, string Host, int Port);
