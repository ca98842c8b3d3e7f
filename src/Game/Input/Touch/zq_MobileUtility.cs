using System.Numerics;
using Engine;
using Engine.UI;

namespace TARQ.InputManager;

/// <summary>
/// Which finger turns the view: any finger that no control has claimed. The look keeps its finger while it
/// stays down; when it lifts, the next free finger takes over.
/// </summary>
public static class zq_MobileUtility
{
    /// <summary>Fingers that belong to controls (a button, the stick) and must not turn the view.</summary>
    public static readonly List<int> ActiveIgnoreTouches = new();
    /// <summary>The finger used for looking, −1 when none.</summary>
    public static int m_Touch = -1;

    static readonly List<int> current = new();

    public static void Reset()
    {
        ActiveIgnoreTouches.Clear();
        m_Touch = -1;
    }

    public static int GetUsableTouch()
    {
        int count = Input.touchCount;
        if (count == 0)
        {
            m_Touch = -1;
            ActiveIgnoreTouches.Clear(); // nothing touches: no claim can still hold a finger
            return -1;
        }
        current.Clear();
        for (int i = 0; i < count; i++) current.Add(Input.GetTouch(i).fingerId);
        // A claimed finger that no longer touches is forgotten, so its id is free when the system reuses it.
        for (int i = ActiveIgnoreTouches.Count - 1; i >= 0; i--)
            if (!current.Contains(ActiveIgnoreTouches[i])) ActiveIgnoreTouches.RemoveAt(i);
        for (int i = current.Count - 1; i >= 0; i--)
            if (ActiveIgnoreTouches.Contains(current[i])) current.RemoveAt(i);
        if (current.Count == 0) return -1;
        if (!current.Contains(m_Touch)) m_Touch = current[0];
        return m_Touch;
    }

    /// <summary>The touch with this finger id this frame, if it is down.</summary>
    public static bool TryGetTouch(int fingerId, out Touch touch)
    {
        for (int i = 0; i < Input.touchCount; i++)
        {
            touch = Input.GetTouch(i);
            if (touch.fingerId == fingerId) return true;
        }
        touch = default;
        return false;
    }

    /// <summary>The finger's position on a canvas (every canvas here covers the screen): its screen point, zero when it is up.</summary>
    public static Vector3 TouchPosition(Canvas canvas, int touchID) =>
        canvas && TryGetTouch(touchID, out var t) ? new Vector3(t.position, 0f) : Vector3.Zero;
}
