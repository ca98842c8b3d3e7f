/*
 * Checks the path from SpawnPlayer on one client to the player copy on the others: the template
 * for the team, the view id, owner and data that come with it, and what happens to the player
 * spawned before. Each client's objects sit under its own Root, where the player is the one view
 * that is not a scene view. The rig has to run after a spawn before the other client shows it. The
 * last tests cover refused spawns and the ids of scene views.
 */
using Engine;
using TARQ.Runtime;
using Xunit;

namespace Game.Tests.Network;

public sealed class SpawnChainTests : IDisposable
{
    readonly MatchRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void Spawning_instantiates_the_team_template_on_every_client_with_the_team()
    {
        var clients = rig.StartRoom(MatchRig.RoomProperties("TDM"), "A", "B");
        var a = rig.AddRig(clients[0].Client);
        var b = rig.AddRig(clients[1].Client);
        rig.Run(0.5);

        Assert.True(b.Manager.SpawnPlayer(Team.Team2));
        rig.Run(0.5);

        // Single throws unless there is exactly one such view, so a missing or doubled copy fails
        // here.
        var copy = a.Root.GetComponentsInChildren<zq_VelorView>().Single(v => !v.IsSceneView);
        Assert.Equal("PlayerTeam2", copy.name);
        // The id is static and shared by both clients in this process; it belongs to B's player
        // because only B has spawned.
        Assert.Equal(zq_GameManager.LocalPlayerViewID, copy.ViewID);
        Assert.Equal([(int)Team.Team2], copy.InstantiationData);
        // B was the second to join, so its actor number is 2.
        Assert.Equal(2, copy.OwnerActorNr);
        Assert.False(copy.IsMine);
        Assert.True(b.Manager.LocalPlayer!.GetComponent<zq_VelorView>()!.IsMine);
        Assert.Equal(Team.Team2, b.Manager.LocalActor.Team);
    }

    [Fact]
    public void A_second_spawn_destroys_the_first_player_everywhere()
    {
        var clients = rig.StartRoom(MatchRig.RoomProperties("TDM"), "A", "B");
        var a = rig.AddRig(clients[0].Client);
        var b = rig.AddRig(clients[1].Client);
        rig.Run(0.5);

        b.Manager.SpawnPlayer(Team.Team1);
        rig.Run(0.5);
        b.Manager.SpawnPlayer(Team.Team1);
        rig.Run(0.5);

        // Both clients are checked, because the old player has to go from its owner's scene as
        // well as from the remote one.
        Assert.Single(a.Root.GetComponentsInChildren<zq_VelorView>(), v => !v.IsSceneView);
        Assert.Single(b.Root.GetComponentsInChildren<zq_VelorView>(), v => !v.IsSceneView);
    }

    // What a client holds of a player copy: its parts, which are on, their components and local pose.
    static List<string> Describe(GameObject player)
    {
        // The walk goes depth first in child order, so two copies give equal lists only if their
        // objects also stand in the same order.
        var lines = new List<string>();
        void Walk(Transform t, string path)
        {
            var go = t.gameObject;
            // Only a Behaviour can be switched on or off, so other components are listed by type
            // name alone.
            var parts = go.GetComponents<Component>().Select(c => c is Behaviour b ? $"{c.GetType().Name}:{b.enabled}" : c.GetType().Name);
            // The head's look point follows the owner's stream from wherever the copy spawned; the rest is the
            // template's pose, give or take the animation's rounding.
            var p = t.localPosition;
            // Two decimals take up the rounding: 1.001 and 1.004 both read 1.00.
            string at = go.name == "HeadTarget" ? "" : $" at {p.X:0.00},{p.Y:0.00},{p.Z:0.00}";
            lines.Add($"{path}/{go.name} active {go.activeSelf}{at} [{string.Join(" ", parts)}]");
            for (int i = 0; i < t.childCount; i++) Walk(t.GetChild(i), path + "/" + go.name);
        }
        // Starts at the children, which leaves out the root's own name, position and components.
        // The root depends on where the player spawned, and the test compares its name separately.
        for (int i = 0; i < player.transform.childCount; i++) Walk(player.transform.GetChild(i), "");
        return lines;
    }

    [Fact]
    public void A_respawn_out_of_an_earlier_players_objects_looks_to_the_other_client_as_a_fresh_copy()
    {
        // Whole players, whose copies are reused.
        zq_PlayerTemplates.Register(armed: true);
        var clients = rig.StartRoom(MatchRig.RoomProperties("TDM"), "A", "B");
        var a = rig.AddRig(clients[0].Client);
        var b = rig.AddRig(clients[1].Client);
        rig.Run(0.5);
        // Looks the copy up again on each call, since every spawn puts another object in its
        // place.
        GameObject RemoteCopy() => a.Root.GetComponentsInChildren<zq_VelorView>().Single(v => !v.IsSceneView).gameObject;

        b.Manager.SpawnPlayer(Team.Team1);
        rig.Run(0.5);
        var first = RemoteCopy();
        // This reference stands for the object's present life, while first only names the object.
        // After the reuse first is the same object again, but this one reads as gone.
        ObjectRef<GameObject> firstLife = first;
        // The first copy goes only as the second spawn comes, so the second is a fresh copy.
        b.Manager.SpawnPlayer(Team.Team1);
        rig.Run(0.5);
        var fresh = RemoteCopy();
        Assert.NotSame(first, fresh);
        // Taken 0.5 seconds after the spawn, as the reused copy's description is below, so both
        // are compared at the same age.
        var freshLooks = Describe(fresh);
        string freshName = fresh.name;
        // The second spawn released the first copy, so the third can take it: the objects used are
        // first, fresh, then first again.
        b.Manager.SpawnPlayer(Team.Team1);
        rig.Run(0.5);

        var reused = RemoteCopy();
        Assert.Same(first, reused);
        Assert.False(firstLife);
        // Anything left from the earlier life, such as a part switched off or a component added,
        // would make the lists differ.
        Assert.Equal(freshLooks, Describe(reused));
        var view = reused.GetComponent<zq_VelorView>()!;
        var mine = b.Manager.LocalPlayer!.GetComponent<zq_VelorView>()!;
        // The object is old but its identity must be new: id, data and owner have to match the
        // spawn just made.
        Assert.Equal(mine.ViewID, view.ViewID);
        Assert.Equal([(int)Team.Team1], view.InstantiationData);
        Assert.Equal(2, view.OwnerActorNr);
        Assert.False(view.IsMine);
        Assert.Equal(freshName, reused.name);
    }

    [Fact]
    public void Spawns_are_refused_after_the_match_and_by_a_filter_once()
    {
        var clients = rig.StartRoom(MatchRig.RoomProperties(), "A");
        var a = rig.AddRig(clients[0].Client);
        rig.Run(0.5);

        a.Manager.AddSpawnFilter((_, _, _, _) => false);
        Assert.False(a.Manager.SpawnPlayer(Team.All));
        // The same call now succeeds with no change in between, which shows that the filter was
        // used up by the spawn it refused.
        Assert.True(a.Manager.SpawnPlayer(Team.All));

        a.Manager.GameFinish = true;
        // The filter is already gone, so this refusal comes from GameFinish alone.
        Assert.False(a.Manager.SpawnPlayer(Team.All));
    }

    [Fact]
    public void Scene_views_get_the_same_ids_on_every_client()
    {
        var clients = rig.StartRoom(MatchRig.RoomProperties(), "A", "B");
        var a = rig.AddRig(clients[0].Client);
        var b = rig.AddRig(clients[1].Client);

        // Manager and clock must each have one id across the clients, as a view is matched by its
        // id, and the two must differ from each other within one client.
        Assert.Equal(a.Manager.VelorView!.ViewID, b.Manager.VelorView!.ViewID);
        Assert.Equal(a.Clock.VelorView!.ViewID, b.Clock.VelorView!.ViewID);
        Assert.NotEqual(a.Manager.VelorView.ViewID, a.Clock.VelorView.ViewID);
        Assert.True(Multiplayer.Views.ViewIds.IsScene(a.Manager.VelorView.ViewID));
    }

    [Fact]
    public void An_unknown_template_is_refused()
    {
        var clients = rig.StartRoom(MatchRig.RoomProperties(), "A");
        var a = rig.AddRig(clients[0].Client);
        rig.Run(0.5);

        Assert.False(a.Manager.InstancePlayer("NoSuchTemplate", default, System.Numerics.Quaternion.Identity, Team.All));
        // The warning has to name the template, so that a wrong name can be found from the log.
        Assert.Contains(rig.Harness.Log.Warnings, w => w.Contains("NoSuchTemplate"));
    }
}
