using Engine;

/// <summary>The message windows the start sequence may open.</summary>
public enum MessageType { OutdateVersion = 0, NoInternet = 1 }

/// <summary>The login scene's interface as the sign-in flow drives it; one implementation, found in the scene.</summary>
public abstract class zq_PavixUIBase : Behaviour
{
    static zq_PavixUIBase? instance;

    public static zq_PavixUIBase? Instance => IsLive(instance) ? instance : instance = FindObjectOfType<zq_PavixUIBase>();

    /// <summary>Calls back when the interface is ready to be used (by default at once).</summary>
    public virtual void Init(Action callback) => callback();

    public abstract void OpenWindow(string name);
    public abstract void OpenWindow(int index);
    public abstract void SetActiveAuthUI(bool active);
    public virtual void SetPlayAsGuestButtonActive(bool active) { }
    public abstract void SetLoading(bool active);
    public abstract void SetActiveMessageWindow(MessageType type, bool active);
    public virtual void SetLogText(string text) { }
    public abstract GameObject? GetWindowObject(string name);

    public static void Log(string text) => Instance?.SetLogText(text);
}
