using Engine;
using Engine.UI;
using TARQ.Runtime.UI;

/// <summary>Which parts of the header a window shows.</summary>
[Flags]
public enum HeaderParts { None = 0, Everything = 1, Title = 2, GameTitle = 4, Empty = 8 }

/// <summary>One window of the login interface: its object, its title and what opening it and going back do.</summary>
public sealed class MenuWindow : ITabWindow
{
    public string Name = "";
    public string DisplayName = "";
    public HeaderParts HeaderToShow = HeaderParts.Title | HeaderParts.GameTitle;
    public GameObject? Window;
    public UIEvent onOpen = new();
    public UIEvent onBack = new();

    string ITabWindow.Name => Name;

    /// <summary>Showing runs the open callbacks; hiding only hides.</summary>
    public void SetActive(bool active)
    {
        if (Window == null) return;
        Window.SetActive(active);
        if (active) onOpen.Invoke();
    }
}
