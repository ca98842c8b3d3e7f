namespace Engine;

/// <summary>A map file that cannot be used, with where and why.</summary>
public sealed class MapFormatException(string message, Exception? inner = null) : Exception(message, inner);
