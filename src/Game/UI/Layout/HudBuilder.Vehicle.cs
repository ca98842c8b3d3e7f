/*
 * Builds the panel shown while driving, with the health text and an exit button that calls back
 * into the vehicle component. The component sits on a holder that stays active, and only the stats
 * panel starts hidden.
 */
using Engine;
using Engine.UI;
using TARQ.Runtime.Vehicles;

namespace TARQ.Runtime.UI;

public static partial class HudBuilder
{
    /// <summary>Shown while inside a vehicle, bottom centre: the vehicle's health and, on touch, the way out beside it.</summary>
    static zq_VehicleUI BuildVehiclePanel(HudKit kit, Transform parent)
    {
        var holder = HudKit.Node("Vehicle HUD", parent);
        kit.Fill(holder);
        var ui = holder.AddComponent<zq_VehicleUI>();
        var panel = kit.Box("Vehicle Stats", holder.transform, HudKit.Panel);
        kit.At(panel.gameObject, Bottom, 300, 56, 0, 32);
        kit.At(kit.Label("Vehicle Label", panel.transform, "VEHICLE", 18, TextAnchor.MiddleLeft, HudKit.Muted).gameObject, Left, 120, 40, 16, 0);
        ui.vehicleHealth = kit.Label("Vehicle Health", panel.transform, "100", 30, TextAnchor.MiddleRight, HudKit.Accent);
        kit.At(ui.vehicleHealth.gameObject, new System.Numerics.Vector2(1f, 0.5f), 160, 48, -16, 0);
        // The button is a child of the panel, so hiding the panel hides it too. An offset of 136
        // with a width of 120 places it 16 units outside the panel's right edge.
        var exit = kit.Button("Exit Vehicle", panel.transform, "EXIT", new(0.6f, 0.22f, 0.2f), ui.OnExitVehicleClick);
        kit.At(exit.gameObject, new System.Numerics.Vector2(1f, 0.5f), 120, 56, 136, 0);
        ui.exitButton = exit.gameObject;
        ui.vehicleStatsUI = panel.gameObject;
        panel.gameObject.SetActive(false);
        return ui;
    }
}
