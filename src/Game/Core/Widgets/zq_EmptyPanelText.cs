using Engine;

namespace TARQ.Runtime.UI;

/// <summary>The "nothing here" hint of a list panel: shown only while it is the panel's only child.</summary>
public sealed class zq_EmptyPanelText : Behaviour
{
    protected override void Start()
    {
        var parent = transform.parent;
        if (parent != null) gameObject.SetActive(parent.childCount < 2);
    }
}
