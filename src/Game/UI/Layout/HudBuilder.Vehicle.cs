using Engine;
using Engine.UI;
using TARQ.Runtime.Vehicles;

namespace TARQ.Runtime.UI;

public static partial class HudBuilder
{
    /// <summary>Shown while inside a vehicle, above the player's health: the vehicle's health and, on touch, the way out.</summary>
    static zq_VehicleUI BuildVehiclePanel(HudKit kit, Transform parent)
    {
        var holder = HudKit.Node("Vehicle HUD", parent);
        kit.Fill(holder);
        var ui = holder.AddComponent<zq_VehicleUI>();
        var panel = kit.Box("Vehicle Stats", holder.transform, HudKit.Panel);
        kit.At(panel.gameObject, BottomLeft, 360, 56, 32, 140);
        kit.At(kit.Label("Vehicle Label", panel.transform, "VEHICLE", 18, TextAnchor.MiddleLeft, HudKit.Muted).gameObject, Left, 120, 40, 16, 0);
        ui.vehicleHealth = kit.Label("Vehicle Health", panel.transform, "100", 30, TextAnchor.MiddleRight, HudKit.Accent);
        kit.At(ui.vehicleHealth.gameObject, new System.Numerics.Vector2(1f, 0.5f), 160, 48, -16, 0);
        var exit = kit.Button("Exit Vehicle", holder.transform, "EXIT", new(0.6f, 0.22f, 0.2f), ui.OnExitVehicleClick);
        kit.At(exit.gameObject, BottomRight, 140, 56, -40, 260);
        exit.transform.SetParent(panel.transform, true);
        ui.exitButton = exit.gameObject;
        ui.vehicleStatsUI = panel.gameObject;
        panel.gameObject.SetActive(false);
        return ui;
    }
}
