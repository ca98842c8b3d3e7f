using TARQ.Runtime.AI;

namespace TARQ.Runtime.UI;

/// <summary>The bot manager's statistics as the scoreboard lists them; the bot manager answers it.</summary>
public interface IScoreboardBots
{
    bool BotsActive { get; }

    /// <summary>One record per bot, in the bot manager's order.</summary>
    IReadOnlyList<TARQBotProperties> BotsStatistics { get; }
}
