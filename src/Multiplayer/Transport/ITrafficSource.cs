namespace Multiplayer.Transport;

/// <summary>A transport that counts what it puts on the wire, for the statistics overlay.</summary>
public interface ITrafficSource
{
    long PacketsIn { get; }
    long PacketsOut { get; }
    long BytesIn { get; }
    long BytesOut { get; }
}
