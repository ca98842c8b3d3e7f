namespace TARQ.Runtime;

/// <summary>The pause menu's windows, opened by name.</summary>
public interface IPauseMenuLink
{
    void OpenWindow(string window);

    void CloseWindow(string window);
}
