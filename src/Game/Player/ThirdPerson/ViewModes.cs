namespace TARQ.Runtime;

/// <summary>The view the local player sees through.</summary>
public enum MPlayerViewMode { FirstPerson = 0, ThirdPerson = 1, None = 2 }

/// <summary>Which views the game offers, and which one a new player starts in.</summary>
public enum TARQGamePlayerView { FirstPersonOnly = 0, ThirdPersonOnly = 1, FirstPersonDefault = 2, ThirdPersonDefault = 3 }

/// <summary>How an explicit view (a vehicle seat's) replaces the player's own third-person views.</summary>
public enum TPViewOverrideState { OverrideDefault = 0, OverrideAll = 1, OverrideSingle = 2, None = 3 }
