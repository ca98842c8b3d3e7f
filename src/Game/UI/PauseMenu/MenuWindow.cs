using Engine;
using Engine.UI;

namespace TARQ.Runtime.UI;

/// <summary>One named window of the pause menu and the header button that opens it.</summary>
[Serializable]
public sealed class MenuWindow : ITabWindow
{
    public string Name = "";
    public GameObject? Window;
    public Button? OpenButton;
    /// <summary>Raised on every activation, showing (true) or hiding (false).</summary>
    public Action<bool>? onOpen;

    string ITabWindow.Name => Name;

    public void SetActive(bool active)
    {
        Window?.SetActive(active);
        if (OpenButton is { } button) button.interactable = !active;
        onOpen?.Invoke(active);
    }
}
