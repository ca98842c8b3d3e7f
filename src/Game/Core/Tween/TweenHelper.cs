using Engine;

namespace TARQ.Tween;

public static class TweenHelper
{
    /// <summary>
    /// Shows or hides an object through its tween when it has one: showing activates it and plays the tween
    /// forwards; hiding plays it backwards and lets the object deactivate itself at the end. Without a tween
    /// the object is simply switched.
    /// </summary>
    public static void SetActiveTween(this GameObject? obj, bool active)
    {
        if (obj is null || !obj.IsAlive) return;
        var tween = obj.GetComponent<ITween>();
        if (tween is null)
        {
            obj.SetActive(active);
            return;
        }
        if (active)
        {
            obj.SetActive(true);
            tween.StartTween();
        }
        else if (obj.activeInHierarchy) tween.StartReverseTween(true);
    }
}
