using Engine;

namespace TARQ.Runtime.UI;

/// <summary>The kill-feed panel's contract: the kill feed hands it every line of the room.</summary>
public abstract class zq_KillFeedUIBase : Behaviour
{
    static zq_KillFeedUIBase? instance;

    public static zq_KillFeedUIBase? Instance => HudInstance.Find(ref instance);

    /// <summary>Shows the line; the record is lent for the call (the feed fills it again for the next line).</summary>
    public abstract void SetKillFeed(KillFeed feed);
}
