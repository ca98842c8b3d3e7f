/*
 * Checks that pickups and other network items stay in step between the clients of one room: who
 * may change an item, what the others then see, and what a late joiner finds. A test moves a
 * player onto an item or sends a NetworkItemChange itself, lets the match run so that the messages
 * arrive, and then reads each client's own copy. Clients are addressed by index, in the order of
 * the names given to the rig, and a later joiner gets the next index.
 */
using System.Numerics;
using Engine;
using TARQ.Runtime;
using Xunit;

namespace Game.Tests.WorldObjects;

public sealed class NetworkItemTests : IDisposable
{
    /// <summary>
    /// The ammo entry names no amounts, so the 30 bullets and 2 projectiles expected further down
    /// are defaults.
    /// </summary>
    static MapData Map() => MapFile.Parse("""
        { "name": "items",
          "solids": [ { "position": [0, -0.5, 0], "size": [40, 1, 40] } ],
          "markers": [
            { "kind": "Pickup", "name": "Health Hall", "item": "health", "position": [0, 0.6, 0], "pickup": { "amount": 25, "respawnDelay": 5 } },
            { "kind": "Pickup", "name": "Ammo", "item": "ammo", "position": [6, 0.6, 0], "pickup": { "autoRespawn": false } } ] }
        """);

    readonly WorldRig rig = new(Map(), "A", "B", "C");
    /// <summary>
    /// Field initialisers run in order, so the capture starts after the rig is built and holds only
    /// what is logged from then on.
    /// </summary>
    readonly LogCapture log = Log.Capture();

    public void Dispose()
    {
        log.Dispose();
        rig.Dispose();
    }

    /// <summary>
    /// Finds switched-off kits too, because the rig's search includes inactive objects. A destroyed
    /// kit would make the lookup throw instead of giving false. It covers clients 0 to 2 only, so a
    /// fourth client must be checked on its own.
    /// </summary>
    bool[] HealthShown() => [.. Enumerable.Range(0, 3).Select(i => rig.One<zq_MedicalKit>(i, "Health Hall").gameObject.activeSelf)];

    [Fact]
    public void A_medkit_heals_goes_off_everywhere_and_comes_back_after_its_delay_even_when_its_taker_left()
    {
        var player = rig.SpawnPlayer(0, new Vector3(0f, 0f, -8f));
        var health = player.GetComponent<zq_PlayerHealthManager>()!;
        health.currentHealth = 80;

        rig.Move(player, 0, new Vector3(0f, 0f, 0f));
        rig.Match.Run(0.2);
        // 80 + 25 would be 105, so this also shows that healing stops at 100.
        Assert.Equal(100, health.currentHealth);
        Assert.Equal([false, false, false], HealthShown());

        // The taker leaves at once; the others still bring the kit back.
        rig.Clients[0].Client.LeaveRoom();
        // Brings the time since the pickup to about 4.3 s, still short of the 5 s delay; the next
        // 1.5 s pass it.
        rig.Match.Run(4);
        Assert.Equal([false, false], HealthShown()[1..]);
        rig.Match.Run(1.5);
        Assert.Equal([true, true], HealthShown()[1..]);
    }

    [Fact]
    public void A_player_who_enters_later_finds_taken_and_used_up_pickups_as_the_others_see_them()
    {
        // Accepts whatever ammo is offered, so the pickup counts as taken. With no handler the
        // ammo would stay, as Refused_ammo_stays shows.
        bool take(int b, int p, int g) => true;
        zq_EventHandler.onAmmoPickUp.Add(take);
        var player = rig.SpawnPlayer(0, new Vector3(0f, 0f, -8f));
        player.GetComponent<zq_PlayerHealthManager>()!.currentHealth = 50;
        rig.Move(player, 0, new Vector3(0f, 0f, 0f));
        rig.Move(player, 0, new Vector3(6f, 0f, 0f));
        rig.Match.Run(1);

        rig.Join("D");
        var kit = rig.One<zq_MedicalKit>(3, "Health Hall");
        Assert.False(kit.gameObject.activeSelf);
        // The search includes inactive objects, so an empty result means the ammo is gone and not
        // merely hidden.
        Assert.Empty(rig.All<zq_Ammo>(3));
        // It comes back on the newcomer when it comes back for the others.
        rig.Match.RunUntil(() => HealthShown().All(shown => shown), 6);
        rig.Match.Run(0.6); // a slow tick apart at most
        Assert.True(kit.gameObject.activeSelf);
    }

    [Fact]
    public void A_medkit_at_full_health_stays()
    {
        var player = rig.SpawnPlayer(0, new Vector3(0f, 0f, -8f));
        // Nothing has lowered the health, so the player stands on the kit without needing it.
        rig.Move(player, 0, new Vector3(0f, 0f, 0f));
        rig.Match.Run(0.3);
        Assert.Equal([true, true, true], HealthShown());
    }

    [Fact]
    public void Ammo_that_does_not_come_back_is_destroyed_everywhere_and_a_later_change_only_logs()
    {
        bool offered = false;
        // The assignment is also the return value, so an offer with other numbers is refused as
        // well as leaving the flag false.
        AmmoPickUpEvent take = (bullets, projectiles, gun) => offered = bullets == 30 && projectiles == 2 && gun == -1;
        zq_EventHandler.onAmmoPickUp.Add(take);
        var player = rig.SpawnPlayer(1, new Vector3(6f, 0f, -8f));
        rig.Move(player, 1, new Vector3(6f, 0f, 0f));
        rig.Match.Run(0.2);

        Assert.True(offered);
        Assert.All(Enumerable.Range(0, 3), i => Assert.Empty(rig.All<zq_Ammo>(i)));
        // Sent once the ammo is destroyed everywhere, so no receiver can match the name; the
        // change has to end in a log line and not in an exception.
        rig.Clients[0].Network.SendDataOverNetwork(PropertiesKeys.NetworkItemChange, new() { ["name"] = "Ammo", ["active"] = 1 });
        rig.Match.Run(0.2);
        Assert.Contains(log.Lines, l => l.Message.Contains("The network item Ammo couldn't be found"));
    }

    [Fact]
    public void Refused_ammo_stays()
    {
        var player = rig.SpawnPlayer(0, new Vector3(6f, 0f, -8f));
        rig.Move(player, 0, new Vector3(6f, 0f, 0f)); // nobody answers the offer
        rig.Match.Run(0.2);
        Assert.All(Enumerable.Range(0, 3), i => Assert.Single(rig.All<zq_Ammo>(i)));
    }

    [Theory]
    [InlineData(ItemAuthority.MasterClientOnly)]
    [InlineData(ItemAuthority.CreatorOnly)]
    public void A_change_from_a_client_without_the_items_authority_changes_nothing(ItemAuthority authority)
    {
        // Set on each client's copy, because the authority is a local field and each receiver
        // judges a change by its own copy.
        for (int i = 0; i < 3; i++) rig.One<zq_MedicalKit>(i, "Health Hall").itemAuthority = authority;
        var kitOnB = rig.One<zq_MedicalKit>(1, "Health Hall");

        Assert.False(kitOnB.SetActiveSync(false)); // refused before it is sent
        // Goes round the refusal in SetActiveSync by sending the raw change, so the receivers' own
        // check is what has to drop it.
        rig.Clients[1].Network.SendDataOverNetwork(PropertiesKeys.NetworkItemChange, new() { ["name"] = "Health Hall", ["active"] = -1 });
        rig.Match.Run(0.3);

        Assert.Equal([true, true, true], HealthShown());
        Assert.Contains(log.Lines, l => l.Message.Contains("Change of Health Hall from player") && l.Message.Contains("dropped"));
    }

    [Fact]
    public void The_master_may_switch_a_master_only_item_and_bad_changes_are_dropped()
    {
        for (int i = 0; i < 3; i++) rig.One<zq_MedicalKit>(i, "Health Hall").itemAuthority = ItemAuthority.MasterClientOnly;
        var network = rig.Clients[0].Network;
        // Sent by client 0, whose proper switch succeeds below, so these two are dropped for their
        // content and not for lack of authority: the first carries a state that is not accepted,
        // the second names no item.
        network.SendDataOverNetwork(PropertiesKeys.NetworkItemChange, new() { ["name"] = "Health Hall", ["active"] = 7 });
        network.SendDataOverNetwork(PropertiesKeys.NetworkItemChange, new() { ["active"] = 0 });
        rig.Match.Run(0.2);
        Assert.Equal([true, true, true], HealthShown());

        Assert.True(rig.One<zq_MedicalKit>(0, "Health Hall").SetActiveSync(false));
        rig.Match.Run(0.2);
        Assert.Equal([false, false, false], HealthShown());
    }

    [Fact]
    public void An_item_made_during_the_match_is_copied_on_the_other_clients_under_its_creators_name()
    {
        var templates = new GameObject("Templates");
        // Switched off before the template goes under it, so that the template's component does
        // not wake and act as a live item.
        templates.SetActive(false);
        var template = new GameObject("Dropped Rifle");
        template.transform.SetParent(templates.transform, false);
        template.AddComponent<zq_NetworkItem>().itemAuthority = ItemAuthority.CreatorOnly;
        // Each client needs the template in its own manager to be able to build a copy when it
        // hears of the new item.
        foreach (var c in rig.Clients) c.Root.GetComponentInChildren<zq_ItemManager>()!.networkItemsPrefabs.Add(template);

        var made = new GameObject("Dropped Rifle");
        // Parented and placed before the component is added, so that the item wakes under client
        // 2's network and at its final position.
        made.transform.SetParent(rig.Clients[2].Root.transform, false);
        made.transform.position = new Vector3(3f, 1f, 2f);
        var item = made.AddComponent<zq_NetworkItem>();
        item.itemAuthority = ItemAuthority.CreatorOnly;
        rig.Match.Run(0.3);

        Assert.Matches(@"^Dropped Rifle \[[A-Za-z0-9]{7}\]$", item.ItemName);
        foreach (int i in new[] { 0, 1 })
        {
            var copy = Assert.Single(rig.All<zq_NetworkItem>(i), n => n.ItemName == item.ItemName);
            Assert.Equal(rig.Clients[2].Client.LocalPlayer.ActorNumber, copy.OwnerActorID);
            // Compared without the 500 m shift between map copies: the creator's world position is
            // used as it is.
            Assert.Equal(new Vector3(3f, 1f, 2f), copy.transform.position);
        }
        // Only its creator may take it away.
        Assert.False(rig.All<zq_NetworkItem>(0).Single(n => n.ItemName == item.ItemName).DestroySync());
        Assert.True(item.DestroySync());
        rig.Match.Run(0.2);
        // A destroyed engine object tests as false, so the null-style check skips it before its
        // name is read.
        Assert.All(Enumerable.Range(0, 3), i => Assert.DoesNotContain(rig.All<zq_NetworkItem>(i), n => n && n.ItemName == item.ItemName));
    }
}
