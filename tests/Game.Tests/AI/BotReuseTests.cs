using Engine;
using TARQ.Runtime;
using TARQ.Runtime.AI;
using Xunit;

namespace Game.Tests.AI;

/// <summary>A respawn made out of an earlier dead bot's objects, against one made from a fresh copy.</summary>
public sealed class BotReuseTests
{
    // What a client shows of a bot: its parts, which are on, their components and pose, its own state.
    static List<string> Describe(zq_AIShooterAgent bot)
    {
        var lines = new List<string>
        {
            $"team {bot.AITeam} dead {bot.isDeath} enabled {bot.enabled}",
            $"health {bot.GetComponent<zq_AIShooterHealth>()!.Health}",
            $"data {string.Join(",", bot.VelorView!.InstantiationData!)}".Replace(bot.AIName, "<name>"),
        };
        void Walk(Transform t, string path)
        {
            var go = t.gameObject;
            string name = go.name.Replace(bot.AIName, "<name>");
            var parts = go.GetComponents<Component>().Select(c => c is Behaviour b ? $"{c.GetType().Name}:{b.enabled}" : c.GetType().Name);
            // Which gun is out is each bot's own draw.
            string active = name.StartsWith("Weapon ") ? "" : $" active {go.activeSelf}";
            lines.Add($"{path}/{name}{active} at {t.localPosition} [{string.Join(" ", parts)}]");
            for (int i = 0; i < t.childCount; i++) Walk(t.GetChild(i), path + "/" + name);
        }
        // The root's place is its spawn point; below it every pose is the template's.
        for (int i = 0; i < bot.transform.childCount; i++) Walk(bot.transform.GetChild(i), "");
        return lines;
    }

    [Fact]
    public void A_respawn_out_of_a_reused_body_looks_to_every_client_as_one_from_a_fresh_copy()
    {
        using var rig = new BotRig("FFA", 4, "Master", "Other");
        rig.SetTeam(rig[0], Team.All);
        rig.SetTeam(rig[1], Team.All);
        BotRig.Bots(rig[0]).FirstSpawn();
        BotRig.Bots(rig[0]).SyncBotsDataToAllOthers();
        rig.Match.Run(0.2);
        var names = BotRig.BotObjects(rig[0]).Select(b => b.AIName).Order().ToArray();
        Assert.Equal(2, names.Length);
        string first = names[0], second = names[1];

        // The first death's respawn finds no body to reuse: its body goes only as the bot comes back.
        var firstBodies = rig.Rigs.Select(r => BotRig.Bot(r, first)).ToArray();
        var oldRefs = firstBodies.Select(b => (ObjectRef<zq_AIShooterAgent>)b).ToArray();
        var firstViews = firstBodies.Select(b => b.VelorView!.View).ToArray();
        var oldRecords = firstViews.Select(v => new TARQPlayer { ActorView = v }).ToArray();
        int[] firstIds = firstViews.Select(v => v.ViewId).ToArray();
        rig.Kill(rig[0], first);
        rig.Match.Run(5.5);
        var freshCopies = rig.Rigs.Select(r => BotRig.Bot(r, first)).ToArray();
        Assert.All(freshCopies.Zip(firstBodies), p => Assert.NotSame(p.Second, p.First));
        // Dead but not yet reused: a record still reads the view as it was.
        Assert.All(oldRecords.Zip(firstViews), p => Assert.Same(p.Second, p.First.ActorView));

        // The second death's respawn takes the first body, on every client.
        rig.Kill(rig[0], second);
        rig.Match.Run(5.5);
        for (int i = 0; i < rig.Rigs.Count; i++)
        {
            var reused = BotRig.Bot(rig.Rigs[i], second);
            Assert.Same(firstBodies[i], reused);
            Assert.Equal(Describe(freshCopies[i]), Describe(reused));
            // An old reference to the first bot's body does not see the second bot in it.
            Assert.False(oldRefs[i]);
            Assert.True(oldRefs[i].IsDestroyed);
            // The body's network view came back with it, as a new view: a record of the first bot no longer
            // finds it, the second bot's calls and streams reach only the second bot's components.
            var view = reused.VelorView!.View;
            Assert.Same(firstViews[i], view);
            Assert.Null(oldRecords[i].ActorView);
            Assert.Equal(firstIds[i], oldRecords[i].ActorViewID);
            Assert.Same(view, new TARQPlayer { ActorView = view }.ActorView);
            Assert.Same(reused.VelorView, Assert.Single(view.RpcTargets));
            Assert.Same(reused.VelorView, view.Host);
            var freshView = freshCopies[i].VelorView!.View;
            Assert.Equal(freshView.ObservedComponents.Select(o => o.GetType()), view.ObservedComponents.Select(o => o.GetType()));
            Assert.All(view.ObservedComponents, o => Assert.Same(reused.gameObject, ((Component)o).gameObject));
            Assert.Equal(freshView.SendsOnlyChanges, view.SendsOnlyChanges);
        }
        // One instantiation, the same on both clients: the master's view id and data.
        var onMaster = BotRig.Bot(rig[0], second).VelorView!;
        var onOther = BotRig.Bot(rig[1], second).VelorView!;
        Assert.Equal(onMaster.ViewID, onOther.ViewID);
        Assert.Equal(onMaster.InstantiationData, onOther.InstantiationData);
        Assert.Equal(second, onOther.InstantiationData![0]);
        Assert.Single(BotRig.BotObjects(rig[1]), b => b.AIName == second);
        foreach (var client in rig.Rigs)
            Assert.Equal(onMaster.ViewID, BotRig.Bots(client).GetBotStatistics(second)!.ViewID);
    }
}
