using System.Numerics;
using Engine;
using Engine.UI;

namespace TARQ.InputManager;

/// <summary>
/// The on-screen pointer that drives menus with a gamepad map: the right stick moves it (smoothed over a few
/// frames) and it never leaves its canvas.
/// </summary>
public sealed class zq_GamePadPointer : Behaviour
{
    public float Resposiveness = 2f;
    public int smoothing = 2;
    public GameObject? UIObject;
    public RectTransform? rectTransformRef;
    public int iteration;
    public float[] horizontalTraces = [];
    public float[] verticalTraces = [];
    public bool isActive = true;

    static zq_GamePadPointer? instance;

    public static zq_GamePadPointer? Instance
    {
        get
        {
            if (!IsLive(instance)) instance = FindObjectOfType<zq_GamePadPointer>(includeInactive: true);
            return instance;
        }
    }

    protected override void Awake()
    {
        smoothing = Math.Max(1, smoothing);
        horizontalTraces = new float[smoothing];
        verticalTraces = new float[smoothing];
        rectTransformRef ??= gameObject.rectTransform;
        UIObject ??= gameObject;
    }

    protected override void Update()
    {
        if (!isActive || rectTransformRef is not { } rt) return;
        int slot = iteration % smoothing;
        horizontalTraces[slot] = Input.GetAxisRaw("Mouse X");
        verticalTraces[slot] = Input.GetAxisRaw("Mouse Y");
        iteration++;
        float dx = 0f, dy = 0f;
        for (int i = 0; i < smoothing; i++)
        {
            dx += horizontalTraces[i];
            dy += verticalTraces[i];
        }
        var moved = rt.anchoredPosition + new Vector2(dx / smoothing * Resposiveness, dy / smoothing * Resposiveness);
        rt.anchoredPosition = ClampToParent(rt, moved);
    }

    // The pointer is anchored at its parent's bottom-left corner, so its position runs from zero to the parent's size.
    static Vector2 ClampToParent(RectTransform rt, Vector2 position)
    {
        if (rt.parent is not RectTransform parent) return Vector2.Max(position, Vector2.Zero);
        var size = parent.rect.size;
        return new Vector2(Math.Clamp(position.X, 0f, Math.Max(0f, size.X)), Math.Clamp(position.Y, 0f, Math.Max(0f, size.Y)));
    }

    /// <summary>Where the pointer is, in screen pixels.</summary>
    public Vector2 ScreenPosition => new(transform.position.X, transform.position.Y);

    public void SetActive(bool active)
    {
        UIObject?.SetActive(active);
        isActive = active;
    }
}
