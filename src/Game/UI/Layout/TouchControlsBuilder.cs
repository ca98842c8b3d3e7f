/*
 * Assembles the touch canvas in one pass and returns the zq_TouchHelper that its buttons report
 * to. Build sizes everything with a HudKit made from the current screen, puts the controls under
 * the "On Foot" node, and hands references to zq_MobileButtonLayers and the helper as the objects
 * appear. Round makes the disc with its caption, and Tap adds a click action to it; controls that
 * need both press and release use zq_TouchPressButton instead. The weapon switcher and the
 * auto-fire bar have builders of their own.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using TARQ.InputManager;

namespace TARQ.Runtime.UI;

/// <summary>
/// Builds the match's touch controls (the touch profile only): the movement stick bottom left, the fire, aim and
/// action buttons on the right, the weapon switcher bottom centre, chat and talk on the left, pause at the top,
/// the auto-fire bar under the crosshair. Every control claims its finger, so a finger on a button never turns
/// the view; the rest of the screen is the look pad.
/// </summary>
public static class TouchControlsBuilder
{
    /// <summary>
    /// Fractions of the parent, which HudKit.At also uses as the pivot. Offsets run right and up,
    /// so controls at the right edge need a negative x to move inwards.
    /// </summary>
    static readonly Vector2 BottomLeft = new(0f, 0f), Bottom = new(0.5f, 0f), BottomRight = new(1f, 0f), Top = new(0.5f, 1f), Left = new(0f, 0.5f);
    static readonly Color ButtonColor = new(1f, 1f, 1f, 0.28f);
    static readonly Color FireColor = new(0.95f, 0.35f, 0.25f, 0.45f);

    /// <summary>
    /// Keeps no reference to what it builds: a second call makes a second canvas, and the caller
    /// holds the returned helper. Sizes are fixed from the screen at the time of the call.
    /// </summary>
    public static zq_TouchHelper Build(Transform? parent = null)
    {
        var kit = new HudKit(Screen.height, Screen.width);
        var canvas = UIObject.Create<Canvas>("Mobile Canvas", parent);
        canvas.sortingOrder = 12; // above the HUD, below the menus that cover it
        var root = canvas.gameObject;
        root.AddComponent<zq_TouchPad>();
        var controls = HudKit.Node("Controls", root.transform);
        kit.Fill(controls);
        var layers = root.AddComponent<zq_MobileButtonLayers>();
        var onFoot = HudKit.Node("On Foot", controls.transform);
        kit.Fill(onFoot);
        layers.buttonGroups.Add(onFoot);

        var hub = root.AddComponent<zq_TouchHelper>();
        // The helper gets the inner node, not the canvas root. The touch pad and the auto-fire bar
        // sit outside that node, so switching it off does not switch them off.
        hub.MobileCanvas = controls;

        // Movement stick.
        var back = kit.Icon("Joystick", onFoot.transform, "touch-ring", new Color(1f, 1f, 1f, 0.3f));
        kit.At(back.gameObject, BottomLeft, 280, 280, 90, 190);
        // Icon creates images that ignore the pointer, so the stick's ring has to be made
        // touchable; the knob stays untouchable and lets the finger through to the ring.
        back.raycastTarget = true;
        var knob = kit.Icon("Knob", back.transform, "touch-disc", new Color(1f, 1f, 1f, 0.55f));
        kit.At(knob.gameObject, new Vector2(0.5f, 0.5f), 120, 120);
        var stick = back.gameObject.AddComponent<zq_Joystick>();
        stick.StickRect = knob.rectTransform;
        stick.backImage = back;
        stick.stickImage = knob;
        stick.PressColor = new Color(1f, 1f, 1f, 0.8f);
        stick.Duration = 0.15f;
        back.gameObject.AddComponent<zq_TouchBloquer>();
        layers.movementJoystick = back.gameObject;

        // Fire: held for automatic weapons, released for a sniper's aimed shot.
        var fire = Round(kit, onFoot.transform, "Fire", "FIRE", 190, -120, 230, FireColor);
        var press = fire.AddComponent<zq_TouchPressButton>();
        // FireDown changes before the helper's method is called, here and on release, so code run
        // by that call already sees the new state.
        press.onPress.AddListener(() => { hub.FireDown = true; hub.OnFireClicked(); });
        press.onRelease.AddListener(() => { hub.FireDown = false; hub.OnFireClickUp(); });
        layers.weaponButtons.Add(fire);

        // The buttons fan out around Fire without overlapping: Fire spans 120 to 310 layout pixels
        // from the right edge, and Aim spans 350 to 480.
        layers.weaponButtons.Add(Tap(kit, onFoot.transform, "Aim", "AIM", 130, -350, 190, hub.SetAim));
        layers.weaponButtons.Add(Tap(kit, onFoot.transform, "Reload", "R", 110, -140, 450, hub.OnReloadClicked));
        layers.movementButtons.Add(Tap(kit, onFoot.transform, "Jump", "JUMP", 120, -330, 370, hub.OnJumpClicked));
        layers.movementButtons.Add(Tap(kit, onFoot.transform, "Crouch", "C", 110, -500, 250, hub.OnCrouchClicked));
        layers.kitsButton = Tap(kit, onFoot.transform, "Kit", "KIT", 100, -500, 420, hub.OnKitClicked);
        // The returned button is dropped: View, like Pause, is not registered with the layers on
        // its own and only belongs to the "On Foot" group.
        Tap(kit, onFoot.transform, "View", "VIEW", 90, -300, 540, hub.SwitchView);

        // Tap anchors at the bottom right, so the zero offsets are placeholders until At moves the
        // button to the left edge. The room menu is looked up at each tap; without one, only the
        // helper is told.
        var pause = Tap(kit, onFoot.transform, "Pause", "II", 80, 0, 0, () =>
        {
            hub.OnPauseClick();
            zq_RoomMenu.Instance?.TogglePause();
        });
        kit.At(pause, Left, 80, 80, 45, 320);

        layers.chatButton = Tap(kit, onFoot.transform, "Chat", "CHAT", 90, 0, 0, hub.OnChat);
        // Heights count from the middle of the left edge to the button's centre: talk covers 55 to
        // 145, chat 165 to 255 and pause 280 to 360, so a change to one must keep these gaps.
        kit.At(layers.chatButton, Left, 90, 90, 40, 210);
        var talk = HudKit.Node("Push To Talk", onFoot.transform);
        kit.At(talk, Left, 90, 90, 40, 100); // above the map panel that opens the match
        var talkButton = talk.AddComponent<zq_TouchPressButton>();
        var talkImage = talk.AddComponent<Image>();
        talkImage.sprite = HudSprites.Get("touch-disc");
        talkImage.color = ButtonColor;
        kit.Label("Label", talk.transform, "TALK", 18, TextAnchor.MiddleCenter).rectTransform.Stretch();
        talk.AddComponent<zq_TouchBloquer>();
        // The microphone follows the finger, on while held and off on release, which a Button's
        // single click could not express.
        talkButton.onPress.AddListener(() => hub.EnableMicro(true));
        talkButton.onRelease.AddListener(() => hub.EnableMicro(false));
        hub.PushToTalkButton = talk;
        layers.voiceButton = talk;

        layers.weaponSelector = BuildWeaponSwitcher(kit, onFoot.transform);
        BuildAutoFireBar(kit, root.transform);
        return hub;
    }

    /// <summary>The left and right arrows with the held weapon's icon between them.</summary>
    static GameObject BuildWeaponSwitcher(HudKit kit, Transform parent)
    {
        var panel = HudKit.Node("Weapon Switcher", parent);
        kit.At(panel, Bottom, 420, 110, 0, 170);
        var switcher = panel.AddComponent<zq_WeaponMobileSwitcher>();
        var content = HudKit.Node("Content", panel.transform);
        kit.Fill(content);
        var icon = kit.Icon("Preview", content.transform, "rifle");
        // In the 420-wide panel the icon takes 110 to 310 and the arrows 90 at each end, leaving
        // 20 between them. The arrows are outside content, so hiding content leaves them in place.
        kit.At(icon.gameObject, new Vector2(0.5f, 0.5f), 200, 80);
        switcher.content = content;
        switcher.PreviewImage = icon;
        var leftButton = Tap(kit, panel.transform, "Previous Weapon", "<", 90, 0, 0, () => switcher.ChangeWeapon(false));
        kit.At(leftButton, Left, 90, 90, 0, 0);
        var rightButton = Tap(kit, panel.transform, "Next Weapon", ">", 90, 0, 0, () => switcher.ChangeWeapon(true));
        kit.At(rightButton, new Vector2(1f, 0.5f), 90, 90, 0, 0);
        return panel;
    }

    static void BuildAutoFireBar(HudKit kit, Transform parent)
    {
        var holder = HudKit.Node("Auto Fire", parent);
        kit.Fill(holder);
        // The component goes on the holder because the bar starts inactive; on the bar itself it
        // would be inactive too.
        var auto = holder.AddComponent<zq_AutoWeaponFire>();
        var bar = kit.Box("Bar", holder.transform, new Color(0f, 0f, 0f, 0.4f));
        kit.At(bar.gameObject, new Vector2(0.5f, 0.5f), 160, 10, 0, -60);
        var fill = kit.Box("Fill", bar.transform, new Color(0.95f, 0.62f, 0.15f, 1f));
        fill.rectTransform.Stretch();
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        auto.BarUI = bar.gameObject;
        auto.BarImage = fill;
        bar.gameObject.SetActive(false);
    }

    /// <summary>A round button that acts when tapped; its finger never turns the view.</summary>
    static GameObject Tap(HudKit kit, Transform parent, string name, string caption, float size, float x, float y, Action onTap)
    {
        var go = Round(kit, parent, name, caption, size, x, y, ButtonColor);
        var button = go.AddComponent<Button>();
        button.targetGraphic = go.GetComponent<Image>();
        button.onClick.AddListener(onTap);
        return go;
    }

    static GameObject Round(HudKit kit, Transform parent, string name, string caption, float size, float x, float y, Color color)
    {
        var image = kit.Icon(name, parent, "touch-disc", color);
        // Icon turns pointer input off, and the disc is what must receive the finger. The label
        // above it stays off, so touches on the caption reach the disc.
        image.raycastTarget = true;
        kit.At(image.gameObject, BottomRight, size, size, x, y);
        // The caption is a fifth of the button's size but at least 16: 38 for Fire at 190, 16 for
        // Pause at 80. Label then scales it to the screen.
        kit.Label("Label", image.transform, caption, (int)MathF.Max(16f, size / 5f), TextAnchor.MiddleCenter).rectTransform.Stretch();
        image.gameObject.AddComponent<zq_TouchBloquer>();
        return image.gameObject;
    }
}
