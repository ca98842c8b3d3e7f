using Engine.UI;
using Multiplayer.Client;

namespace TARQ.Runtime.UI;

/// <summary>The level system's icons as the scoreboard and the kill-cam panel show them.</summary>
public interface IHudLevelIcons
{
    /// <summary>The icon of a real player's level; null when unknown.</summary>
    Sprite? GetPlayerLevelIcon(Player player);

    /// <summary>The icon of the level a score reaches (bots).</summary>
    Sprite? GetLevelIcon(int score);
}
