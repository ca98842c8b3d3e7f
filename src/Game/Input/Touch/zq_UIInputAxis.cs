using System.Numerics;
using Engine;
using Engine.UI;

namespace TARQ.InputManager;

/// <summary>A drag area that reports the direction of the drag for the one frame the finger moved (zero otherwise).</summary>
public sealed class zq_UIInputAxis : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public bool isDown;
    public Vector2 Direction;
    public Vector2 lastDirection;
    public bool wasDragged;

    public void OnBeginDrag(PointerEventData eventData)
    {
        isDown = true;
        lastDirection = eventData.position;
    }

    public void OnDrag(PointerEventData eventData)
    {
        var moved = eventData.position - lastDirection;
        Direction = moved.Length() < 0.00001f ? Vector2.Zero : Vector2.Normalize(moved);
        wasDragged = true;
        lastDirection = eventData.position;
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        isDown = false;
        Direction = Vector2.Zero;
    }

    // Readers run in Update; the direction is cleared after them, so it holds only in the frame of a drag.
    protected override void LateUpdate()
    {
        if (!wasDragged) return;
        Direction = Vector2.Zero;
    }

    protected override void OnDisable()
    {
        isDown = false;
        Direction = Vector2.Zero;
    }
}
