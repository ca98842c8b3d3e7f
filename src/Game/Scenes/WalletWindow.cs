/*
 * Builds the lobby's wallet button and, the first time, the OstrelManager with its window, panels
 * and notifier. Build stops early when no chain is deployed or a manager already exists. The
 * panels are made by Panel, with Note and Spinner adding a message or a turning wheel, and are
 * stored in the manager's fields. The canvas is a child of the manager's object, so the window
 * lives as long as the manager does.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using TARQ.Runtime.UI;

namespace TARQ.Runtime;

/// <summary>
/// The wallet manager with its small window, made with the lobby while a chain is deployed: the saved wallet's
/// address, the loading and fuel panels with their spinner, the reward panel and the notifier, and the lobby's
/// button that opens it. The manager and its window stay across scenes and are made once.
/// </summary>
public static class WalletWindow
{
    static readonly Color Opaque = new(0.08f, 0.09f, 0.12f, 1f);

    /// <summary>
    /// Returns the manager it has just made, or null if it made none. Null therefore does not mean
    /// that no manager exists: one from an earlier lobby may still be there.
    /// </summary>
    public static OstrelManager? Build(HudKit kit, Transform lobbyCanvas, zq_LobbyUI ui)
    {
        if (!Chains.Load().IsDeployed) return null;
        var open = kit.Button("Wallet Button", lobbyCanvas, "WALLET", HudKit.Accent, ui.Open_Blockchain, 20);
        kit.At(open.gameObject, new Vector2(0f, 1f), 180, 50, 30, -110);
        // Comes after the button on purpose: the button belongs to this lobby's canvas and is
        // needed again each time, while the manager is kept.
        if (OstrelManager.Instance is not null) return null;
        var root = new GameObject("OstrelManager");
        root.AddComponent<Miner>();
        var manager = root.AddComponent<OstrelManager>();
        var canvas = UIObject.Create<Canvas>("Wallet Canvas", root.transform);
        canvas.sortingOrder = 50;

        var holder = kit.Box("Wallet Window", canvas.transform, Opaque);
        kit.At(holder.gameObject, new Vector2(0.5f, 0.5f), 760, 420);
        manager.uiHolder = holder.gameObject;
        // Title and status hang on the holder, not on a panel, so they remain visible whichever
        // panel is showing.
        kit.At(kit.Label("Title", holder.transform, "WALLET", 34, TextAnchor.MiddleCenter, HudKit.Accent).gameObject, new Vector2(0.5f, 1f), 700, 70, 0, -16);
        manager.statusText = kit.Label("Status", holder.transform, "", 18, TextAnchor.MiddleCenter, HudKit.Muted);
        kit.At(manager.statusText.gameObject, new Vector2(0.5f, 1f), 720, 40, 0, -90);

        // The panels from here on fill the same area of the holder, so two active at once would
        // overlap.
        manager.panel_SavedLogin = Panel(kit, holder.transform, "Saved Login", ("CLOSE", manager.GoToHome), ("SIGN OUT", manager.Logout));
        manager.panel_Login = Panel(kit, holder.transform, "Login", ("CLOSE", manager.GoToHome));
        manager.panel_SignUp = Panel(kit, holder.transform, "Sign Up", ("CLOSE", manager.GoToHome));
        Note(kit, manager.panel_SignUp, "SIGN IN TO YOUR ACCOUNT TO GET A WALLET.");
        manager.panel_Loading = Panel(kit, holder.transform, "Loading");
        Spinner(kit, manager.panel_Loading);
        manager.panel_LoadingSFuel = Panel(kit, holder.transform, "Loading Fuel");
        Note(kit, manager.panel_LoadingSFuel, "GETTING FUEL FOR YOUR WALLET...");
        Spinner(kit, manager.panel_LoadingSFuel);
        manager.panel_QovReward = Panel(kit, holder.transform, "Reward", ("CLOSE", manager.GoToHome));
        Note(kit, manager.panel_QovReward, "YOUR WALLET IS READY. REWARD:");
        manager.text_QOV = kit.Label("Amount", manager.panel_QovReward.transform, "", 40, TextAnchor.MiddleCenter, HudKit.Accent);
        kit.At(manager.text_QOV.gameObject, new Vector2(0.5f, 0.5f), 400, 60, 0, 10);

        // A child of the canvas instead of the window, so a notice can show while the window is
        // closed.
        var notifier = kit.Box("Notifier", canvas.transform, HudKit.Panel);
        kit.At(notifier.gameObject, new Vector2(1f, 1f), 420, 60, -20, -110);
        manager.uiNFTNotifier = notifier.gameObject;
        manager.text_NFTNotifier = kit.Label("Text", notifier.transform, "", 18, TextAnchor.MiddleCenter);
        manager.text_NFTNotifier.rectTransform.Stretch();
        return manager;
    }

    /// <summary>
    /// Makes a panel that fills its parent, with a centred row of buttons along the bottom. With no
    /// buttons passed, as for the loading panels, the loop adds nothing.
    /// </summary>
    static GameObject Panel(HudKit kit, Transform parent, string name, params (string Caption, Action OnClick)[] buttons)
    {
        var panel = HudKit.Node(name, parent);
        kit.Fill(panel, 0f);
        for (int i = 0; i < buttons.Length; i++)
        {
            // The offset below spreads the buttons evenly around the middle: one sits at 0, two at
            // -160 and 160. Steps of 320 with a width of 300 leave a gap of 20. Dividing by 2f
            // keeps the half step, which integer division would lose.
            var button = kit.Button(buttons[i].Caption, panel.transform, buttons[i].Caption, HudKit.Accent, buttons[i].OnClick, 22);
            kit.At(button.gameObject, new Vector2(0.5f, 0f), 300, 56, (i - (buttons.Length - 1) / 2f) * 320, 24);
        }
        return panel;
    }

    static void Note(HudKit kit, GameObject panel, string text) =>
        kit.At(kit.Label("Note", panel.transform, text, 22, TextAnchor.MiddleCenter).gameObject, new Vector2(0.5f, 0.5f), 700, 50, 0, 70);

    static void Spinner(HudKit kit, GameObject panel)
    {
        var wheel = kit.Box("Wheel", panel.transform, HudKit.Accent);
        kit.At(wheel.gameObject, new Vector2(0.5f, 0.5f), 60, 60, 0, -30);
        // The controller sits on the panel itself, so it is active just while that panel is.
        panel.AddComponent<LoadingController>().wheel = wheel.transform;
    }
}
