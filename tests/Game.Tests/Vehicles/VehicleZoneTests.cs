/*
 * Moves a car into kill zones and a spawn area on a one-client map and checks that they respond to
 * the player driving it and not to the car alone. Driver seats the local player and returns his
 * health, PutCarAt places the car and lets the triggers notice, and the tests then read the zone,
 * the area or the health. Driver must be called while the car stands at its starting place,
 * because the player is put at a fixed door position.
 */
using System.Numerics;
using Engine;
using Game.Tests.WorldObjects;
using TARQ.Internal.Vehicles;
using TARQ.Runtime;
using TARQ.Runtime.Vehicles;
using Xunit;

namespace Game.Tests.Vehicles;

/// <summary>A car driven into the map's kill zones and spawn areas: they act on the player sitting in it.</summary>
public sealed class VehicleZoneTests : IDisposable
{
    /// <summary>
    /// The two zones are centred 40 either side of the car and are 8 wide, so the countdown one
    /// spans x from 36 to 44 and the car can be in only one at a time.
    /// </summary>
    static MapData Map() => MapFile.Parse("""
        { "name": "zones",
          "solids": [ { "position": [0, -0.5, 0], "size": [300, 1, 300] } ],
          "markers": [
            { "kind": "Vehicle", "name": "Jeep", "position": [0, 0.5, 0], "size": [2, 1.5, 4.5], "item": "car",
              "vehicle": { "kind": "car", "seats": 2 } },
            { "kind": "KillZone", "name": "Countdown", "position": [40, 1, 0], "size": [8, 3, 8], "killZone": { "countdown": 5 } },
            { "kind": "KillZone", "name": "Cliff", "position": [-40, 1, 0], "size": [8, 3, 8], "killZone": { "instantKill": true } } ] }
        """);

    readonly WorldRig rig = new(Map(), "A");
    readonly zq_VehicleManager car;

    /// <summary>
    /// The car is looked up in the constructor because a field initializer cannot use another
    /// instance field such as rig.
    /// </summary>
    public VehicleZoneTests() => car = rig.All<zq_VehicleManager>(0).Single();

    public void Dispose() => rig.Dispose();

    zq_PlayerHealthManager Driver()
    {
        var player = rig.StandAt(0, CarDoors.Driver);
        car.IntentToEnterInVehicle();
        rig.Match.Run(0.5);
        Assert.Equal(LocalVehicleState.PlayerIn, car.localVehicleState);
        return player.GetComponent<zq_PlayerHealthManager>()!;
    }

    /// <summary>
    /// The x is a map coordinate, which On turns into a place in client 0's world. The short run is
    /// needed because triggers react only as the match steps.
    /// </summary>
    void PutCarAt(float x)
    {
        car.transform.position = WorldRig.On(0, new Vector3(x, 1.1f, 0f));
        rig.Match.Run(0.2);
    }

    [Fact]
    public void Driving_into_a_deadly_zone_kills_the_driver()
    {
        var driver = Driver();
        PutCarAt(-40f);
        rig.Match.Run(0.5);
        Assert.True(driver.isDead);
    }

    [Fact]
    public void A_countdown_zone_counts_for_the_driver_and_stops_when_the_car_drives_out()
    {
        var driver = Driver();
        var zone = rig.One<zq_DeathZone>(0, "Countdown");
        PutCarAt(40f);
        Assert.True(zone.mOn);
        // With the 0.2 s already run in PutCarAt the car has been inside for about 2.25 s: two
        // whole seconds are counted, 5 to 4 to 3, and the third is not yet due.
        rig.Match.Run(2.05);
        Assert.Equal(3, zone.CountDown);

        PutCarAt(0f);
        Assert.False(zone.mOn);
        // Leaving restores the full 5, so a later visit does not resume from 3.
        Assert.Equal(5, zone.CountDown);
        Assert.False(driver.isDead);
    }

    [Fact]
    public void An_empty_car_rolling_into_a_zone_starts_nothing()
    {
        // A living player stands 20 away on z, outside both zones, so there is someone who could
        // wrongly be counted down or killed for the empty car.
        rig.SpawnPlayer(0, new Vector3(0f, 0f, 20f));
        PutCarAt(-40f);
        PutCarAt(40f);
        Assert.False(rig.One<zq_DeathZone>(0, "Countdown").mOn);
        Assert.False(rig.Clients[0].Manager.LocalPlayer!.GetComponent<zq_PlayerHealthManager>()!.isDead);
    }

    [Fact]
    public void A_spawn_area_takes_the_car_its_player_drives_in_and_not_an_empty_one()
    {
        var go = new GameObject("North Area");
        go.transform.SetParent(rig.Clients[0].Root.transform, false);
        go.transform.position = WorldRig.On(0, new Vector3(0f, 1f, 60f));
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(10f, 4f, 10f);
        box.isTrigger = true;
        var area = go.AddComponent<TARQ.Runtime.SpawnArea>();
        rig.Match.Run(0.1);

        car.transform.position = WorldRig.On(0, new Vector3(0f, 1.1f, 60f));
        rig.Match.Run(0.2);
        Assert.False(area.canSpawn);
        // The car goes back so that its next arrival is a fresh entry, and so that it is at the
        // door where Driver puts the player.
        car.transform.position = WorldRig.On(0, new Vector3(0f, 1.1f, 0f));
        rig.Match.Run(0.2);

        Driver();
        PutCarAt(0f);
        car.transform.position = WorldRig.On(0, new Vector3(0f, 1.1f, 60f));
        rig.Match.Run(0.2);
        Assert.True(area.canSpawn);
    }
}
