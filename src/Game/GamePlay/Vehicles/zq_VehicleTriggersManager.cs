using Engine;
using TARQ.Internal;

namespace TARQ.Runtime;

/// <summary>The seat triggers of one vehicle, switched together; its area trigger switches them as the local player comes and goes.</summary>
public sealed class zq_VehicleTriggersManager : Behaviour
{
    public zq_VehicleSeatTrigger? areaTrigger;
    public zq_VehicleManager? vehicleManager;

    [NonCloned] List<zq_VehicleSeatTrigger>? triggers;

    public IReadOnlyList<zq_VehicleSeatTrigger> Triggers => triggers ??=
        GetComponentsInChildren<zq_VehicleSeatTrigger>(true).Where(t => t.seatTarget != TriggerTarget.Area).ToList();

    public void SetSeatTriggers(bool active)
    {
        foreach (var trigger in Triggers)
            if (trigger) trigger.SetActive(active);
    }

    /// <summary>Seated players leave and enter through the seats, not the area.</summary>
    public void OnPlayerInArea(bool inside)
    {
        if (vehicleManager is { } manager && manager.IsLocalPlayerInside()) return;
        SetSeatTriggers(inside);
    }
}
