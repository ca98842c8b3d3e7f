/*
 * Plays vehicle damage over a simulated network in which each client has its own copy of the car.
 * A test injects a hit or a contact on one or more copies, runs the match so messages can travel,
 * then compares the result on the clients. Client numbers 0, 1 and 2 are A, B and C, and helpers
 * take that number to pick the copy. Where a test needs a nearly dead car, it lowers the health on
 * those three copies directly, so that they agree before the last hit.
 */
using System.Numerics;
using Engine;
using Game.Tests.WorldObjects;
using TARQ.Internal.Vehicles;
using TARQ.Runtime;
using TARQ.Runtime.Vehicles;
using Xunit;

namespace Game.Tests.Vehicles;

/// <summary>One car watched by three clients: shots, crashes, the wreck and the respawn.</summary>
public sealed class VehicleDamageTests : IDisposable
{
    /// <summary>
    /// The floor's top is at height 0 and the car starts above the origin. The wall is 1 thick and
    /// centred at 40 along Z, so a car driven straight ahead meets its face at 39.5.
    /// </summary>
    static MapData Map() => MapFile.Parse("""
        { "name": "garage",
          "solids": [ { "position": [0, -0.5, 0], "size": [300, 1, 300] },
                      { "position": [0, 1.5, 40], "size": [30, 4, 1] } ],
          "markers": [
            { "kind": "Vehicle", "name": "Jeep", "position": [0, 0.5, 0], "size": [2, 1.5, 4.5], "item": "car",
              "vehicle": { "kind": "car", "seats": 2 } } ] }
        """);

    static readonly Vector3 DriverDoor = CarDoors.Driver, PassengerDoor = CarDoors.Passenger;

    readonly WorldRig rig = new(Map(), "A", "B", "C");
    readonly LogCapture log = Log.Capture();
    readonly zq_ObjectPooling pool;

    public VehicleDamageTests()
    {
        var pools = new GameObject("Pools");
        // Components added to an inactive object don't wake until it is switched on, so the pool
        // wakes after AddTo has finished filling it.
        pools.SetActive(false);
        pool = zq_WeaponPools.AddTo(pools);
        pools.SetActive(true);
        rig.Match.Run(0.5);
    }

    public void Dispose()
    {
        log.Dispose();
        rig.Dispose();
    }

    zq_VehicleManager Car(int client) => rig.Car(client);
    zq_VehicleHealth Health(int client) => Car(client).GetComponent<zq_VehicleHealth>()!;
    zq_VehicleHitBox HitBox(int client) => Car(client).GetComponentInChildren<zq_VehicleHitBox>()!;
    int Actor(int client) => rig.Clients[client].Client.LocalPlayer.ActorNumber;

    GameObject StandAt(int client, Vector3 door) => rig.StandAt(client, door);

    /// <summary>
    /// Puts the client's player at the driver's door, asks to enter and gives the request a second
    /// to go through. The state is asserted here, so a failed entry shows up as that and not as a
    /// puzzling damage result later. The returned player is the client's own object, not a copy on
    /// another client.
    /// </summary>
    GameObject Drive(int client)
    {
        var player = StandAt(client, DriverDoor);
        Car(client).IntentToEnterInVehicle();
        rig.Match.Run(1);
        Assert.Equal(LocalVehicleState.PlayerIn, Car(client).localVehicleState);
        return player;
    }

    /// <summary>
    /// Builds the hit as the shooter's client would describe it, with each identity field taken
    /// from that client. Direction gets a point in the world, 10 behind and 1 above the shooter's
    /// copy of the car, not a unit vector.
    /// </summary>
    DamageData Shot(int shooter, int damage, DamageCause cause = DamageCause.Player) => new()
    {
        Damage = damage, Cause = cause, From = rig.Clients[shooter].Client.NickName, GunID = 0,
        Direction = Car(shooter).transform.position + new Vector3(0f, 1f, -10f),
        Actor = rig.Clients[shooter].Client.LocalPlayer, TARQActor = rig.Clients[shooter].Manager.LocalActor,
        ActorViewID = rig.Clients[shooter].Manager.LocalActor.ActorViewID,
    };

    /// <summary>
    /// Each client holds a separate object for the same player, linked by view ID. The ID is read
    /// from the given object and looked up on the asked client, so both the object and that
    /// client's view must still exist.
    /// </summary>
    int HealthOf(GameObject player, int client)
    {
        int viewId = player.GetComponent<zq_VelorView>()!.ViewID;
        var copy = (zq_VelorView)rig.Clients[client].Client.FindView(viewId)!.Host!;
        return copy.GetComponent<zq_PlayerReferences>()!.playerHealthManager!.GetHealth();
    }

    /// <summary>
    /// A player's or bot's hit costs a twentieth of its damage, and at least 1: 30 gives 1.5, 100
    /// gives 5, and 10 would give 0.5 but is raised to 1. An explosion costs five times that share,
    /// so 100 gives 25. The hit enters on B's copy alone, and the same loss must reach the other
    /// two.
    /// </summary>
    [Theory]
    [InlineData(30, DamageCause.Player, 1.5f)]   // a rifle hit
    [InlineData(10, DamageCause.Player, 1f)]     // below the minimum
    [InlineData(100, DamageCause.Explosion, 25f)] // a grenade: five times a bullet's damage on the shell
    [InlineData(100, DamageCause.Bot, 5f)]
    public void A_hit_on_the_shell_costs_the_same_health_on_every_client(int damage, DamageCause cause, float cost)
    {
        HitBox(1).ReceiveDamage(Shot(1, damage, cause));
        rig.Match.Run(0.5);

        Assert.All(new[] { 0, 1, 2 }, c => Assert.Equal(100f - cost, Health(c).CurrentHealth, 3));
    }

    /// <summary>
    /// Counts hit marks and ignores the rest of the crosshair's work, so a test can tell how often
    /// a hit was marked.
    /// </summary>
    sealed class HitMarkers : TARQ.Runtime.UI.zq_CrosshairBase
    {
        public int Hits;
        public override void OnHit() => Hits++;
        public override void Show(bool active) { }
        public override void OnAim(bool aiming) { }
        public override void OnFire() { }
        public override void SetupCrosshairForWeapon(GunType gunType) { }
        public override void SetupCrosshairForWeapon(GunType gunType, float crossHairScale) { }
        public override void AllowFade(bool allow) { }
    }

    [Fact]
    public void Only_the_client_that_sent_a_hit_marks_it_whoever_the_hit_names()
    {
        // One crosshair serves every client of this process, so it counts the marks of all three.
        var markers = new GameObject("Crosshair").AddComponent<HitMarkers>();
        var shot = Shot(1, 30);
        // The payload names C's player as the shooter; the relay says B sent it.
        shot.ActorViewID = rig.SpawnPlayer(2, new Vector3(10f, 0f, 10f)).GetComponent<zq_VelorView>()!.ViewID;
        // With C's messages held back, a mark counted now can't come from C. Once they flow again
        // the count must stay at 1, although the hit carries the view ID of C's player.
        rig.Clients[2].Client.IsMessageQueueRunning = false;
        HitBox(1).ReceiveDamage(shot);
        rig.Match.Run(0.5);
        Assert.Equal(1, markers.Hits); // B's, before C has even heard of the hit

        rig.Clients[2].Client.IsMessageQueueRunning = true;
        rig.Match.Run(0.5);
        Assert.Equal(1, markers.Hits);
        Assert.All(new[] { 0, 1, 2 }, c => Assert.Equal(98.5f, Health(c).CurrentHealth, 3));
    }

    /// <summary>
    /// A contact reports an impulse, and the force is that impulse divided by mass and by the fixed
    /// time step. Multiplying 30 by both therefore gives a force of exactly 30 whatever the car
    /// weighs. A's copy reports twice and the watchers once each, yet the driver must drop from 100
    /// to 70 and the car from 100 to 99 a single time.
    /// </summary>
    [Fact]
    public void A_crash_at_half_the_critical_force_costs_the_driver_30_and_the_car_1_once_with_three_clients_watching()
    {
        var driver = Drive(0);
        var wall = new GameObject("Wall").AddComponent<BoxCollider>();
        // Force 30 against a critical 60: severity one half.
        var impulse = new Vector3(0f, 0f, -30f * Time.fixedDeltaTime * Car(0).GetComponent<Rigidbody>()!.mass);

        // Every copy hears of the contact; a second report within half a second counts for nothing.
        foreach (int c in new[] { 0, 1, 2, 0 })
            Car(c).GetComponent<zq_VehicleCollision>()!.OnCollisionEnter(new Collision(wall, impulse, Car(c).transform.position, Vector3.UnitZ, Vector3.Zero, 1));
        rig.Match.Run(1);

        Assert.All(new[] { 0, 1, 2 }, c =>
        {
            Assert.True(HealthOf(driver, c) == 70 && MathF.Abs(Health(c).CurrentHealth - 99f) < 1e-3f, $"client {c}: driver {HealthOf(driver, c)}, car {Health(c).CurrentHealth} ");
        });
    }

    [Fact]
    public void A_moving_car_runs_a_player_over_and_its_driver_gets_the_kill_while_a_parked_one_does_not()
    {
        Drive(0);
        var victim = rig.SpawnPlayer(1, new Vector3(30f, 0f, 30f));
        rig.Match.Run(0.5);
        int viewId = victim.GetComponent<zq_VelorView>()!.ViewID;
        // A's client drives, so the contact has to be with A's copy of the victim, not with the
        // object on B's client.
        var copy = (zq_VelorView)rig.Clients[0].Client.FindView(viewId)!.Host!;
        var hitBox = copy.GetComponentsInChildren<Collider>().First(c => c.CompareTag(zq_TARQ.HitBoxTag));
        var body = Car(0).GetComponent<Rigidbody>()!;
        var crash = Car(0).GetComponent<zq_VehicleCollision>()!;
        // The same contact is reported twice below; what differs is how fast the car is moving, so
        // speed alone decides between a bump and a kill.
        var bump = new Collision(hitBox, new Vector3(0f, 0f, -body.mass * 0.1f), hitBox.transform.position, Vector3.UnitZ, Vector3.Zero, 1);

        // Standing still: a bump, no more.
        body.velocity = Vector3.Zero;
        crash.OnCollisionEnter(bump);
        rig.Match.Run(0.3);
        Assert.Equal(100, HealthOf(victim, 1));

        body.velocity = new Vector3(0f, 0f, 12f);
        // The two speeds differ on purpose. The body must end at 11, which shows that the car's
        // stored velocity is put back after the hit, not that the body's 12 was left alone.
        Car(0).Velocity = new Vector3(0f, 0f, 11f);
        crash.OnCollisionEnter(bump);
        Assert.Equal(new Vector3(0f, 0f, 11f), body.velocity); // the car keeps the way it was going
        rig.Match.Run(0.5);

        // The dead player's object may already be destroyed, and a destroyed engine object need
        // not be a null reference. The middle test covers that case, and isDead is read if the
        // object still exists.
        Assert.True(victim == null || !victim || victim.GetComponent<zq_PlayerHealthManager>()!.isDead);
        Assert.Equal(1, rig.Clients[0].Client.LocalPlayer.GetKills());
    }

    [Fact]
    public void Driving_into_a_wall_hurts_the_car_and_its_driver_alike_everywhere()
    {
        var driver = Drive(0);
        var car = Car(0);
        // The car's own input would call Move too and overwrite the controls given here.
        car.GetComponent<zq_CarInput>()!.enabled = false;
        var controller = car.GetComponent<zq_CarController>()!;
        var crash = car.GetComponent<zq_VehicleCollision>()!;
        // Drives until the first crash force is recorded, with a limit of 600 steps so a car that
        // never arrives fails the next assertion instead of looping for ever.
        for (int i = 0; i < 600 && crash.LastCollisionForce == 0f; i++)
        {
            controller.Move(0f, 1f, 1f, 0f, false);
            rig.Match.Step();
        }
        Assert.True(crash.LastCollisionForce > 0f, $"never reached the wall: at {car.transform.localPosition}, velocity {car.GetComponent<Rigidbody>()!.velocity}");
        // Holding the hand brake keeps the car from driving on into the wall while the damage
        // messages reach the other clients.
        for (int i = 0; i < 120; i++)
        {
            controller.Move(0f, 0f, 0f, 1f, false);
            rig.Match.Step();
        }

        // The force comes out of the simulation, so no exact loss is expected. A's figures are
        // taken as the measure, and the other two clients must match them.
        float health = Health(0).CurrentHealth;
        int driverHealth = HealthOf(driver, 0);
        Assert.True(health < 100f, "the car took nothing");
        Assert.True(driverHealth < 100, "the driver took nothing");
        Assert.All(new[] { 1, 2 }, c =>
        {
            Assert.Equal(health, Health(c).CurrentHealth, 3);
            Assert.Equal(driverHealth, HealthOf(driver, c));
        });
    }

    [Fact]
    public void Two_last_hits_at_once_wreck_the_car_once_kill_its_driver_and_credit_one_shooter()
    {
        var driver = Drive(0);
        // A player's hit of 100 costs 5, so from 4 either shot alone is enough to wreck the car,
        // leaving -1. The final check finds -1 still there, so neither the second shot nor a later
        // one was subtracted.
        foreach (int c in new[] { 0, 1, 2 }) Health(c).CurrentHealth = 4f;

        // B and C fire in the same frame; each would think its own hit came first.
        HitBox(1).ReceiveDamage(Shot(1, 100));
        HitBox(2).ReceiveDamage(Shot(2, 100));
        rig.Match.Run(1);

        Assert.All(new[] { 0, 1, 2 }, c =>
        {
            Assert.False(Car(c).Utilizable);
            Assert.False(Car(c).transform.Find("Model")!.gameObject.activeSelf);
            Assert.All(Car(c).AllColliders, collider => Assert.False(collider.enabled));
            Assert.True(Health(c).IsInvoking(nameof(zq_VehicleHealth.Respawn)));
        });
        // Either shooter may rightly get the kill, so the two counts are added and must come to 1.
        int Kills() => rig.Clients[1].Client.LocalPlayer.GetKills() + rig.Clients[2].Client.LocalPlayer.GetKills();
        Assert.Equal(1, Kills());
        Assert.Equal(1, rig.Clients[0].Client.LocalPlayer.GetDeaths());
        // The driver's object may be gone by now, so a missing or destroyed one counts as dead.
        Assert.True(driver == null || !driver || driver.GetComponent<zq_PlayerReferences>()!.playerHealthManager!.IsDeath());
        // One explosion shown by each client, armed only by the shooter the relay put last.
        var blasts = pool.GetComponentsInChildren<zq_ExplosionDamage>(true).Where(e => e.started && e.cachedData != null).ToList();
        // The pool is shared by the clients in this process, so it holds one blast for each of the
        // three. Just one may be the real thing rather than a network display; otherwise its
        // damage would be dealt more than once.
        Assert.Equal(3, blasts.Count);
        Assert.Single(blasts, e => !e.cachedData!.isNetwork);
        // The driver got out before dying, so the seat is free for the next ride.
        Assert.All(new[] { 0, 1, 2 }, c => Assert.Equal(0, Car(c).SeatHolder(-1)));
        Assert.Equal(VehicleState.Idle, Car(1).vehicleState);

        // Shots at the wreck change nothing.
        HitBox(1).ReceiveDamage(Shot(1, 100));
        rig.Match.Run(0.5);
        Assert.Equal(1, Kills());
        Assert.All(new[] { 0, 1, 2 }, c => Assert.Equal(-1f, Health(c).CurrentHealth, 3));
    }

    [Fact]
    public void A_wrecked_car_comes_back_whole_at_its_origin_after_the_respawn_time()
    {
        // Each client's world has its own place in the shared space, so the origin is kept for
        // each copy and compared with that copy alone.
        var start = Enumerable.Range(0, 3).Select(c => Car(c).spawnPosition).ToArray();
        Drive(0);
        var controller = Car(0).GetComponent<zq_CarController>()!;
        Car(0).GetComponent<zq_CarInput>()!.enabled = false;
        for (int i = 0; i < 90; i++)
        {
            controller.Move(0f, 1f, 1f, 0f, false);
            rig.Match.Step();
        }
        Car(0).IntentToExitVehicle();
        rig.Match.Run(1);
        // Checked on C's copy, which shows that the drive reached a watcher and that the later
        // return to the origin is a real move.
        Assert.True(Vector3.Distance(Car(2).transform.position, start[2]) > 3f);

        foreach (int c in new[] { 0, 1, 2 }) Health(c).CurrentHealth = 1f;
        // A hit of 30 costs 1.5, which is more than the 1 left.
        HitBox(1).ReceiveDamage(Shot(1, 30));
        rig.Match.Run(1);
        Assert.All(new[] { 0, 1, 2 }, c => Assert.False(Car(c).Utilizable));

        // A second has already passed since the hit, so waiting the full respawn time again leaves
        // a margin past the moment of return.
        rig.Match.Run(Health(0).respawnTime);

        Assert.All(new[] { 0, 1, 2 }, c =>
        {
            var car = Car(c);
            Assert.True(car.Utilizable);
            Assert.Equal(100f, Health(c).CurrentHealth);
            Assert.True(Vector3.Distance(car.transform.position, start[c]) < 0.5f, $"client {c}'s car at {car.transform.position}, origin {start[c]}");
            Assert.True(car.transform.Find("Model")!.gameObject.activeSelf);
            Assert.All(car.AllColliders, collider => Assert.True(collider.enabled));
            Assert.True(car.GetComponent<Rigidbody>()!.useGravity);
        });
        // And it drives again.
        StandAt(2, DriverDoor);
        // A different client takes the wheel this time, so the seat must have been freed for
        // others and not just for the last driver.
        Car(2).IntentToEnterInVehicle();
        rig.Match.Run(1);
        Assert.Equal(LocalVehicleState.PlayerIn, Car(2).localVehicleState);
    }

    /// <summary>
    /// Someone who joins never received the earlier hits, so the state has to be sent on joining. D
    /// must see 95 after a hit costing 5. The later hit of 10 costs the minimum of 1 and brings the
    /// car to exactly 0, which already counts as wrecked, and E must see that.
    /// </summary>
    [Fact]
    public void A_player_who_joins_while_a_car_is_damaged_or_wrecked_sees_it_so()
    {
        HitBox(1).ReceiveDamage(Shot(1, 100));
        rig.Match.Run(0.5);
        var late = rig.Join("D");
        var seen = late.Root.GetComponentsInChildren<zq_VehicleHealth>(true).Single();
        Assert.Equal(95f, seen.CurrentHealth, 3);

        foreach (int c in new[] { 0, 1, 2 }) Health(c).CurrentHealth = 1f;
        HitBox(1).ReceiveDamage(Shot(1, 10));
        rig.Match.Run(0.5);
        var later = rig.Join("E");
        // The search includes inactive objects, so the car is found even if parts of it are
        // hidden.
        var wreck = later.Root.GetComponentsInChildren<zq_VehicleManager>(true).Single();
        Assert.False(wreck.Utilizable);
        Assert.False(wreck.transform.Find("Model")!.gameObject.activeSelf);

        // E joined with the respawn already pending, and its copy must still come back together
        // with the others.
        rig.Match.Run(Health(0).respawnTime);
        Assert.True(wreck.Utilizable);
        Assert.Equal(100f, wreck.GetComponent<zq_VehicleHealth>()!.CurrentHealth);
    }

    /// <summary>
    /// The grenade costs 25 against the 20 left. There is no driver in the car, so the death and
    /// the kill must come through the passenger seat, which then has to be empty on the clients
    /// that were watching.
    /// </summary>
    [Fact]
    public void A_passenger_of_a_car_blown_up_by_a_grenade_dies_and_the_thrower_gets_the_kill()
    {
        var passenger = StandAt(1, PassengerDoor);
        Car(1).Seats!.IntentToEnterInSeat();
        rig.Match.Run(1);
        Assert.Equal(LocalVehicleState.PlayerInPassenger, Car(1).localVehicleState);
        foreach (int c in new[] { 0, 1, 2 }) Health(c).CurrentHealth = 20f;

        HitBox(2).ReceiveDamage(Shot(2, 100, DamageCause.Explosion));
        rig.Match.Run(1);

        Assert.Equal(1, rig.Clients[2].Client.LocalPlayer.GetKills());
        Assert.Equal(1, rig.Clients[1].Client.LocalPlayer.GetDeaths());
        Assert.Equal(LocalVehicleState.Idle, Car(1).localVehicleState);
        Assert.All(new[] { 0, 2 }, c => Assert.Null(Car(c).Seats!.seats[0].PlayerInSeat));
    }

    [Fact]
    public void Without_respawn_a_wrecked_car_is_removed_for_everybody()
    {
        // The setting must be replaced before the hit, because the choice between respawn and
        // removal follows from the wreck. Afterwards no car may be found on any client, which is
        // stricter than a hidden model.
        DataAssets.Override(zq_VehicleSettings.AssetName, new zq_VehicleSettings { vehicleRespawn = false });
        foreach (int c in new[] { 0, 1, 2 }) Health(c).CurrentHealth = 1f;

        HitBox(1).ReceiveDamage(Shot(1, 10));
        rig.Match.Run(1);

        Assert.All(new[] { 0, 1, 2 }, c => Assert.Empty(rig.All<zq_VehicleManager>(c)));
    }
}
