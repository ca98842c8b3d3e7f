using Engine;
using TARQ.Internal;
using TARQ.Internal.Vehicles;

namespace TARQ.Runtime;

public enum TriggerTarget { Driver = 0, Passenger = 1, Area = 2 }

/// <summary>A volume beside a seat: the local player standing in it may get in with the interact action.</summary>
public sealed class zq_VehicleSeatTrigger : zq_Behaviour, ITriggerHandler
{
    public TriggerTarget seatTarget = TriggerTarget.Passenger;
    public int seatID;
    public zq_VehicleManager? vehicleManager;
    public zq_VehicleSeats? seats;
    public bool playerInside;

    public void OnTriggerEnter(Collider other)
    {
        if (!other.isLocalPlayerCollider()) return;
        playerInside = true;
        Report(true);
    }

    public void OnTriggerExit(Collider other)
    {
        if (!other.isLocalPlayerCollider()) return;
        playerInside = false;
        Report(false);
    }

    void Report(bool enter)
    {
        switch (seatTarget)
        {
            case TriggerTarget.Driver: vehicleManager?.OnPlayerEnterInTrigger(enter, this); break;
            case TriggerTarget.Passenger: seats?.OnLocalTrigger(enter, seatID, this); break;
        }
    }

    /// <summary>Switching a trigger off while the player stands in it counts as leaving it.</summary>
    public void SetActive(bool active)
    {
        if (!active && playerInside)
        {
            playerInside = false;
            Report(false);
        }
        gameObject.SetActive(active);
    }
}
