/*
 * Plays three armed clients in one process and follows weapons between hands and ground: death
 * drops, exchanges, a weapon placed by the map, and forged messages. SpawnAll must come first,
 * since it fills the players array that Guns, Gun, Kill and Take index by client. Kill and Take
 * act on one client, and the match must then run for the messages to reach the others. The tests
 * compare the ground weapons that each client's zq_GunPickUpManager lists with the guns and
 * ammunition in the players' hands.
 */
using System.Numerics;
using Engine;
using TARQ.Runtime;
using Xunit;

namespace Game.Tests.WorldObjects;

/// <summary>Ground weapons in a room of three armed players: drops, pick-ups and messages that may not change anything.</summary>
public sealed class GroundWeaponTests : IDisposable
{
    static MapData Map() => MapFile.Parse("""
        { "name": "weapons",
          "solids": [ { "position": [0, -0.5, 0], "size": [60, 1, 60] } ],
          "markers": [
            { "kind": "Pickup", "name": "Rack MP5", "item": "weapon", "position": [10, 0.3, 10], "pickup": { "gunId": 5, "amount": 60 } } ] }
        """);

    /// <summary>
    /// Clients 0, 1 and 2 are A, B and C; A is the master.
    /// </summary>
    readonly WorldRig rig;
    readonly LogCapture log = Log.Capture();
    readonly GameObject[] players = new GameObject[3];

    /// <summary>
    /// xUnit creates the class through this constructor. The private one lets the nested class
    /// change the game data before its match is built.
    /// </summary>
    public GroundWeaponTests() : this(null) { }

    GroundWeaponTests(Action<zq_GameData>? configure)
    {
        rig = new WorldRig(Map(), armed: true, configure, "A", "B", "C");
    }

    public void Dispose()
    {
        log.Dispose();
        rig.Dispose();
    }

    /// <summary>A on the assault loadout (AK47 first), B on the engineer's (MP5 first), C on the assault's again.</summary>
    void SpawnAll()
    {
        var classes = new[] { PlayerClass.Assault, PlayerClass.Engineer, PlayerClass.Assault };
        for (int i = 0; i < 3; i++)
        {
            // The class is saved through a static call that names no client, so it has to be set
            // just before the spawn that is to use it.
            zq_Extensions.SavePlayerClass(classes[i]);
            players[i] = rig.SpawnPlayer(i, new Vector3(-10f + 10f * i, 0f, 0f));
        }
        rig.Match.Run(1.5); // the first weapon is drawn
    }

    /// <summary>
    /// Reads the current entry of players, so a test that spawns a player again must store the new
    /// object there first.
    /// </summary>
    zq_GunManager Guns(int client) => (zq_GunManager)players[client].GetComponent<zq_PlayerReferences>()!.gunManager!;
    zq_GunPickUpManager Ground(int client) => rig.All<zq_GunPickUpManager>(client).Single();
    /// <summary>
    /// Searches the guns the player could hold, not just those equipped, so a gun can be inspected
    /// before it is picked up.
    /// </summary>
    zq_Gun Gun(int client, string weapon) => Guns(client).AllGuns.Single(g => g.GunID == rig.Match.Data.GetWeaponID(weapon));

    /// <summary>
    /// An entry whose object is destroyed counts as false and is left out, though its key may
    /// remain. Sorting makes the lists comparable whatever order the dictionary gives.
    /// </summary>
    string[] GroundNames(int client) => [.. Ground(client).groundWeapons.Where(p => p.Value).Select(p => p.Key).Order()];

    /// <summary>
    /// The prefix joins the gun's name and the dropper's: PickUp_AK47A is the AK47 dropped by A.
    /// The rest of the name differs from drop to drop. Single throws when there is no match or more
    /// than one, so a doubled drop fails the test too.
    /// </summary>
    zq_GunPickUp OnGround(int client, string prefix) =>
        (zq_GunPickUp)Ground(client).groundWeapons.Single(p => p.Value && p.Key.StartsWith(prefix, StringComparison.Ordinal)).Value;

    void Kill(int client)
    {
        // Far above the player's full health, so one hit kills; the short run then carries the
        // drop to the other clients.
        players[client].GetComponent<zq_PlayerHealthManager>()!.DoDamage(new DamageData { Damage = 500, From = "Enemy", Cause = DamageCause.Player });
        rig.Match.Run(0.2);
    }

    /// <summary>The player of that client walks into the weapon's volume (here: told so) and takes it.</summary>
    void Take(int client, zq_GunPickUp weapon)
    {
        weapon.OnTriggerEnter(players[client].GetComponent<CharacterController>()!);
        // This only asks for the weapon. The hand-over happens when the message comes back, so
        // callers must run the match before they check anything.
        weapon.PickUp();
    }

    [Fact]
    public void A_death_drops_the_weapon_at_the_body_everywhere_and_one_players_pick_up_gives_it_to_that_player_alone()
    {
        SpawnAll();
        // The odd figures 250 and 7 act as a marker: wherever they turn up later, they came from
        // this very rifle.
        var ak = Gun(0, "AK47");
        (ak.RemainingClips, ak.bulletsLeft) = (250, 7);
        // Taken before the death, as the place to measure from; the 3 units allowed below leave
        // room for the drop to travel.
        var body = players[0].transform.position;

        Kill(0);

        for (int i = 0; i < 3; i++)
        {
            var drop = OnGround(i, "PickUp_AK47A");
            Assert.Equal((250, 7), (drop.Ammunition.Clips, drop.Ammunition.Bullets));
            // Death drops clear themselves away, while a weapon put down in exchange, checked at
            // the end, stays.
            Assert.True(drop.AutoDestroy);
            Assert.True(Vector3.Distance(drop.transform.position, body) < 3f, $"client {i}: {drop.transform.position} far from {body}");
        }

        Take(1, OnGround(1, "PickUp_AK47A"));
        rig.Match.Run(0.2);
        // The weapon leaves the ground on every client shortly after the message, before B's
        // pick-up time has passed and the gun is in hand.
        Assert.All(Enumerable.Range(0, 3), i => Assert.DoesNotContain(GroundNames(i), n => n.StartsWith("PickUp_AK47A", StringComparison.Ordinal)));

        rig.Match.Run(Guns(1).PickUpTime + 0.2);
        var taken = Gun(1, "AK47");
        // Slot 0 held B's MP5. The AK47 now there must be the gun B's manager already owned,
        // filled with the drop's ammunition.
        Assert.Same(taken, Guns(1).PlayerEquip[0]);
        Assert.Equal((250, 7), (taken.RemainingClips, taken.bulletsLeft));
        // The weapon it replaced lies on the ground everywhere and stays; C's own rifle is untouched.
        Assert.All(Enumerable.Range(0, 3), i => Assert.False(OnGround(i, "PickUp_MP5B").AutoDestroy));
        Assert.NotEqual(250, Gun(2, "AK47").RemainingClips);
    }

    [Fact]
    public void Forged_messages_naming_another_taker_another_object_or_another_players_view_change_nothing()
    {
        SpawnAll();
        Kill(0);
        string drop = OnGround(2, "PickUp_AK47A").name;
        int b = rig.Clients[1].Client.LocalPlayer.ActorNumber;
        int bView = players[1].GetComponent<zq_VelorView>()!.ViewID;
        var c = rig.Clients[2].Network;
        // Taken after the kill, so the real drop is in the lists and would be missed if a forged
        // pick-up removed it.
        var before = Enumerable.Range(0, 3).Select(GroundNames).ToArray();

        // A complete pick-up message with 999 for both ammunition fields. The calls below spoil
        // one thing at a time, so each refusal has a single cause. Actor 3 stands for C itself,
        // the sender.
        Dictionary<string, object?> PickUp(string name, int gun, int actor) =>
            new() { ["type"] = 0, ["name"] = name, ["gunID"] = gun, ["bullets"] = 999, ["clips"] = 999, ["actorID"] = actor };
        c.SendDataOverNetwork(PropertiesKeys.WeaponPickUpEvent, PickUp(drop, 0, b));        // for B, sent by C
        c.SendDataOverNetwork(PropertiesKeys.WeaponPickUpEvent, PickUp(drop, 4, 3));        // the wrong gun
        c.SendDataOverNetwork(PropertiesKeys.WeaponPickUpEvent, PickUp("Floor", 0, 3));     // not a ground weapon
        c.SendDataOverNetwork(PropertiesKeys.WeaponPickUpEvent, new() { ["type"] = 0, ["name"] = drop });  // short
        // Type 1 is a drop. The last number in info is the dropper's view, and here it is B's
        // although C sends the message.
        c.SendDataOverNetwork(PropertiesKeys.WeaponPickUpEvent, new()
        {
            ["type"] = 1, ["name"] = "X", ["gunID"] = 7, ["info"] = new[] { 50, 5, bView }, ["destroy"] = false,
            ["origin"] = Vector3.Zero, ["dir"] = Vector3.UnitZ,
        });
        // Only the master tells of weapons lying or gone; C is not the master.
        c.SendDataOverNetwork(PropertiesKeys.WeaponPickUpEvent, new() { ["type"] = 3, ["name"] = "Rack MP5" });
        // Longer than a pick-up takes, so a message wrongly accepted would have changed a hand by
        // the time of the checks.
        rig.Match.Run(Guns(1).PickUpTime + 0.5);

        Assert.Equal(before, Enumerable.Range(0, 3).Select(GroundNames).ToArray());
        Assert.Equal(rig.Match.Data.GetWeaponID("MP5"), Guns(1).PlayerEquip[0]!.GunID);
        Assert.Equal(rig.Match.Data.GetWeaponID("AK47"), Guns(2).PlayerEquip[0]!.GunID);
        // The warnings prove that the messages arrived and were refused; unchanged weapons alone
        // could also mean they were lost.
        Assert.Contains(log.Warnings, w => w.Contains("in the name of player"));
        Assert.Contains(log.Warnings, w => w.Contains("for a view it does not own"));
        Assert.Contains(log.Warnings, w => w.Contains("a field is missing"));
        Assert.Contains(log.Warnings, w => w.Contains("who is not the master"));
    }

    [Fact]
    public void Two_players_taking_one_weapon_at_once_the_first_message_wins_and_the_second_hands_nothing_over()
    {
        SpawnAll();
        // Both references are fetched before either player acts, since each client has its own
        // object for the same rack weapon.
        var onB = OnGround(1, "Rack MP5");
        var onC = OnGround(2, "Rack MP5");
        // C asks first and B second, with no step between, so B cannot yet know that the weapon is
        // gone.
        Take(2, onC);
        Take(1, onB);
        rig.Match.Run(Guns(2).PickUpTime + 0.5);

        Assert.All(Enumerable.Range(0, 3), i => Assert.DoesNotContain("Rack MP5", GroundNames(i)));
        var mp5 = Gun(2, "MP5");
        Assert.Same(mp5, Guns(2).PlayerEquip[0]);
        // 60 is the amount given to the rack weapon in the map, so it marks whose gun received the
        // ammunition. B's own MP5 must not show it.
        Assert.Equal(60, mp5.RemainingClips);
        Assert.Equal(rig.Match.Data.GetWeaponID("MP5"), Guns(1).PlayerEquip[0]!.GunID); // B kept its own
        Assert.NotEqual(60, Gun(1, "MP5").RemainingClips);
        // B's later message finds no weapon of that name left and ends in this warning.
        Assert.Contains("This Gun does not exist in this scene", log.Warnings);
    }

    [Fact]
    public void A_weapon_carried_with_a_full_reserve_is_refused_and_stays_on_the_ground()
    {
        SpawnAll();
        var own = Gun(1, "MP5");
        // Despite its name, RemainingClips is filled here as a count of rounds: the clips allowed
        // times the rounds in a magazine.
        own.RemainingClips = own.maxNumberOfClips * own.BulletsPerMagazine;

        Take(1, OnGround(1, "Rack MP5"));
        rig.Match.Run(0.5);

        Assert.All(Enumerable.Range(0, 3), i => Assert.Contains("Rack MP5", GroundNames(i)));
    }

    [Fact]
    public void A_death_drop_goes_after_fifteen_seconds_while_a_map_weapon_stays()
    {
        SpawnAll();
        Kill(0);
        // Kill has already run 0.2 s, so the drop is about 14.2 s old at the first check and 15.7
        // s at the second, either side of its fifteen seconds.
        rig.Match.Run(14);
        Assert.All(Enumerable.Range(0, 3), i => Assert.NotNull(OnGround(i, "PickUp_AK47A")));
        rig.Match.Run(1.5);
        Assert.All(Enumerable.Range(0, 3), i =>
        {
            Assert.DoesNotContain(GroundNames(i), n => n.StartsWith("PickUp_AK47A", StringComparison.Ordinal));
            Assert.Contains("Rack MP5", GroundNames(i));
        });
    }

    [Fact]
    public void A_later_drop_of_the_same_gun_comes_back_in_the_vanished_drops_objects_as_a_fresh_ground_weapon()
    {
        SpawnAll();
        Kill(0);
        var first = OnGround(1, "PickUp_AK47A");
        string firstName = first.name;
        first.GetComponent<Rigidbody>()!.isKinematic = true; // left changed: the next life must not inherit it
        rig.Match.Run(15.5);
        Assert.DoesNotContain(GroundNames(1), n => n.StartsWith("PickUp_AK47A", StringComparison.Ordinal));

        zq_Extensions.SavePlayerClass(PlayerClass.Assault);
        // The new player replaces the dead one in the array, so that Gun(0) and Kill(0) act on the
        // living body.
        players[0] = rig.SpawnPlayer(0, new Vector3(-5f, 0f, 5f));
        rig.Match.Run(1.5);
        var ak = Gun(0, "AK47");
        (ak.RemainingClips, ak.bulletsLeft) = (120, 3);
        Kill(0);

        var again = OnGround(1, "PickUp_AK47A");
        // The very same object is used again, so whatever the first life left behind (ammunition,
        // physics settings, ignored colliders, timer) has to be set anew.
        Assert.Same(first, again);
        // Messages find a ground weapon by name, so a reused object needs a new one to be told
        // apart from its earlier life.
        Assert.NotEqual(firstName, again.name);
        Assert.Equal((120, 3), (again.Ammunition.Clips, again.Ammunition.Bullets));
        Assert.True(again.AutoDestroy);
        Assert.False(again.GetComponent<Rigidbody>()!.isKinematic);
        Assert.True(Vector3.Distance(again.transform.position, players[0].transform.position) < 3f);
        // The players array holds each client's own player only. A's copy on client B is found by
        // its view ID, which is the same on both.
        var dropper = rig.All<zq_PlayerReferences>(1).Single(r => r.GetComponent<zq_VelorView>()!.ViewID
            == players[0].GetComponent<zq_VelorView>()!.ViewID).GetComponent<CharacterController>()!;
        Assert.True(Physics.GetIgnoreCollision(again.GetComponent<BoxCollider>()!, dropper));
        // It goes again after its own fifteen seconds, not the first drop's.
        rig.Match.Run(14);
        Assert.Contains(again.name, GroundNames(1));
        rig.Match.Run(1.5);
        Assert.DoesNotContain(GroundNames(1), n => n.StartsWith("PickUp_AK47A", StringComparison.Ordinal));
    }

    [Fact]
    public void A_player_who_enters_later_finds_the_dropped_weapons_lying_and_the_taken_map_weapon_gone()
    {
        SpawnAll();
        var ak = Gun(0, "AK47");
        (ak.RemainingClips, ak.bulletsLeft) = (250, 7);
        Kill(0);
        // C's AK47 has to make room for the MP5, which puts an exchanged weapon on the ground
        // beside A's death drop.
        Take(2, OnGround(2, "Rack MP5"));
        rig.Match.Run(Guns(2).PickUpTime + 0.5);
        var onA = OnGround(0, "PickUp_AK47A");
        rig.Match.Run(5);
        // Where it lies on the master's screen when D enters. Read it now: all clients share one physics world
        // here, so D's copy appears inside A's own and may knock it (by an amount the last bits decide).
        var lyingAt = onA.transform.position;

        // D becomes client 3 without a player: Ground(3) works, but Guns(3) and Take(3, ...) would
        // run past the end of the players array.
        rig.Join("D");
        rig.Match.Run(0.5);

        Assert.DoesNotContain("Rack MP5", GroundNames(3));
        var late = OnGround(3, "PickUp_AK47A");
        Assert.Equal(onA.name, late.name);
        Assert.Equal((250, 7), (late.Ammunition.Clips, late.Ammunition.Bullets));
        Assert.True(Vector3.Distance(lyingAt, late.transform.position) < 0.01f, $"{lyingAt} vs {late.transform.position}");
        // The weapon C dropped to make room stays for the newcomer too.
        Assert.False(OnGround(3, "PickUp_AK47C").AutoDestroy);
        // The death drop goes for the newcomer when it goes for the others.
        rig.Match.Run(10);
        // Over 16 s have passed since the death, but only about 10.5 s since D came in. Had D's
        // copy started a fresh fifteen seconds on arrival, it would still be lying there.
        Assert.All(Enumerable.Range(0, 4), i => Assert.DoesNotContain(GroundNames(i), n => n.StartsWith("PickUp_AK47A", StringComparison.Ordinal)));
    }

    [Fact]
    public void Walking_up_to_a_map_weapon_turns_the_players_interaction_ray_on_and_walking_away_turns_it_off()
    {
        SpawnAll();
        var ray = players[1].GetComponent<zq_PlayerReferences>()!.cameraRay!;
        var weapon = OnGround(1, "Rack MP5");

        // Moves the player to within one unit of the weapon instead of calling Take, so the
        // trigger volume itself must notice the player.
        rig.Move(players[1], 1, new Vector3(10f, 0f, 9f));
        Assert.True(weapon.localInsideTrigger);
        Assert.True(ray.IsCurrentlyDetecting);
        Assert.Same(weapon, Ground(1).LastTrigger);

        rig.Move(players[1], 1, new Vector3(0f, 0f, 0f));
        Assert.False(weapon.localInsideTrigger);
        Assert.False(ray.IsCurrentlyDetecting);
    }

    [Fact]
    public void A_dropped_weapon_does_not_collide_with_its_dropper()
    {
        SpawnAll();
        Kill(0);
        var drop = OnGround(1, "PickUp_AK47A").GetComponent<BoxCollider>()!;
        // B's copy of A, found by name or by view ID. Both tests may hold for the same object, and
        // Single fails if they point to two different ones.
        var dropper = rig.All<zq_PlayerReferences>(1).Single(r => r.name == "A" || r.gameObject.GetComponent<zq_VelorView>()!.ViewID
            == players[0].GetComponent<zq_VelorView>()!.ViewID).GetComponent<CharacterController>()!;
        Assert.True(Physics.GetIgnoreCollision(drop, dropper));
    }

    /// <summary>
    /// Its own test class, holding a GroundWeaponTests whose game data forbids pick-ups in every
    /// mode. It borrows that object's helpers and disposes it, since xUnit did not create it.
    /// </summary>
    public sealed class WithPickUpsOff : IDisposable
    {
        readonly GroundWeaponTests inner = new(d => d.gameModes.ForEach(m => m.allowedPickupWeapons = false));

        public void Dispose() => inner.Dispose();

        [Fact]
        public void In_a_mode_without_pick_ups_ground_weapons_are_neither_noticed_nor_taken()
        {
            inner.SpawnAll();
            var weapon = inner.OnGround(1, "Rack MP5");
            // Both halves of Take are tried: the entry must go unnoticed, and the request must
            // leave the weapon on every client's ground.
            inner.Take(1, weapon);
            inner.rig.Match.Run(0.5);

            Assert.False(weapon.localInsideTrigger);
            Assert.All(Enumerable.Range(0, 3), i => Assert.Contains("Rack MP5", inner.GroundNames(i)));
        }
    }
}
