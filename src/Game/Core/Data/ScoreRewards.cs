/*
 * Holds the score amounts and turns played time into score, giving 0 when the rate is not
 * positive.
 */
namespace TARQ.Runtime;

/// <summary>Score given for match events.</summary>
public sealed class ScoreRewards
{
    public int ScorePerKill = 50;
    public int ScorePerHeadShot = 25;
    public int ScoreForWinMatch = 100;
    public int ScorePerTimePlayed = 3;

    public int GetScorePerTimePlayed(int time) => ScorePerTimePlayed > 0 ? ScorePerTimePlayed * time : 0;
}
