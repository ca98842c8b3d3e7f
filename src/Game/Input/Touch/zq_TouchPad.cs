using System.Numerics;
using Engine;
using TARQ.Internal;

namespace TARQ.InputManager;

/// <summary>
/// The look area: a finger that no control claimed turns the view by how far it moved since the last frame.
/// </summary>
public sealed class zq_TouchPad : zq_Behaviour
{
    /// <summary>Look input per pixel of drag, the same as the mouse's per pixel.</summary>
    public const float PixelScale = 0.1f;

    static zq_TouchPad? instance;

    public float Vertical;
    public float Horizontal;
    public int fingerId = -1;

    public static zq_TouchPad? Instance
    {
        get
        {
            if (instance == null || !instance.IsAlive) instance = FindObjectOfType<zq_TouchPad>();
            return instance;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        instance = this;
    }

    /// <summary>
    /// This frame's look from the drag: pixels moved × sensitivity. It is not scaled by the frame time: the pixels
    /// already tell how far the finger went, so the same drag turns the view alike at every frame rate.
    /// </summary>
    public Vector2 GetInput(float sensitivity) => new(Horizontal * PixelScale * sensitivity, Vertical * PixelScale * sensitivity);

    public override void OnUpdate()
    {
        fingerId = zq_MobileUtility.GetUsableTouch();
        // A finger that lifted (or none at all) stops the turn at once.
        if (fingerId < 0 || !zq_MobileUtility.TryGetTouch(fingerId, out var touch) || touch.phase != TouchPhase.Moved)
        {
            Horizontal = 0f;
            Vertical = 0f;
            return;
        }
        Horizontal = touch.deltaPosition.X;
        Vertical = touch.deltaPosition.Y;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Horizontal = Vertical = 0f;
        fingerId = -1;
    }
}
