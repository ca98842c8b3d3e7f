/*
 * Checks how zq_VelorNetwork passes events from the room to the callbacks registered for their
 * code, and which client may kick. TwoNetworks puts clients A and B in one room with a bare
 * network object each, and A, who comes first, is the master. A test registers callbacks, sends an
 * event and then runs the rig, because nothing can be counted until the event has travelled
 * through the room.
 */
using Engine;
using Multiplayer.Client;
using TARQ.Runtime;
using Xunit;

namespace Game.Tests.Network;

public sealed class NetworkRouterTests : IDisposable
{
    readonly MatchRig rig = new();

    public void Dispose() => rig.Dispose();

    (zq_VelorNetwork Master, zq_VelorNetwork Other) TwoNetworks(Action<GameObject>? extraOnMaster = null)
    {
        var clients = rig.StartRoom(MatchRig.RoomProperties(), "A", "B");
        var master = NetworkOnly(clients[0].Client, extraOnMaster);
        var other = NetworkOnly(clients[1].Client, null);
        return (master, other);
    }


    /// <summary>
    /// The root stays inactive until the network has its client and settings, because its
    /// components wake on activation and would otherwise wake without them. Objects added by extra
    /// join in the same window, so they wake together with the network.
    /// </summary>
    zq_VelorNetwork NetworkOnly(MultiplayerClient client, Action<GameObject>? extra)
    {
        var root = new GameObject("Net " + client.NickName);
        root.SetActive(false);
        var network = root.AddComponent<zq_VelorNetwork>();
        network.keepAcrossScenes = false;
        network.UseClient(client);
        extra?.Invoke(root);
        root.SetActive(true);
        return network;
    }

    [Fact]
    public void Handlers_of_one_code_run_in_the_order_they_were_added()
    {
        var (master, other) = TwoNetworks();
        var calls = new List<string>();
        master.AddCallback(PropertiesKeys.DoorSystem, t => calls.Add("first " + t["door"]));
        master.AddCallback(PropertiesKeys.DoorSystem, t => calls.Add("second " + t["door"]));
        // Registered under another code, so it must stay silent when the DoorSystem event arrives.
        master.AddCallback(PropertiesKeys.DropManager, _ => calls.Add("other code"));

        other.SendDataOverNetwork(PropertiesKeys.DoorSystem, new Dictionary<string, object?> { ["door"] = 3 });
        rig.Run(0.2);

        Assert.Equal(["first 3", "second 3"], calls);
    }

    [Fact]
    public void Removing_a_callback_takes_out_only_its_first_registration()
    {
        var (master, other) = TwoNetworks();
        int calls = 0;
        // Kept in a variable because removal looks for this very delegate; a second lambda with
        // the same body would not be equal to it.
        Action<Dictionary<string, object?>> handler = _ => calls++;
        master.AddCallback(PropertiesKeys.DoorSystem, handler);
        master.AddCallback(PropertiesKeys.DropManager, handler);

        master.RemoveCallback(handler);
        other.SendDataOverNetwork(PropertiesKeys.DoorSystem, new Dictionary<string, object?>());
        other.SendDataOverNetwork(PropertiesKeys.DropManager, new Dictionary<string, object?>());
        rig.Run(0.2);

        // The handler stood under two codes and only the DoorSystem entry, added first, was
        // removed. Of the two events sent, just the DropManager one still calls it.
        Assert.Equal(1, calls);
        Assert.Equal(PropertiesKeys.DropManager, Assert.Single(master.callbackList).Code);
    }

    [Fact]
    public void A_kill_feed_event_goes_only_to_the_kill_feed_and_is_dropped_without_one()
    {
        FakeKillFeed? feed = null;
        var (master, other) = TwoNetworks(root => feed = MatchRig.Child(root, "Kill Feed").AddComponent<FakeKillFeed>());
        int registered = 0;
        // The master has a kill feed and the other client has none. Callbacks on both sides show
        // that the event reaches registered handlers in neither case.
        master.AddCallback(PropertiesKeys.KillFeedEvent, _ => registered++);
        other.AddCallback(PropertiesKeys.KillFeedEvent, _ => registered++);

        master.SendDataOverNetwork(PropertiesKeys.KillFeedEvent, new Dictionary<string, object?> { ["mt"] = 2, ["message"] = "hello" });
        rig.Run(0.2);

        Assert.Equal("hello", Assert.Single(feed!.Received)["message"]);
        Assert.Equal(0, registered);
    }

    [Fact]
    public void Only_the_master_can_kick()
    {
        var (master, other) = TwoNetworks();
        // Clears a mark left in the settings, so that the 0 and the 1 read below can come only
        // from the two kicks made here.
        SettingsStore.DeleteKey(PropertiesKeys.KickKey);
        using var log = Log.Capture();

        other.KickPlayer(master.Client.LocalPlayer);
        rig.Run(0.2);
        Assert.True(master.Client.InRoom);
        Assert.Equal(0, SettingsStore.GetInt(PropertiesKeys.KickKey));
        Assert.Contains(log.Warnings, w => w.Contains("not the master client"));

        master.KickPlayer(other.Client.LocalPlayer);
        // Being kicked takes effect through the room, so the test waits until the other client has
        // left instead of counting on a fixed time.
        rig.RunUntil(() => !other.Client.InRoom);
        Assert.Equal(1, SettingsStore.GetInt(PropertiesKeys.KickKey));
        Assert.True(master.Client.InRoom);
    }

    [Fact]
    public void An_event_whose_payload_is_no_table_is_dropped_with_a_warning()
    {
        var (master, other) = TwoNetworks();
        int calls = 0;
        master.AddCallback(PropertiesKeys.DoorSystem, _ => calls++);
        using var log = Log.Capture();

        // Raised straight on the client, because SendDataOverNetwork is given a table in these
        // tests and the number 42 has to arrive as it is.
        other.Client.RaiseEvent(PropertiesKeys.DoorSystem, 42, new RaiseEventOptions { Receivers = Multiplayer.ReceiverGroup.All });
        rig.Run(0.2);

        Assert.Equal(0, calls);
        Assert.Contains(log.Warnings, w => w.Contains("not a keyed table"));
    }

    [Fact]
    public void Static_registration_does_nothing_without_a_network_object()
    {
        // No room or network object has been set up here, so Instance is null. The static calls
        // must then return quietly, since an exception would fail the test.
        Assert.Null(zq_VelorNetwork.Instance);
        zq_VelorNetwork.AddNetworkCallback(PropertiesKeys.DoorSystem, _ => { });
        zq_VelorNetwork.RemoveNetworkCallback(_ => { });
        Assert.False(zq_VelorNetwork.InRoom);
    }

}
