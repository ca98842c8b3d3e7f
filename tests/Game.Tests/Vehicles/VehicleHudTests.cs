/*
 * Plays the offline arena match through its vehicle HUD and checks what the player sees before,
 * during and after a ride. The first test walks the whole path: the player is put at the car's
 * door, the hint appears, a click on it seats him, and damage to the car and then to the player
 * drives the panel, camera and seat state. The other two call the HUD directly, for the health
 * figure and for the exit button with no vehicle. HUD parts are looked up afresh through
 * OfflineMatch, so they exist only while the match does.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Tests.Match;
using TARQ.Internal.Vehicles;
using TARQ.Runtime;
using TARQ.Runtime.UI;
using TARQ.Runtime.Vehicles;
using Xunit;

namespace Game.Tests.Vehicles;

/// <summary>The arena's match with its HUD and vehicle camera, offline: the hint, the panel and the camera around a drive.</summary>
public sealed class VehicleHudTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each starts its own match and
    /// Dispose ends it before the next.
    /// </summary>
    readonly OfflineMatch match = new("arena");

    public void Dispose() => match.Dispose();

    static zq_VehicleUI Ui => OfflineMatch.Hud<zq_VehicleUI>();
    static GameObject Hint => OfflineMatch.Hud<zq_InputInteractionIndicator>().content!;

    zq_VehicleManager BesideTheSouthCar(GameObject player)
    {
        var car = EngineObject.FindObjectsOfType<zq_VehicleManager>().Single(v => v.name == "Car South Car");
        // The offset is in the car's own space, so the spot stays by the same door however the car
        // is turned; only the height is then replaced, with 0.1 in world terms.
        player.GetComponent<CharacterController>()!.Warp(car.transform.TransformPoint(new Vector3(-1.6f, 0f, -0.1f)) with { Y = 0.1f });
        // The car notices the player only while the match runs, so the hint and trigger must not
        // be read before this.
        match.Host.RunSeconds(0.3);
        return car;
    }

    [Fact]
    public void The_hint_the_panel_and_the_vehicle_camera_follow_a_ride_and_a_death_inside_switches_them_off()
    {
        match.RunUntilSpawned();
        // Past the spawn protection, so that the death below takes.
        match.Host.RunSeconds(zq_GameData.Instance!.SpawnProtectedTime + 1);
        var player = OfflineMatch.LocalPlayer!;
        var car = BesideTheSouthCar(player);
        Assert.True(Hint.activeSelf);
        Assert.Equal("TO ENTER IN VEHICLE", OfflineMatch.Hud<zq_InputInteractionIndicator>().descriptionText!.text);
        Assert.Same(car, Ui.activeVehicleTrigger);

        // The hint's own button gets the player in, as a touch on it would.
        zq_InputInteractionIndicator.OnClick();
        match.Host.RunSeconds(0.5);
        Assert.Equal(LocalVehicleState.PlayerIn, car.localVehicleState);
        Assert.False(Hint.activeSelf);
        Assert.True(Ui.vehicleStatsUI!.activeSelf);
        Assert.False(Ui.exitButton!.activeSelf); // a touch button only
        Assert.Equal("100", Ui.vehicleHealth!.text);
        Assert.True(zq_VehicleCamera.Instance!.IsActive);
        Assert.True(OfflineMatch.Hud<zq_Crosshair>().Block, "the crosshair shows from the driver's seat");

        car.GetComponentInChildren<zq_VehicleHitBox>()!.ReceiveDamage(new DamageData { Damage = 30, From = "Bot", Cause = DamageCause.Bot });
        match.Host.RunSeconds(0.1);
        Assert.Equal("98", Ui.vehicleHealth.text); // 98.5 left

        player.GetComponent<zq_PlayerReferences>()!.playerHealthManager!.DoDamage(
            new DamageData { Damage = 500, From = "Bot", Cause = DamageCause.Bot, Direction = Vector3.Zero });
        match.Host.RunSeconds(0.5);

        // Death alone ends the ride here: no exit call is made, and the car must come back to
        // Idle.
        Assert.False(zq_VehicleCamera.Instance.IsActive);
        Assert.False(Ui.vehicleStatsUI.activeSelf);
        Assert.False(Hint.activeSelf);
        Assert.Null(Ui.activeLocalVehicle);
        Assert.Equal(LocalVehicleState.Idle, car.localVehicleState);
    }

    /// <summary>
    /// Fractions are cut, not rounded: 99.9 would round to 100, which would show a damaged car as
    /// whole.
    /// </summary>
    [Theory]
    [InlineData(99.9f, "99")]
    [InlineData(37.8f, "37")]
    [InlineData(100f, "100")]
    public void The_panel_shows_whole_points_of_health(float health, string shown)
    {
        match.RunUntilSpawned();
        var car = EngineObject.FindObjectsOfType<zq_VehicleManager>().First();
        car.GetComponent<zq_VehicleHealth>()!.CurrentHealth = health;
        // The panel is refreshed by hand straight after health is set, with no frame between in
        // which the car could change the value.
        Ui.UpdateStats(car);
        Assert.Equal(shown, Ui.vehicleHealth!.text);
    }

    [Fact]
    public void The_exit_button_outside_a_vehicle_only_warns()
    {
        match.RunUntilSpawned();
        Ui.OnExitVehicleClick();
        Assert.Contains("Intent to exit a vehicle when is not registered as inside a vehicle.", match.Log.Warnings);
    }
}
