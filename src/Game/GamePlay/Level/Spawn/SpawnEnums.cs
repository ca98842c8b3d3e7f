namespace TARQ.Runtime;

/// <summary>How the per-team point path picks a point.</summary>
public enum SpawnMode { Random = 1, Sequential = 2 }

/// <summary>The space around a spawn point where a player may appear.</summary>
public enum Shape { Cube = 0, Dome = 1 }
