/*
 * Checks that constructing a notification is enough to post it: the handler has already run when
 * the constructor returns.
 */
using TARQ.Runtime;
using Xunit;

namespace Game.Tests.Core.Records;

public class TARQLocalNotificationTests
{
    [Fact]
    public void Building_a_notice_posts_it()
    {
        var seen = new List<string>();
        Action<TARQLocalNotification> handler = n => seen.Add(n.Message);
        // The event is static, so the handler must come off again even on failure.
        zq_EventHandler.onLocalNotification.Add(handler);
        try
        {
            _ = new TARQLocalNotification("Ammo full");
        }
        finally { zq_EventHandler.onLocalNotification.Remove(handler); }

        Assert.Equal(["Ammo full"], seen);
    }
}
