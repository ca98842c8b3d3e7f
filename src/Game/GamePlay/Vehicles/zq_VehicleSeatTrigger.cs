using System.Globalization;
using Engine;
using TARQ.Internal;
using TARQ.Internal.Vehicles;

namespace TARQ.Runtime;

public enum TriggerTarget { Driver = 0, Passenger = 1, Area = 2 }

/// <summary>
/// A volume beside a seat: the local player standing in it may get in with the interact action. With
/// <see cref="rayDetection"/> looking at the vehicle from close by counts as standing there, through the player's
/// camera ray. An Area trigger round the whole vehicle switches the seat triggers on as the player comes near and
/// off as they walk away, so the camera ray looks for the vehicle only then.
/// </summary>
public sealed class zq_VehicleSeatTrigger : zq_Behaviour, ITriggerHandler
{
    public TriggerTarget seatTarget = TriggerTarget.Passenger;
    public int seatID;
    public bool rayDetection;
    public zq_VehicleTriggersManager? triggerManager;
    public zq_VehicleManager? vehicleManager;
    public zq_VehicleSeats? seats;
    /// <summary>The id the camera ray gave this trigger's registration.</summary>
    public byte objectID;
    public bool isCameraOver;
    public bool nameSetup;
    public bool playerInside;

    [NonCloned] bool reported;
    [NonCloned] ILocalPlayerLink? registeredWith;
    [NonCloned] zq_CameraRayBase.DetecableInfo registration;

    public void OnTriggerEnter(Collider other)
    {
        if (!other.isLocalPlayerCollider()) return;
        if (seatTarget == TriggerTarget.Area)
        {
            triggerManager?.OnPlayerInArea(true);
            return;
        }
        playerInside = true;
        UpdatePresence();
    }

    public void OnTriggerExit(Collider other)
    {
        if (!other.isLocalPlayerCollider()) return;
        if (seatTarget == TriggerTarget.Area)
        {
            triggerManager?.OnPlayerInArea(false);
            return;
        }
        playerInside = false;
        UpdatePresence();
    }

    /// <summary>The camera ray's word: it hit the object this trigger is named after, or it missed.</summary>
    public void OnCameraRay(bool over)
    {
        isCameraOver = over;
        UpdatePresence();
    }

    // Standing in the volume and looking at the vehicle are one presence: the seat hears one enter and one leave.
    void UpdatePresence()
    {
        bool present = playerInside || isCameraOver;
        if (present == reported) return;
        reported = present;
        switch (seatTarget)
        {
            case TriggerTarget.Driver: vehicleManager?.OnPlayerEnterInTrigger(present, this); break;
            case TriggerTarget.Passenger: seats?.OnLocalTrigger(present, seatID, this); break;
        }
    }

    /// <summary>Switching a trigger off while the player stands in it or looks at the vehicle counts as leaving it.</summary>
    public void SetActive(bool active)
    {
        if (active)
        {
            gameObject.SetActive(true);
            if (rayDetection) RegisterWithCameraRay();
            return;
        }
        UnregisterFromCameraRay();
        playerInside = isCameraOver = false;
        UpdatePresence();
        gameObject.SetActive(false);
    }

    void RegisterWithCameraRay()
    {
        if (KitLinks.LocalPlayer is not { } player) return;
        // Each spawn brings a new camera ray; a registration with the old one went with it.
        if (ReferenceEquals(player, registeredWith) && player is Component { IsAlive: true }) return;
        UnregisterFromCameraRay();
        if (!nameSetup) SetUpName();
        var info = new zq_CameraRayBase.DetecableInfo(gameObject.name, objectID, OnCameraRay);
        if (!player.AddCameraRayDetection(info, out byte id)) return;
        objectID = id;
        registration = info with { ID = id };
        registeredWith = player;
    }

    void UnregisterFromCameraRay()
    {
        if (registeredWith is not { } player) return;
        if (player is Component { IsAlive: true }) player.RemoveCameraDetection(registration);
        registeredWith = null;
    }

    /// <summary>The ray names what it hits: the driver's trigger takes the vehicle's name, each passenger's a numbered one.</summary>
    void SetUpName()
    {
        nameSetup = true;
        if (vehicleManager is not { } manager) return;
        string vehicle = manager.gameObject.name;
        gameObject.name = seatTarget == TriggerTarget.Driver
            ? vehicle
            : string.Format(CultureInfo.InvariantCulture, "{0} ({1})", vehicle, ++manager.internalTriggerCounter);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        UnregisterFromCameraRay();
    }
}
