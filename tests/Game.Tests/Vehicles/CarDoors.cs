using System.Numerics;
using Engine;
using Game.Tests.WorldObjects;
using TARQ.Runtime;

namespace Game.Tests.Vehicles;

/// <summary>A client's car in a world rig, and players put beside its doors.</summary>
static class CarDoors
{
    /// <summary>Beside the driver's door and beside the front passenger's, in the car's own space.</summary>
    public static readonly Vector3 Driver = new(-1.6f, 0f, -0.1f), Passenger = new(1.6f, 0f, -0.1f);

    public static zq_VehicleManager Car(this WorldRig rig, int client) => rig.All<zq_VehicleManager>(client).Single();

    /// <summary>Spawns the client's player beside a door of that client's car, wherever the car now stands.</summary>
    public static GameObject StandAt(this WorldRig rig, int client, Vector3 door)
    {
        var at = rig.Car(client).transform.TransformPoint(door) - WorldRig.On(client, Vector3.Zero);
        var player = rig.SpawnPlayer(client, new Vector3(at.X, 0f, at.Z));
        rig.Match.Run(0.3);
        return player;
    }
}
