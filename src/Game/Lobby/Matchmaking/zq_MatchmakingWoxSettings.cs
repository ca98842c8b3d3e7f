using Engine;

namespace TARQ.Runtime;

/// <summary>What a room made by matchmaking does once created: hide the panel at once, or wait for a second player.</summary>
public enum CreatedRoomBehave { JoinDirectly = 0, WaitForAnotherPlayer = 1 }

/// <summary>The mode cards of the matchmaking panel (data asset "MatchmakingWoxSettings").</summary>
public sealed class zq_MatchmakingWoxSettings
{
    public const string AssetName = "MatchmakingWoxSettings";

    public List<GameModeExtraInfo> gameModes = new();
    public CreatedRoomBehave onCreatedRoomBehave = CreatedRoomBehave.JoinDirectly;

    public static zq_MatchmakingWoxSettings Instance => DataAssets.Load<zq_MatchmakingWoxSettings>(AssetName);

    /// <summary>The card of that mode in the list the choice shows (single or multiplayer), else any card of it.</summary>
    public GameModeExtraInfo? For(string modeName, bool multiplayer) =>
        gameModes.FirstOrDefault(c => c.GameMode == modeName && c.IsMultiplayer == multiplayer)
        ?? gameModes.FirstOrDefault(c => c.GameMode == modeName);
}
