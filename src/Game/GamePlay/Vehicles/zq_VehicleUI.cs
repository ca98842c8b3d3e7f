/*
 * Drives the local player's vehicle prompts and panel from events and button clicks. While enabled
 * it listens for the local player entering, leaving or dying, and those handlers set
 * activeLocalVehicle and switch the panel. ShowEnterUI stores the vehicle and seat that
 * OnEnterVehicleClick reads later, so a click acts on the latest hint. The seat recorded by that
 * click in activeSeatID then decides whether OnExitVehicleClick leaves through the seats or
 * through the vehicle itself.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using TARQ.Internal.Vehicles;
using TARQ.Runtime.UI;
using TARQ.InputManager;

namespace TARQ.Runtime.Vehicles;

/// <summary>
/// The vehicle part of the HUD: the press-to-enter hint beside a vehicle or seat, and while inside the panel with
/// the vehicle's health, the touch exit button and the vehicle's group of touch buttons.
/// </summary>
public sealed class zq_VehicleUI : Behaviour
{
    public const string EnterDescription = "TO ENTER IN VEHICLE";
    public const string TouchButtonName = "TOUCH";

    public GameObject? vehicleStatsUI;
    public GameObject? exitButton;
    public Text? vehicleHealth;
    public zq_VehicleManager? activeVehicleTrigger;
    public zq_VehicleManager? activeLocalVehicle;
    /// <summary>Seat of the trigger the hint stands for; -1 the driver's.</summary>
    public int currentSeatID = -1;
    /// <summary>Passenger seat entered through the hint; -1 none.</summary>
    public int activeSeatID = -1;

    /// <summary>
    /// Kept in fields so that OnDisable removes the same delegates OnEnable added.
    /// </summary>
    [NonCloned] Action<zq_VehicleManager>? onEnter, onExit;
    [NonCloned] Action? onDeath;
    [NonCloned] bool started;

    static zq_VehicleUI? instance;

    public static zq_VehicleUI? Instance
    {
        get
        {
            // Searches again once the cached object is gone; inactive objects count, and the
            // result can still be null.
            if (!IsLive(instance)) instance = FindObjectOfType<zq_VehicleUI>(includeInactive: true);
            return instance;
        }
    }

    protected override void OnEnable()
    {
        zq_VehicleEvents.onLocalEnterInVehicle += onEnter ??= OnLocalEnter;
        zq_VehicleEvents.onLocalExitInVehicle += onExit ??= OnLocalExit;
        zq_EventHandler.onLocalPlayerDeath.Add(onDeath ??= OnLocalDeath);
        // Enabling again only resubscribes; hint and panel are reset the first time alone.
        if (started) return;
        started = true;
        ShowEnterUI(false, null, -1);
        vehicleStatsUI?.SetActive(false);
    }

    protected override void OnDisable()
    {
        zq_VehicleEvents.onLocalEnterInVehicle -= onEnter;
        zq_VehicleEvents.onLocalExitInVehicle -= onExit;
        zq_EventHandler.onLocalPlayerDeath.Remove(onDeath);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void ShowEnterUI(bool active, zq_VehicleManager? vehicle, int seatID)
    {
        // Hiding drops the vehicle, so a late click on the hint stops at the first check of
        // OnEnterVehicleClick.
        activeVehicleTrigger = active ? vehicle : null;
        currentSeatID = seatID;
        if (!active)
        {
            zq_InputInteractionIndicator.SetActive(false);
            return;
        }
        string button = zq_UtilityHelper.isMobile ? TouchButtonName : zq_Input.GetButtonName("Interact");
        zq_InputInteractionIndicator.ShowIndication(button, EnterDescription, OnEnterVehicleClick);
    }

    public void UpdateStats(zq_VehicleManager vehicle)
    {
        // Without a text or a health component the label keeps its former content. Rounding down
        // means 0.6 left reads "0".
        if (vehicleHealth is not { } text || vehicle.GetComponent<zq_VehicleHealth>() is not { } health) return;
        // Whole points only: 37.8 left reads "37".
        text.text = ((int)MathF.Floor(health.CurrentHealth)).ToString(CultureInfo.InvariantCulture);
    }

    public void OnEnterVehicleClick()
    {
        if (activeVehicleTrigger is not { } vehicle || !vehicle) return;
        // At -1 the driver's path runs and returns without touching activeSeatID; at 2,
        // activeSeatID becomes 2 and the request goes to Seats, provided a seat trigger is set
        // there.
        if (currentSeatID < 0)
        {
            if (vehicle.localVehicleState == LocalVehicleState.PlayerInTrigger && !vehicle.IsVehicleUsed()) vehicle.IntentToEnterInVehicle();
            return;
        }
        activeSeatID = currentSeatID;
        if (vehicle.Seats is { seatTrigger: >= 0 } seats) seats.IntentToEnterInSeat();
    }

    public void OnExitVehicleClick()
    {
        if (activeLocalVehicle is not { } vehicle || !vehicle)
        {
            Log.Warning("Intent to exit a vehicle when is not registered as inside a vehicle.");
            return;
        }
        // A passenger leaves through Seats and the seat is forgotten at once; with -1 the vehicle
        // is left directly, but only in state PlayerIn.
        if (activeSeatID >= 0)
        {
            vehicle.Seats?.IntentToExitSeat();
            activeSeatID = -1;
        }
        else if (vehicle.localVehicleState == LocalVehicleState.PlayerIn) vehicle.ExitVehicle(false);
    }

    void OnLocalEnter(zq_VehicleManager vehicle)
    {
        zq_InputInteractionIndicator.SetActive(false);
        vehicleStatsUI?.SetActive(true);
        activeLocalVehicle = vehicle;
        // Fills the label on entry, without waiting for another UpdateStats call.
        UpdateStats(vehicle);
        exitButton?.SetActive(zq_UtilityHelper.isMobile);
        if (vehicle.vehicle is { } car && zq_MobileButtonLayers.Instance is { } layers) layers.SetActiveButtonGroup(car.mobileButtonLayer);
    }

    void OnLocalExit(zq_VehicleManager vehicle)
    {
        vehicleStatsUI?.SetActive(false);
        activeLocalVehicle = null;
        activeSeatID = -1;
        zq_MobileButtonLayers.Instance?.SetActiveButtonGroup(0);
    }

    /// <summary>
    /// Unlike an ordinary exit, death also hides the hint and clears the hinted seat.
    /// </summary>
    void OnLocalDeath()
    {
        zq_InputInteractionIndicator.SetActive(false);
        vehicleStatsUI?.SetActive(false);
        activeLocalVehicle = null;
        currentSeatID = activeSeatID = -1;
    }
}
