namespace TARQ.Runtime.UI;

/// <summary>The local player's match results as the end screen shows and pays them.</summary>
public readonly record struct MatchResults(
    int Kills, int Deaths, int Score, int Kdr, int Seconds, int TimeScore, int HeadshotScore, int WinScore, int Total, int Coins, int Headshots)
{
    /// <summary>The score without its head-shot share, as the summary shows it: never below zero.</summary>
    public int ScoreWithoutHeadshots => Math.Max(0, Score - HeadshotScore);

    /// <summary>
    /// Kills (less bot kills when bots count apart), KDR, the played time rounded half to even, the time, head-shot
    /// and win scores, the total (score + time + win) and the coins it earns (a tenth of the total).
    /// </summary>
    public static MatchResults Compute(int kills, int deaths, int score, int? botKills, BotKillConsideration botRule,
        ScoreRewards rewards, float playedTime, int headshots, bool winner)
    {
        if (botRule != BotKillConsideration.SameAsRealPlayers && botKills is { } bots) kills = Math.Max(kills - bots, 0);
        int kdr = kills <= 0 ? -deaths : deaths < 1 ? kills : kills / deaths;
        int seconds = (int)Math.Round(Math.Max(0f, playedTime), MidpointRounding.ToEven);
        int timeScore = rewards.ScorePerTimePlayed * seconds;
        int headshotScore = rewards.ScorePerHeadShot * headshots;
        int winScore = winner ? rewards.ScoreForWinMatch : 0;
        int total = score + timeScore + winScore;
        int coins = total >= 1 ? total / 10 : 0;
        return new MatchResults(kills, deaths, score, kdr, seconds, timeScore, headshotScore, winScore, total, coins, headshots);
    }
}
