namespace Engine.UI;

/// <summary>
/// Sends an event to the receivers on an object: every enabled component of that interface on it, in component
/// order. A receiver that throws is logged; the others still get the event.
/// </summary>
public static class ExecuteEvents
{
    [ThreadStatic] static List<IEventSystemHandler>? scratch;

    /// <summary>How many times receivers were called: the interface pass's layout holds while this stands still.</summary>
    internal static int Deliveries { get; private set; }

    public static readonly Action<IPointerEnterHandler, BaseEventData> pointerEnterHandler = static (h, e) => h.OnPointerEnter((PointerEventData)e);
    public static readonly Action<IPointerExitHandler, BaseEventData> pointerExitHandler = static (h, e) => h.OnPointerExit((PointerEventData)e);
    public static readonly Action<IPointerDownHandler, BaseEventData> pointerDownHandler = static (h, e) => h.OnPointerDown((PointerEventData)e);
    public static readonly Action<IPointerUpHandler, BaseEventData> pointerUpHandler = static (h, e) => h.OnPointerUp((PointerEventData)e);
    public static readonly Action<IPointerClickHandler, BaseEventData> pointerClickHandler = static (h, e) => h.OnPointerClick((PointerEventData)e);
    public static readonly Action<IInitializePotentialDragHandler, BaseEventData> initializePotentialDrag = static (h, e) => h.OnInitializePotentialDrag((PointerEventData)e);
    public static readonly Action<IBeginDragHandler, BaseEventData> beginDragHandler = static (h, e) => h.OnBeginDrag((PointerEventData)e);
    public static readonly Action<IDragHandler, BaseEventData> dragHandler = static (h, e) => h.OnDrag((PointerEventData)e);
    public static readonly Action<IEndDragHandler, BaseEventData> endDragHandler = static (h, e) => h.OnEndDrag((PointerEventData)e);
    public static readonly Action<IDropHandler, BaseEventData> dropHandler = static (h, e) => h.OnDrop((PointerEventData)e);
    public static readonly Action<IScrollHandler, BaseEventData> scrollHandler = static (h, e) => h.OnScroll((PointerEventData)e);
    public static readonly Action<IUpdateSelectedHandler, BaseEventData> updateSelectedHandler = static (h, e) => h.OnUpdateSelected(e);
    public static readonly Action<ISelectHandler, BaseEventData> selectHandler = static (h, e) => h.OnSelect(e);
    public static readonly Action<IDeselectHandler, BaseEventData> deselectHandler = static (h, e) => h.OnDeselect(e);
    public static readonly Action<IMoveHandler, BaseEventData> moveHandler = static (h, e) => h.OnMove((AxisEventData)e);
    public static readonly Action<ISubmitHandler, BaseEventData> submitHandler = static (h, e) => h.OnSubmit(e);
    public static readonly Action<ICancelHandler, BaseEventData> cancelHandler = static (h, e) => h.OnCancel(e);
    public static readonly Action<ITextInputHandler, BaseEventData> textInputHandler = static (h, e) => h.OnTextInput((TextInputEventData)e);

    /// <summary>Sends the event to the receivers on <paramref name="target"/>; true when there was one.</summary>
    public static bool Execute<T>(GameObject? target, BaseEventData data, Action<T, BaseEventData> functor) where T : class, IEventSystemHandler
    {
        if (target is null || !target.IsAlive) return false;
        var list = scratch ??= new List<IEventSystemHandler>();
        int start = list.Count; // nested sends (a handler raising another event) use the tail of the list
        Collect<T>(target, list);
        int end = list.Count;
        if (end > start) Deliveries++;
        for (int i = start; i < end; i++)
        {
            try { functor((T)list[i], data); }
            catch (Exception e) { Log.Exception(e, $"{typeof(T).Name} on {target.name}"); }
        }
        list.RemoveRange(start, end - start);
        return end > start;
    }

    /// <summary>Sends the event to the first object from <paramref name="root"/> upwards that receives it; returns that object.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? root, BaseEventData data, Action<T, BaseEventData> functor) where T : class, IEventSystemHandler
    {
        var handler = GetEventHandler<T>(root);
        if (handler is null) return null;
        Execute(handler, data, functor);
        return handler;
    }

    /// <summary>The first object from <paramref name="root"/> upwards with an enabled receiver of T.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? root) where T : class, IEventSystemHandler
    {
        if (root is null) return null;
        for (var t = root.transform; t != null; t = t.parent)
            if (CanHandle<T>(t.gameObject)) return t.gameObject;
        return null;
    }

    public static bool CanHandle<T>(GameObject go) where T : class, IEventSystemHandler
    {
        if (!go.IsAlive || !go.activeInHierarchy) return false;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T && Enabled(comps[i])) return true;
        return false;
    }

    static void Collect<T>(GameObject go, List<IEventSystemHandler> list) where T : class, IEventSystemHandler
    {
        if (!go.activeInHierarchy) return;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T h && Enabled(comps[i])) list.Add(h);
    }

    static bool Enabled(Component c) => !c.destroyed && (c is not Behaviour b || b.isActiveAndEnabled);
}
