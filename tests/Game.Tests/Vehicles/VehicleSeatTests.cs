/*
 * Runs one match with three clients, A, B and C, on a small garage map and checks that their
 * separate copies of the same car agree on who sits where. Most tests stand a player at a door,
 * call an intent method on that client's own copy, run the match so the messages cross, and then
 * compare the copies. The driver's seat is reached through the car itself and the passenger seat
 * through its Seats part. Other tests cover a late joiner, death, slow links, forged calls, the
 * camera view and the driver's hands.
 */
using System.Numerics;
using Engine;
using Game.Tests.WorldObjects;
using Multiplayer;
using TARQ.Internal.Vehicles;
using TARQ.Runtime;
using TARQ.Runtime.Vehicles;
using Xunit;

namespace Game.Tests.Vehicles;

public sealed class VehicleSeatTests : IDisposable
{
    /// <summary>
    /// The floor's top lies at y = 0, since it is 1 thick and centred at -0.5. The vehicle asks for
    /// 2 seats, the driver's included, which leaves one passenger seat at index 0.
    /// </summary>
    static MapData Map() => MapFile.Parse("""
        { "name": "garage",
          "solids": [ { "position": [0, -0.5, 0], "size": [300, 1, 300] } ],
          "markers": [
            { "kind": "Vehicle", "name": "Jeep", "position": [0, 0.5, 0], "size": [2, 1.5, 4.5], "item": "car",
              "vehicle": { "kind": "car", "seats": 2 } } ] }
        """);

    static readonly Vector3 DriverDoor = CarDoors.Driver, PassengerDoor = CarDoors.Passenger;

    /// <summary>
    /// The names give the client indexes used throughout: A is 0, B is 1 and C is 2.
    /// </summary>
    readonly WorldRig rig = new(Map(), "A", "B", "C");
    /// <summary>
    /// Initializers run in the order written, so the capture starts after the rig is built; Dispose
    /// undoes the two in reverse.
    /// </summary>
    readonly LogCapture log = Log.Capture();

    public void Dispose()
    {
        log.Dispose();
        rig.Dispose();
    }

    zq_VehicleManager Car(int client) => rig.Car(client);

    /// <summary>
    /// Actor numbers identify a player across clients, so they can be compared between copies,
    /// whereas the client index means something only to the rig.
    /// </summary>
    int Actor(int client) => rig.Clients[client].Client.LocalPlayer.ActorNumber;

    GameObject StandAt(int client, Vector3 door) => rig.StandAt(client, door);

    /// <summary>Who each client sees in the driver seat: its own player, a remote one, or nobody.</summary>
    int DriverSeenBy(int client)
    {
        // UseByLocal can be true only on the driver's own client, so that client's actor number is
        // the answer; for a remote driver the number comes from the seat, and -1 stands for an
        // empty one.
        var car = Car(client);
        if (car.vehicleState == VehicleState.UseByLocal) return Actor(client);
        return car.vehicleState == VehicleState.UseByRemote ? car.driverSeat.PlayerInSeatActorNumber : -1;
    }

    [Fact]
    public void Every_client_builds_the_car_with_the_same_view_id_and_it_settles_on_its_wheels()
    {
        // Two seconds let the car drop from its start height and come to rest before the wheels
        // are checked.
        rig.Match.Run(2);
        var ids = Enumerable.Range(0, 3).Select(c => Car(c).VelorView!.ViewID).ToArray();
        Assert.All(ids, id => Assert.Equal(ids[0], id));
        Assert.True(ids[0] > 0);
        var car = Car(0);
        Assert.All(car.GetComponent<zq_CarController>()!.carWheels, w => Assert.True(w!.isGrounded));
        // The driver's seat is held apart in driverSeat, so a map count of 2 gives one entry here.
        Assert.Equal(1, car.Seats!.seats.Count);
    }

    [Fact]
    public void Two_players_taking_the_driver_seat_in_the_same_frame_give_one_driver_on_every_client()
    {
        var a = StandAt(0, DriverDoor);
        var b = StandAt(1, DriverDoor);
        Assert.Equal(LocalVehicleState.PlayerInTrigger, Car(0).localVehicleState);
        Assert.Equal(LocalVehicleState.PlayerInTrigger, Car(1).localVehicleState);

        // No step runs between the two calls, so neither client can have heard of the other's
        // claim when it makes its own.
        Car(0).IntentToEnterInVehicle();
        Car(1).IntentToEnterInVehicle();
        rig.Match.Run(1);

        int driver = DriverSeenBy(0);
        // Either player may win; what matters is that one of them did and that the other clients
        // name the same one.
        Assert.True(driver == Actor(0) || driver == Actor(1), $"driver {driver}");
        Assert.All(new[] { 1, 2 }, c => Assert.Equal(driver, DriverSeenBy(c)));
        // With only clients 0 and 1 competing, 1 - winner is the other: if B drives, winner is 1
        // and loser is 0.
        int winner = driver == Actor(0) ? 0 : 1, loser = 1 - winner;
        Assert.Equal(LocalVehicleState.PlayerIn, Car(winner).localVehicleState);
        Assert.NotEqual(LocalVehicleState.PlayerIn, Car(loser).localVehicleState);
        Assert.Equal(PlayerState.InVehicle, (winner == 0 ? a : b).GetComponent<zq_PlayerReferences>()!.firstPersonController!.State);
        // The driver owns the car's view, so its pose and input stream from there.
        Assert.True(Car(winner).VelorView!.IsMine);
        Assert.False(Car(loser).VelorView!.IsMine);
    }

    [Fact]
    public void A_late_joiner_sees_the_driver_seated_and_the_passenger_too()
    {
        StandAt(0, DriverDoor);
        StandAt(1, PassengerDoor);
        Car(0).IntentToEnterInVehicle();
        Car(1).Seats!.IntentToEnterInSeat();
        rig.Match.Run(1);
        Assert.Equal(LocalVehicleState.PlayerInPassenger, Car(1).localVehicleState);

        // D joins after both seats were taken, so what it shows must come from the state handed to
        // a newcomer and not from watching the players get in.
        var late = rig.Join("D");
        rig.Match.Run(1);

        // Inactive objects are searched too, and Single fails if the newcomer built no car or a
        // second one.
        var car = late.Root.GetComponentsInChildren<zq_VehicleManager>(true).Single();
        Assert.Equal(VehicleState.UseByRemote, car.vehicleState);
        Assert.Equal(Actor(0), car.driverSeat.PlayerInSeatActorNumber);
        Assert.True(car.driverSeat.PlayerInSeat!.transform.IsChildOf(car.transform));
        Assert.Equal(Actor(1), car.Seats!.seats[0].PlayerInSeatActorNumber);
    }

    [Fact]
    public void The_drivers_death_empties_the_seat_everywhere_and_frees_it_for_another()
    {
        var a = StandAt(0, DriverDoor);
        Car(0).IntentToEnterInVehicle();
        rig.Match.Run(1);
        // Shows that the seat was taken in C's eyes first; without it the empty seat checked after
        // the death would prove nothing.
        Assert.Equal(Actor(0), DriverSeenBy(2));

        a.GetComponent<zq_PlayerReferences>()!.playerHealthManager!.DoDamage(
            new DamageData { Damage = 500, From = "Enemy", Cause = DamageCause.Player, Direction = Vector3.Zero });
        rig.Match.Run(1);

        Assert.All(new[] { 0, 1, 2 }, c => Assert.Equal(-1, DriverSeenBy(c)));
        // The two clients that were not driving must drop the last acceleration they received, or
        // their copies would go on as if someone still held the pedal.
        Assert.All(new[] { 1, 2 }, c => Assert.Equal(0f, Car(c).Acceleration));
        // A free seat reads as 0 here, while DriverSeenBy reports it as -1.
        Assert.Equal(0, Car(1).SeatHolder(-1));

        // The second half proves that the seat is really free and does not just look empty: B
        // takes it and C, a bystander, must see him there.
        StandAt(1, DriverDoor);
        Car(1).IntentToEnterInVehicle();
        rig.Match.Run(1);
        Assert.Equal(Actor(1), DriverSeenBy(2));
    }

    [Fact]
    public void Leaving_the_car_puts_the_player_at_its_exit_point_and_hand_brakes_it()
    {
        var a = StandAt(0, DriverDoor);
        var car = Car(0);
        car.IntentToEnterInVehicle();
        rig.Match.Run(1);
        // A seated player is a child of the car and moves with it, so leaving has to undo the
        // parenting as well as the position.
        Assert.True(a.transform.IsChildOf(car.transform));

        car.IntentToExitVehicle();
        rig.Match.Run(0.5);

        Assert.False(a.transform.IsChildOf(car.transform));
        // The exit point is stored in the car's space and is converted after the run, from where
        // the car stands now. Half a metre is allowed for the player settling.
        var exit = car.transform.TransformPoint(car.driverSeat.ExitPoint);
        Assert.True(Vector3.Distance(a.transform.position, exit) < 0.5f, $"at {a.transform.position}, exit {exit}");
        Assert.All(new[] { 0, 1, 2 }, c => Assert.Equal(-1, DriverSeenBy(c)));
        // An unlimited torque on the wheel at index 3 is how the applied hand brake shows.
        Assert.Equal(float.MaxValue, car.GetComponent<zq_CarController>()!.carWheels[3]!.brakeTorque);
    }

    [Fact]
    public void A_new_driver_taking_over_the_car_makes_it_jump_on_no_other_client()
    {
        StandAt(0, DriverDoor);
        var carA = Car(0);
        carA.IntentToEnterInVehicle();
        rig.Match.Run(0.5);
        // Drive well away from where the car stood when the map was built.
        carA.GetComponent<zq_CarInput>()!.enabled = false;
        var controller = carA.GetComponent<zq_CarController>()!;
        for (int i = 0; i < 240; i++)
        {
            // Move is repeated before every step, so the controls stay held for the whole drive of
            // 240 steps.
            controller.Move(0f, 1f, 1f, 0f, false);
            rig.Match.Step();
        }
        // Guards the test itself: had the car barely moved, a jump back to its old place would be
        // too small to notice.
        Assert.True(carA.transform.localPosition.Z > 25f, $"only drove to {carA.transform.localPosition}");
        carA.IntentToExitVehicle();
        // Three seconds let the car stop and the exit reach everyone before the links are slowed.
        rig.Match.Run(3);

        // The watcher and the new driver on slow links: a stale movement would be pushed ahead by the messages' age.
        rig.Match.Harness[1].Transport.Latency = 0.12;
        rig.Match.Harness[2].Transport.Latency = 0.15;
        StandAt(1, DriverDoor);
        Car(1).IntentToEnterInVehicle();
        // Holds the largest gap seen on any of the 90 steps, so a jump lasting a single frame
        // still fails the test even if the copies agree again by the end.
        float worst = 0f;
        for (int i = 0; i < 90; i++)
        {
            rig.Match.Step();
            // Local positions are compared because each client keeps its own copy of the car under
            // its own root.
            worst = MathF.Max(worst, Vector3.Distance(Car(2).transform.localPosition, Car(1).transform.localPosition));
        }

        // Checked before the distance, since a small gap would mean nothing if B had never taken
        // over the car.
        Assert.True(Car(1).VelorView!.IsMine, $"{Car(1).localVehicleState} {Car(1).vehicleState} holder {Car(1).SeatHolder(-1)}");
        Assert.True(worst < 0.3f, $"the watcher's car strayed {worst:0.00} m from the new driver's");
    }

    [Fact]
    public void Forged_set_up_and_seat_calls_change_nothing()
    {
        var a = StandAt(0, DriverDoor);
        StandAt(1, PassengerDoor);
        rig.Match.Run(0.5);
        // View ids are the same on every client, which is how B's calls can name A's player.
        int viewOfA = a.GetComponent<zq_VelorView>()!.ViewID;
        var forger = Car(1).VelorView!;
        // B has to be an ordinary client, otherwise the set-up call below would be a legitimate
        // one.
        Assert.False(rig.Clients[1].Client.IsMasterClient);

        // A set-up from someone who is not the master, claiming A drives.
        forger.RPC(zq_VehicleManager.RpcName, RpcTarget.Others, (int)VehicleCall.VehicleInit,
            new Dictionary<string, object?> { [zq_VehicleManager.StateKey] = 2, [zq_VehicleManager.DriverIdKey] = viewOfA });
        // B seating A as driver and as passenger, and a seat that does not exist.
        forger.RPC(zq_VehicleManager.RpcName, RpcTarget.Others, (int)VehicleCall.DriverState,
            new Dictionary<string, object?> { [zq_VehicleManager.EnterKey] = true, [zq_VehicleManager.ViewIdKey] = viewOfA });
        forger.RPC(zq_VehicleManager.RpcName, RpcTarget.Others, (int)VehicleCall.SeatChange,
            new Dictionary<string, object?> { [zq_VehicleManager.SeatIdKey] = 0, [zq_VehicleManager.EnterKey] = true, [zq_VehicleManager.ViewIdKey] = viewOfA });
        // Only index 0 exists on this car, so 7 must be turned down without touching the list.
        forger.RPC(zq_VehicleManager.RpcName, RpcTarget.Others, (int)VehicleCall.SeatChange,
            new Dictionary<string, object?> { [zq_VehicleManager.SeatIdKey] = 7, [zq_VehicleManager.EnterKey] = true, [zq_VehicleManager.ViewIdKey] = viewOfA });
        // B claiming the driver seat for itself by word alone, without the room's seat.
        int viewOfB = rig.Clients[1].Manager.LocalPlayer!.GetComponent<zq_VelorView>()!.ViewID;
        forger.RPC(zq_VehicleManager.RpcName, RpcTarget.Others, (int)VehicleCall.DriverState,
            new Dictionary<string, object?> { [zq_VehicleManager.EnterKey] = true, [zq_VehicleManager.ViewIdKey] = viewOfB });
        // The five calls are delivered in one run, and the state checked afterwards has to
        // withstand them together.
        rig.Match.Run(1);

        // The calls went to the others, so A's and C's copies are the ones that could have been
        // changed; B's own is left out.
        foreach (int c in new[] { 0, 2 })
        {
            Assert.Equal(VehicleState.Idle, Car(c).vehicleState);
            Assert.Null(Car(c).driverSeat.PlayerInSeat);
            Assert.Null(Car(c).Seats!.seats[0].PlayerInSeat);
        }
        Assert.False(a.transform.IsChildOf(Car(0).transform));
        // The warnings show that the calls arrived and were refused, so the unchanged seats are
        // not just the result of lost messages.
        Assert.Contains(log.Warnings, w => w.Contains("not the master client"));
        Assert.Contains(log.Warnings, w => w.Contains("names no seat"));
    }

    [Fact]
    public void With_passengers_kept_in_first_person_a_third_person_passenger_rides_in_first_and_gets_his_view_back()
    {
        // The setting is replaced before the player gets in, so it is already in force when he
        // takes the seat.
        DataAssets.Override(zq_VehicleSettings.AssetName, new zq_VehicleSettings { forceFPModeForPassengers = true });
        try
        {
            var passenger = StandAt(1, PassengerDoor);
            var view = passenger.GetComponent<zq_PlayerReferences>()!.cameraSwitcher!;
            // He starts in third person so that first person during the ride can only come from
            // the setting.
            view.SetViewMode(MPlayerViewMode.ThirdPerson);
            rig.Match.Run(0.2);

            Car(1).Seats!.IntentToEnterInSeat();
            rig.Match.Run(1);
            Assert.Equal(LocalVehicleState.PlayerInPassenger, Car(1).localVehicleState);
            Assert.False(view.IsThirdPerson);

            Car(1).Seats!.IntentToExitSeat();
            rig.Match.Run(0.5);
            // Nothing in the test asks for third person again, so leaving the seat must have
            // restored the mode he had before.
            Assert.True(view.IsThirdPerson);
        }
        finally { zq_CameraViewSettings.Reset(); }
    }

    [Fact]
    public void A_driver_holds_the_wheel_on_every_client_it_turns_with_the_steering_and_he_lets_go_on_leaving()
    {
        var a = StandAt(0, DriverDoor);
        Car(0).IntentToEnterInVehicle();
        rig.Match.Run(1);
        int viewId = a.GetComponent<zq_VelorView>()!.ViewID;
        foreach (int c in new[] { 0, 1, 2 })
        {
            // The same view id finds a different copy of the driver on each client, so the arms
            // are checked on his own screen and on both remote ones.
            var seated = ((zq_VelorView)rig.Clients[c].Client.FindView(viewId)!.Host!).GetComponent<zq_PlayerReferences>()!;
            var hands = seated.playerIK!.CustomArmsIKHandler;
            Assert.NotNull(hands);
            // The comparison is by order as well as content: left hand first, then right.
            Assert.Equal([AvatarIKGoal.LeftHand, AvatarIKGoal.RightHand], hands!.bones.Select(b => b.Goal));
            // Each copy must reach for the wheel of the car in its own client's world; a target in
            // another client's car would pull the arms away.
            Assert.All(hands.bones, b => Assert.Same(Car(c).steerWheel.SteerWheel, b.Target));
        }

        // Full lock to the right turns the wheel a quarter turn the other way round its axis.
        Car(0).GetComponent<zq_CarInput>()!.enabled = false;
        var controller = Car(0).GetComponent<zq_CarController>()!;
        // Steering is held for 120 steps, which gives the wheel time to reach full lock and the
        // input time to reach the other clients.
        for (int i = 0; i < 120; i++)
        {
            controller.Move(1f, 0f, 0f, 0f, false);
            rig.Match.Step();
        }
        // Euler angles are read as 0 to 360, so a turn of -90 degrees appears as 270; one degree
        // of tolerance is allowed. Client 0 is the driver and client 2 a watcher, so both the
        // local and the received steering are covered.
        Assert.All(new[] { 0, 2 }, c => Assert.Equal(270f, Car(c).steerWheel.SteerWheel!.localEulerAngles.Z, 1f));

        Car(0).IntentToExitVehicle();
        rig.Match.Run(1);
        // The arms handler belongs to the ride: once the driver is out it must be gone, or his
        // hands would stay on the wheel.
        Assert.Null(a.GetComponent<zq_PlayerReferences>()!.playerIK!.CustomArmsIKHandler);
    }
}
