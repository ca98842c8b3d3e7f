using TARQ.Runtime.AI;

namespace TARQ.Runtime;

/// <summary>The bot manager's statistics, one record per bot of the match.</summary>
public interface IBotStatsLink
{
    TARQBotProperties? GetBotStats(string botName);
}
