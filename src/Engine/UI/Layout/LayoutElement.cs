namespace Engine.UI;

/// <summary>Sizes set by hand for one child of a layout group; <see cref="ignoreLayout"/> takes it out of the group.</summary>
public sealed class LayoutElement : Behaviour, ILayoutElement
{
    public bool ignoreLayout;
    public float minWidth { get; set; } = -1f;
    public float minHeight { get; set; } = -1f;
    public float preferredWidth { get; set; } = -1f;
    public float preferredHeight { get; set; } = -1f;
    public float flexibleWidth { get; set; } = -1f;
    public float flexibleHeight { get; set; } = -1f;
    public int layoutPriority { get; set; } = 1;

    protected internal override void Awake() => UIObject.EnsureRect(gameObject);
}
