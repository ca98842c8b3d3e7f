namespace TARQ.Runtime;

/// <summary>Where the operator is chosen: at every spawn in the match, or beforehand in the lobby.</summary>
public enum PSType { InMatch = 0, InLobby = 1 }
