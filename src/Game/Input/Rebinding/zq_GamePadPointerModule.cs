using Engine;
using Engine.UI;
using TARQ.Runtime;
using TARQ.Runtime.UI;

namespace TARQ.InputManager;

/// <summary>
/// The event-system input module of gamepad menus: the on-screen pointer is the pointer, the gamepad's first
/// button presses and clicks. It stands in for the scene's standard module while it lives and gives it back
/// when it goes.
/// </summary>
public sealed class zq_GamePadPointerModule : PointerInputModule
{
    public const KeyCode submitButton = KeyCode.JoystickButton0;
    public Canvas? m_Canvas;
    public StandaloneInputModule? defaultModule;

    static zq_GamePadPointerModule? instance;

    public static zq_GamePadPointerModule? Instance
    {
        get
        {
            if (!IsLive(instance)) instance = FindObjectOfType<zq_GamePadPointerModule>(includeInactive: true);
            return instance;
        }
    }

    protected override void Start()
    {
        m_Canvas ??= FindObjectOfType<Canvas>();
        if (!zq_Input.InputData.useGamePadNavigation)
        {
            enabled = false;
            zq_GamePadPointer.Instance?.SetActive(false);
            return;
        }
        defaultModule = GetComponent<StandaloneInputModule>();
        if (defaultModule is { enabled: true })
        {
            defaultModule.enabled = false;
            Log.Info("Disabled StandaloneInputModule since GamePadPointerModule is used.");
        }
    }

    protected override void OnDestroy()
    {
        if (defaultModule) defaultModule!.enabled = true;
    }

    public override void Process()
    {
        BeginFrame();
        if (zq_GamePadPointer.Instance is not { isActive: true } pointer) return;
        ProcessPointer(new UiPointer
        {
            id = MouseLeftId,
            position = pointer.ScreenPosition,
            pressed = Input.GetKey(submitButton) || Input.GetKey(KeyCode.Joystick1Button0),
            button = PointerEventData.InputButton.Left,
        });
    }

    /// <summary>
    /// With a gamepad map and navigation on: the module on the scene's event system (replacing its standard one)
    /// and the pointer drawn last on the HUD, or on the first canvas without a HUD.
    /// </summary>
    public static void SetUp()
    {
        if (Instance is null && EventSystem.current is { } events) events.gameObject.AddComponent<zq_GamePadPointerModule>();
        if (zq_GamePadPointer.Instance is not null) return;
        Transform? parent = zq_UIReferences.Instance is { } hud && hud.transform.childCount > 1 ? hud.transform
            : FindObjectOfType<Canvas>()?.transform;
        if (parent is null) return;
        var pointer = Engine.UI.UIObject.Create<Image>("GamePad Pointer", parent);
        pointer.color = new Color(1f, 1f, 1f, 0.9f);
        pointer.sprite = HudSprites.Get("marker");
        pointer.raycastTarget = false;
        var rt = pointer.rectTransform;
        rt.anchorMin = rt.anchorMax = System.Numerics.Vector2.Zero;
        rt.pivot = new System.Numerics.Vector2(0.5f, 0.5f);
        rt.sizeDelta = new System.Numerics.Vector2(28f, 28f);
        rt.anchoredPosition = new System.Numerics.Vector2(Screen.width / 2f, Screen.height / 2f);
        pointer.gameObject.AddComponent<zq_GamePadPointer>();
        rt.SetAsLastSibling();
    }

    /// <summary>Takes the pointer and the module away (a keyboard map again).</summary>
    public static void TearDown()
    {
        if (zq_GamePadPointer.Instance is { } pointer) Destroy(pointer.gameObject);
        if (Instance is { } module) Destroy(module);
    }

    /// <summary>Plugs the set-up into the input facade and the rebinding window.</summary>
    public static void Install()
    {
        if (zq_Input.GamePadNavigation == (Action)SetUp) return;
        zq_Input.GamePadNavigation = SetUp;
        zq_InputUI.PointerExists = () => zq_GamePadPointer.Instance is not null;
        zq_InputUI.DestroyPointer = TearDown;
    }
}
