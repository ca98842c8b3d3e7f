/*
 * Start records the resting place, a press picks the finger, that finger's drags move the control,
 * and its lift or a disable ends in ReturnHome, which frees the finger and restores the anchor.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace TARQ.InputManager;

/// <summary>A button the finger can drag a little way (within <see cref="ClampArea"/> pixels of its place); it springs back when let go.</summary>
public sealed class zq_PersitentButton : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public bool Clamped = true;
    public float ClampArea = 100f;
    public Vector2 defaultPosition;
    /// <summary>
    /// Screen-space twin of defaultPosition: the clamp measures from this one, the return uses the
    /// anchored one.
    /// </summary>
    public Vector2 defaultRawPosition;
    public RectTransform? m_Transform;
    /// <summary>
    /// -1 means no finger; a later press takes over, and the earlier finger's drags and lift are
    /// then ignored.
    /// </summary>
    public int touchID = -1;
    public bool init;
    /// <summary>
    /// Half the rect's size, not all of it.
    /// </summary>
    public Vector2 sizeDelta;

    protected override void Start()
    {
        m_Transform ??= gameObject.rectTransform;
        defaultPosition = m_Transform.anchoredPosition;
        defaultRawPosition = m_Transform.LocalToScreen(Vector2.Zero);
        sizeDelta = m_Transform.rect.size / 2f;
        init = true;
    }

    public void OnPointerDown(PointerEventData eventData) => touchID = eventData.pointerId;

    public void OnDrag(PointerEventData eventData)
    {
        if (!init || eventData.pointerId != touchID || m_Transform is null) return;
        var pivot = m_Transform.pivot;
        // For a 100 by 100 rect with a centred pivot, this gives the finger's X + 25 and Y - 75.
        var target = new Vector2(eventData.position.X + sizeDelta.X * pivot.X, eventData.position.Y - sizeDelta.Y * (1f + pivot.Y));
        if (Clamped)
        {
            var offset = target - defaultRawPosition;
            // With a limit of 100, an offset of (300, 400) becomes (60, 80).
            if (offset.Length() > ClampArea) target = defaultRawPosition + Vector2.Normalize(offset) * ClampArea;
        }
        m_Transform.position = new Vector3(target, 0f); // the interface's world is the screen
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.pointerId != touchID) return;
        ReturnHome();
    }

    protected override void OnDisable()
    {
        // Before Start has run, defaultPosition is still zero and must not be applied.
        if (touchID >= 0 && init) ReturnHome();
    }

    void ReturnHome()
    {
        touchID = -1;
        if (m_Transform is not null) m_Transform.anchoredPosition = defaultPosition;
    }
}
