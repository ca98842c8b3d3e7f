namespace Multiplayer.Wire;

/// <summary>Raised inside the codec for data it refuses; caught at every message boundary and turned into a warning.</summary>
public sealed class WireFormatException(string message) : Exception(message);
