namespace Engine.UI;

/// <summary>
/// The root of a screen-space interface: it covers the screen and draws its subtree over the 3D view.
/// Canvases draw in <see cref="sortingOrder"/>; canvases kept across scene loads draw above every scene canvas.
/// A canvas inside another canvas is drawn as part of the outer one.
/// </summary>
public sealed class Canvas : Behaviour
{
    internal int registration;

    public int sortingOrder;

    public RectTransform rectTransform => UIObject.EnsureRect(gameObject);

    public bool isRootCanvas
    {
        get
        {
            for (var t = transform.parent; t != null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is { } c && c.enabled) return false;
            return true;
        }
    }

    /// <summary>True for a canvas that lives in the persistent set (drawn above scene canvases).</summary>
    public bool isPersistent => gameObject.Scene?.Kind == SceneKind.Persistent;

    /// <summary>The root canvas this one belongs to.</summary>
    public Canvas rootCanvas
    {
        get
        {
            var root = this;
            for (var t = transform.parent; t != null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is { } c && c.enabled) root = c;
            return root;
        }
    }

    protected internal override void Awake() => UIObject.EnsureRect(gameObject);
    protected internal override void OnEnable() => UISystem.Current.Register(this);
    protected internal override void OnDisable() => UISystem.Current.Unregister(this);

    /// <summary>Runs the layout pass now (sizes, anchors, layout groups), as the frame would.</summary>
    public static void ForceUpdateCanvases() => UISystem.Current.UpdateLayout();
}
