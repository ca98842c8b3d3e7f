using Engine;

namespace TARQ.Runtime;

/// <summary>The kill-feed lines a player's death sends (custom event 106), built as every client's feed reads them.</summary>
public static class PlayerKillFeed
{
    // One kill line for the whole game, filled again per kill (main thread): the network layer encodes an event
    // into its message before RaiseEvent returns, and the sender's own copy comes back decoded from the relay,
    // so nothing holds the table once the line is sent.
    static readonly Dictionary<string, object?> killLine = new();

    public static Dictionary<string, object?> HighlightLine(string highlight, string message, Team team) => new()
    {
        ["mt"] = (int)KillFeedMessageType.TeamHighlightMessage,
        ["killer"] = highlight,
        ["message"] = message,
        ["team"] = (int)team,
    };

    /// <summary>Sends the kill line to every client (this one included).</summary>
    public static void SendKill(zq_VelorNetwork? network, string killer, string killed, Team team, int gunId, bool headshot)
    {
        if (network is null || !network.Client.InRoom) return;
        var line = killLine;
        line.Clear();
        line["mt"] = NetBoxes.Int((int)KillFeedMessageType.WeaponKillEvent);
        line["killer"] = killer;
        line["killed"] = killed;
        line["gunid"] = NetBoxes.Int(gunId);
        line["team"] = NetBoxes.Int((int)team);
        line["headshot"] = NetBoxes.Bool(headshot);
        network.SendDataOverNetwork(PropertiesKeys.KillFeedEvent, line);
    }

    public static void Send(zq_VelorNetwork? network, Dictionary<string, object?> line)
    {
        if (network is null || !network.Client.InRoom) return;
        network.SendDataOverNetwork(PropertiesKeys.KillFeedEvent, line);
    }
}
