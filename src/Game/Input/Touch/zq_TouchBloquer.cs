using Engine;
using Engine.UI;

namespace TARQ.InputManager;

/// <summary>
/// Put on a control: a finger that goes down on it belongs to the control and never turns the view. The claim
/// ends when the finger lifts, and when the control is hidden while the finger is still down.
/// </summary>
public sealed class zq_TouchBloquer : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    readonly List<int> held = new();

    public void OnPointerDown(PointerEventData eventData)
    {
        int id = eventData.pointerId;
        if (zq_MobileUtility.ActiveIgnoreTouches.Contains(id))
        {
            Log.Warning("Touch " + id + " is already in the list of active touches to ignore!");
            return;
        }
        zq_MobileUtility.ActiveIgnoreTouches.Add(id);
        held.Add(id);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        int id = eventData.pointerId;
        held.Remove(id);
        if (!zq_MobileUtility.ActiveIgnoreTouches.Remove(id))
            Log.Warning("Touch " + id + " is not in the list of active touches to ignore!");
    }

    protected override void OnDisable()
    {
        foreach (int id in held) zq_MobileUtility.ActiveIgnoreTouches.Remove(id);
        held.Clear();
    }
}
