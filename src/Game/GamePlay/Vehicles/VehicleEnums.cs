namespace TARQ.Internal.Vehicles
{
    /// <summary>Who drives a vehicle.</summary>
    public enum VehicleState { Idle = 0, UseByLocal = 1, UseByRemote = 2 }

    /// <summary>Where the local player is relative to one vehicle.</summary>
    public enum LocalVehicleState { Idle = 0, PlayerInTrigger = 1, PlayerIn = 2, PlayerInPassenger = 3 }

    /// <summary>The kinds of message carried by the vehicle's one remote call.</summary>
    public enum VehicleCall { DriverState = 0, VehicleInit = 1, SeatChange = 2, VehicleDamage = 3 }
}

namespace TARQ.Runtime.Vehicles
{
    public enum SpeedType { MPH = 0, KPH = 1 }

    public enum CarDriveType { FrontWheelDrive = 0, RearWheelDrive = 1, FourWheelDrive = 2 }
}
