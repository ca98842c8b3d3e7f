using TARQ.Runtime.AI;

namespace TARQ.Runtime;

/// <summary>The bot manager as the match flow and the modes ask it.</summary>
public interface IBotManagerLink
{
    bool BotsActive { get; }

    int BotCount { get; }

    /// <summary>The bot with the most kills; a "None" record without bots.</summary>
    TARQBotProperties GetBotWithMoreKills();

    IReadOnlyList<TARQPlayer> GetAllBotsInTeam(Team team);

    void StartFirstSpawn();

    /// <summary>A bot killed a player: its kill to every client and its point to the mode.</summary>
    void SetBotKill(string botName);

    void RespawnAllBots(bool forcedRespawn);
}
