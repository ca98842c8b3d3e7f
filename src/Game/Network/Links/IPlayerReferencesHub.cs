namespace TARQ.Runtime;

/// <summary>Marks the player's references hub, which the game manager keeps for the spawned local player.</summary>
public interface IPlayerReferencesHub;
