using Engine;
using Engine.UI;

namespace TARQ.Internal;

/// <summary>
/// A hint shown while an optional module is absent: active exactly when its parent holds
/// <see cref="activeIfChilds"/> children (itself alone, by default). A click opens the module's web page.
/// </summary>
public sealed class zq_MissingAddonText : Behaviour, IPointerClickHandler
{
    public string url = "";
    public int activeIfChilds = 1;

    protected override void Awake()
    {
        var parent = transform.parent;
        if (parent != null && activeIfChilds > 0) gameObject.SetActive(parent.childCount == activeIfChilds);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!string.IsNullOrEmpty(url)) SystemBrowser.Open(url);
    }
}
