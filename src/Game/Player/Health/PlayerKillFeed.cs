using Engine;

namespace TARQ.Runtime;

/// <summary>The kill-feed lines a player's death sends (custom event 106), built as every client's feed reads them.</summary>
public static class PlayerKillFeed
{
    public static Dictionary<string, object?> KillLine(string killer, string killed, Team team, int gunId, bool headshot) => new()
    {
        ["mt"] = (int)KillFeedMessageType.WeaponKillEvent,
        ["killer"] = killer,
        ["killed"] = killed,
        ["gunid"] = gunId,
        ["team"] = (int)team,
        ["headshot"] = headshot,
    };

    public static Dictionary<string, object?> HighlightLine(string highlight, string message, Team team) => new()
    {
        ["mt"] = (int)KillFeedMessageType.TeamHighlightMessage,
        ["killer"] = highlight,
        ["message"] = message,
        ["team"] = (int)team,
    };

    public static void Send(zq_VelorNetwork? network, Dictionary<string, object?> line)
    {
        if (network is null || !network.Client.InRoom) return;
        network.SendDataOverNetwork(PropertiesKeys.KillFeedEvent, line);
    }
}
