namespace Engine.UI;

/// <summary>
/// Routes input to the interface: the current selection, and the input module on the same object that turns
/// pointers and keys into events (swap modules by enabling another one). The first enabled event system is
/// <see cref="current"/>; the UI pass asks it to process once a frame, after layout.
/// </summary>
public sealed class EventSystem : Behaviour
{
    static readonly List<EventSystem> systems = new();
    static EventSystem? chosen;

    GameObject? selected;
    bool selecting;
    [NonCloned] BaseEventData? selectData;

    public GameObject? firstSelectedGameObject;
    /// <summary>Pixels a pressed pointer must move before a drag starts (below that, a release is a click).</summary>
    public int pixelDragThreshold = 10;
    public bool sendNavigationEvents = true;

    public static EventSystem? current
    {
        get
        {
            if (chosen != null && chosen.isActiveAndEnabled) return chosen;
            for (int i = 0; i < systems.Count; i++)
                if (systems[i].IsAlive && systems[i].isActiveAndEnabled) return systems[i];
            return null;
        }
        set => chosen = value;
    }

    public GameObject? currentSelectedGameObject => selected is { IsAlive: true } ? selected : null;

    public bool alreadySelecting => selecting;

    /// <summary>The first enabled input module on this object.</summary>
    public BaseInputModule? currentInputModule
    {
        get
        {
            var comps = gameObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is BaseInputModule m && m.isActiveAndEnabled) return m;
            return null;
        }
    }

    protected internal override void OnEnable()
    {
        if (!systems.Contains(this)) systems.Add(this);
    }

    protected internal override void OnDisable()
    {
        systems.Remove(this);
        if (chosen == this) chosen = null;
    }

    /// <summary>Moves the selection: the old object gets a deselect, the new one a select.</summary>
    public void SetSelectedGameObject(GameObject? go)
    {
        if (selecting)
        {
            Log.Warning($"Attempting to select {go?.name} while already selecting an object.");
            return;
        }
        if (go == currentSelectedGameObject) return;
        selecting = true;
        try
        {
            var data = selectData ??= new BaseEventData(this);
            data.Reset();
            ExecuteEvents.Execute(currentSelectedGameObject, data, ExecuteEvents.deselectHandler);
            selected = go;
            data.Reset();
            ExecuteEvents.Execute(go, data, ExecuteEvents.selectHandler);
        }
        finally { selecting = false; }
    }

    /// <summary>Every interface target under the pointer, topmost first.</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> results) =>
        UISystem.Current.RaycastAll(eventData.position, results);

    /// <summary>True when that pointer (the mouse by default) is over an interface target.</summary>
    public bool IsPointerOverGameObject(int pointerId = PointerInputModule.MouseLeftId) =>
        currentInputModule is PointerInputModule m && m.IsPointerOverGameObject(pointerId);

    internal void Process()
    {
        if (currentSelectedGameObject is { } sel && !sel.activeInHierarchy) selected = null;
        currentInputModule?.Process();
    }
}
