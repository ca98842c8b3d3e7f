namespace TARQ.Runtime;

/// <summary>The match's kill feed as the networking layer and the match flow use it (the feed itself comes later).</summary>
public interface IKillFeedLink
{
    /// <summary>A kill-feed event (106) arrived. The table is lent for the call and filled again for the next event: keep nothing of it.</summary>
    void OnMessageReceive(Dictionary<string, object?> table);

    void SendMessageEvent(string text, bool localOnly);

    void SendTeamHighlightMessage(string highlight, string text, Team team);
}
