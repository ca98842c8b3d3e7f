namespace TARQ.Runtime;

/// <summary>What the settings window asks of a key-binding window placed inside it.</summary>
public interface IKeyBindingWindow
{
    void ApplyPendingChanges();
    void RevertChanges();
}
