using Engine;
using Engine.UI;

namespace TARQ.Runtime.UI;

/// <summary>One left-side notice row; it hides itself after its time.</summary>
public sealed class zq_UILeftNotifier : Behaviour
{
    public Text? m_Text;

    public void SetInfo(string message, float showTime)
    {
        m_Text?.SetPlainText(message);
        CancelInvoke(nameof(HideRow));
        Invoke(nameof(HideRow), showTime);
    }

    void HideRow() => gameObject.SetActive(false);
}
