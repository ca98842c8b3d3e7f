namespace TARQ.Runtime;

/// <summary>One mode card of matchmaking; the chosen one is kept in the game data for the next scene.</summary>
public sealed class GameModeExtraInfo
{
    /// <summary>The mode's display name.</summary>
    public string GameMode = "";
    public TARQ.Runtime.GameMode Identifier;
    public bool IsSoloMode;
    public string Description = "";
    public string BackgroundImage = "";
    /// <summary>The card belongs to the multiplayer list, otherwise to the single-player list.</summary>
    public bool IsMultiplayer;
}
