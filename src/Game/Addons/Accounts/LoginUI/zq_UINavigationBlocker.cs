using Engine;
using Engine.UI;

/// <summary>
/// Keeps keyboard and gamepad navigation on a pop-up while it is shown: the navigation's Tab and stick moves
/// stop, the pop-up's one control is selected, and the control selected before comes back when it closes.
/// </summary>
public sealed class zq_UINavigationBlocker : Behaviour
{
    public bool unblockOnDisable = true;
    public Selectable? singleSelectable;
    public GameObject? lastSelected;

    protected override void OnEnable()
    {
        // A pop-up without a control still blocks: Tab must not walk into the window hidden behind it.
        zq_AxisUINavigation.blockedObject = singleSelectable != null ? singleSelectable.gameObject : gameObject;
        var events = EventSystem.current;
        lastSelected = events?.currentSelectedGameObject;
        if (singleSelectable != null && singleSelectable.IsAlive) singleSelectable.Select();
        else events?.SetSelectedGameObject(null);
    }

    protected override void OnDisable()
    {
        if (unblockOnDisable && IsBlocking) zq_AxisUINavigation.blockedObject = null;
        if (lastSelected != null && lastSelected.IsAlive && lastSelected.GetComponent<Selectable>() is { } previous)
            previous.Select();
        lastSelected = null;
    }

    /// <summary>Whether the block in force is this pop-up's (a later pop-up may have taken it over).</summary>
    bool IsBlocking => zq_AxisUINavigation.blockedObject is { } blocked
        && (blocked == gameObject || (singleSelectable != null && blocked == singleSelectable.gameObject));
}
