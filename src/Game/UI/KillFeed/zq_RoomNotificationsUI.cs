/*
 * Turns each local notification raised while the component is enabled into a row from the list
 * handler, moves that row last among its siblings, and lets it hide itself after showTime seconds.
 */
using Engine;
using TARQ.Internal;

namespace TARQ.Runtime.UI;

/// <summary>The left-side notices ("+25 Health" and the like): one row per local notification.</summary>
public sealed class zq_RoomNotificationsUI : Behaviour
{
    public UIListHandler listHandler = new();
    public float showTime = 5f;

    [NonCloned] Action<TARQLocalNotification>? onNotice;

    protected override void OnEnable()
    {
        listHandler.Prefab?.SetActive(false);
        onNotice ??= OnNotification;
        zq_EventHandler.onLocalNotification += onNotice;
    }

    protected override void OnDisable() => zq_EventHandler.onLocalNotification -= onNotice;

    void OnNotification(TARQLocalNotification notice)
    {
        // HudBuilder assigns the handler only after adding this component, so it is initialised
        // when a notice arrives.
        listHandler.Initialize();
        if (listHandler.InstatiateAndGet<zq_UILeftNotifier>() is { } row)
        {
            row.transform.SetAsLastSibling();
            row.SetInfo(notice.Message, showTime);
        }
    }
}
