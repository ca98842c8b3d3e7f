namespace TARQ.Runtime.UI;

/// <summary>One named window of a set of tabs, of which one is shown at a time.</summary>
public interface ITabWindow
{
    string Name { get; }
    /// <summary>Shows or hides the window (and, where it has one, makes its tab button usable only while it is hidden).</summary>
    void SetActive(bool active);
}
