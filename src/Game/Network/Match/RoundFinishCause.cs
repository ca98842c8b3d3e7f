namespace TARQ.Runtime;

public enum RoundFinishCause { TimeUp = 0, GameModeLogic = 1, GameFinish = 2 }

/// <summary>How a new round starts: with the match data kept or reset, and with the local player respawned or not.</summary>
public readonly record struct NewRoundOptions(bool KeepData, bool RespawnPlayer = true);
