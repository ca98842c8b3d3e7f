using System.Numerics;
using Engine;
using Engine.UI;
using TARQ.Internal;

namespace TARQ.Runtime.UI;

/// <summary>
/// Dragging the map with the right button pans the view away from the player (the offset is kept within
/// its limits); the drag cursor shows while the button is held.
/// </summary>
public sealed class zq_MiniMapDragArea : zq_Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public zq_MiniMap? MiniMap;
    /// <summary>Follows the pointer while dragging: the engine has no cursor pictures of its own.</summary>
    public RectTransform? DragCursorIcon;

    Vector2 lastPosition;
    int pointerId = int.MinValue;

    bool CanDrag => MiniMap is { CanDragMiniMap: true } map && (!map.DragOnlyOnFullScreen || map.isFullScreen);

    public void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Right || !CanDrag) return;
        pointerId = eventData.pointerId;
        lastPosition = eventData.position;
        if (!MiniMap!.isWaitingForIndication) ShowCursor(eventData.position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.pointerId != pointerId || eventData.button != PointerEventData.InputButton.Right || !CanDrag) return;
        MiniMap!.SetDragPosition((eventData.position - lastPosition) * Time.deltaTime);
        lastPosition = eventData.position;
        if (DragCursorIcon && DragCursorIcon!.gameObject.activeSelf) ShowCursor(eventData.position);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.pointerId != pointerId || eventData.button != PointerEventData.InputButton.Right) return;
        pointerId = int.MinValue;
        if (DragCursorIcon) DragCursorIcon!.gameObject.SetActive(false);
    }

    void ShowCursor(Vector2 screen)
    {
        if (!DragCursorIcon || DragCursorIcon!.parent is not RectTransform parent) return;
        DragCursorIcon.gameObject.SetActive(true);
        DragCursorIcon.localPosition = new Vector3(parent.ScreenToLocal(screen), 0f);
    }
}
