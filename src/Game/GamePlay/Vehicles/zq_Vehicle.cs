using System.Numerics;
using TARQ.Internal;

namespace TARQ.Internal.Vehicles;

/// <summary>A drivable vehicle as its manager sees it: driver input in, driver input out.</summary>
public abstract class zq_Vehicle : zq_Behaviour
{
    /// <summary>The touch-button layer shown while driving.</summary>
    public int mobileButtonLayer = 1;

    public abstract void GetVehicleInput(out float acceleration, out float steering, out Vector3 velocity);

    /// <summary>A remote driver's streamed input.</summary>
    public abstract void SetVehicleInput(float acceleration, float steering, Vector3 velocity);

    public virtual void SetVehicleInput(float acceleration, float steering, bool isRemote) { }

    public virtual void OnEnterVehicle() { }

    public virtual void OnExitVehicle() { }
}
