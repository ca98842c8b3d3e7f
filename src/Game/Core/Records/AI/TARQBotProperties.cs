namespace TARQ.Runtime.AI;

public enum BotGameState : byte { Playing = 0, Death = 1, Replaced = 2, WaitingNextRound = 3 }

/// <summary>One bot's statistics in the match, kept by the bot manager and read by the scoreboard.</summary>
public sealed class TARQBotProperties
{
    /// <summary>The bot's full name, unique in the match.</summary>
    public string Name = "";
    public BotGameState GameState;
    public int Kills;
    public int Deaths;
    public int Score;
    public Team Team;
    /// <summary>View id of the bot's current object.</summary>
    public int ViewID;
}
