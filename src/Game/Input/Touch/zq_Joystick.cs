using System.Numerics;
using Engine;
using Engine.UI;

namespace TARQ.InputManager;

/// <summary>
/// The on-screen movement stick: one finger holds it; the knob follows the finger within <see cref="EdgeWidth"/>
/// of the area and the input is the finger's place in the area, from −1 to 1 on each axis (never longer than 1).
/// </summary>
public sealed class zq_Joystick : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public const int Free = -2;

    public string Name = "movement";
    public bool SmoothReturn = true;
    public float EdgeWidth = 0.5f;
    public Color NormalColor = Color.white;
    public Color PressColor = Color.white;
    public float Duration = 1f;
    public RectTransform? StickRect;
    public int lastId = Free;
    public Image? stickImage;
    public Image? backImage;
    /// <summary>x: right, z: forward, y: 0.</summary>
    public Vector3 InputVector;

    static readonly Dictionary<string, zq_Joystick> sticks = new();

    public float Horizontal => InputVector.X;
    public float Vertical => InputVector.Z;

    /// <summary>The stick of that name: the cached one, else the first in the scene with the name.</summary>
    public static zq_Joystick? Get(string name)
    {
        if (sticks.TryGetValue(name, out var cached) && cached && cached.IsAlive) return cached;
        foreach (var stick in FindObjectsOfType<zq_Joystick>())
        {
            if (stick.Name != name) continue;
            sticks[name] = stick;
            return stick;
        }
        return null;
    }

    /// <summary>Where the finger holding the stick is in the list of this frame's touches, −1 when none holds it.</summary>
    public int GetTouchID
    {
        get
        {
            if (lastId == Free) return -1;
            for (int i = 0; i < Input.touchCount; i++)
                if (Input.GetTouch(i).fingerId == lastId) return i;
            return -1;
        }
    }

    protected override void Awake()
    {
        backImage ??= GetComponent<Image>();
        stickImage ??= StickRect ? StickRect!.GetComponent<Image>() : null;
    }

    protected override void Start()
    {
        if (!StickRect)
        {
            Log.Error("Please add the stick for joystick work!.");
            enabled = false;
            return;
        }
        Fade(NormalColor, 0.1f);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (lastId != Free) return;
        lastId = eventData.pointerId;
        OnDrag(eventData);
        Fade(PressColor, Duration);
        zq_TouchHelper.RaiseMobileButton(FPSMobileButton.MovementJoystick);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.pointerId != lastId || backImage is null) return;
        var area = backImage.rectTransform;
        var r = area.rect;
        if (r.width <= 0f || r.height <= 0f) return;
        var local = area.ScreenToLocal(eventData.position);
        float u = (local.X - r.xMin) / r.width, v = (local.Y - r.yMin) / r.height;
        var input = new Vector3(2f * u - 1f, 0f, 2f * v - 1f);
        if (input.LengthSquared() > 1f) input = Vector3.Normalize(input);
        InputVector = input;
        if (StickRect) StickRect!.anchoredPosition = new Vector2(input.X * r.width * EdgeWidth, input.Z * r.height * EdgeWidth);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.pointerId != lastId) return;
        Release();
    }

    // Hidden with a finger on it (death, pause): let go, so the player does not walk on after the respawn.
    protected override void OnDisable()
    {
        if (lastId != Free) Release();
    }

    void Release()
    {
        lastId = Free;
        InputVector = Vector3.Zero;
        if (StickRect) StickRect!.anchoredPosition = Vector2.Zero;
        Fade(NormalColor, Duration);
    }

    void Fade(Color color, float seconds)
    {
        if (stickImage) stickImage!.CrossFadeColor(color, seconds, true, true);
        if (backImage) backImage!.CrossFadeColor(color, seconds, true, true);
    }
}
