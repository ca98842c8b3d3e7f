using System.Globalization;
using Engine;
using TARQ.Runtime.AI;

namespace TARQ.Runtime;

/// <summary>
/// One line on the match being played, logged when the desktop game closes. With a fixed seed and step the
/// same line comes back from every run, which is how a reproducible run is checked.
/// </summary>
public static class MatchSummary
{
    public static void LogIfPlaying()
    {
        if (zq_GameManager.Instance is not { } manager || !manager) return;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Match after {Time.timeSinceLevelLoad:0.0} s: {Kills()} kills"));
    }

    /// <summary>Kills so far in the room: every player's and every bot's.</summary>
    public static int Kills()
    {
        int kills = 0;
        foreach (var player in zq_VelorNetwork.PlayerList) kills += player.GetKills();
        if (zq_AIMananger.Instance is { } bots && bots)
            foreach (var record in bots.BotsStatistics) kills += record.Kills;
        return kills;
    }
}
