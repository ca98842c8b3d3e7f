namespace Engine;

/// <summary>Where the system clipboard lives: the window's, or a plain text in memory when there is no window.</summary>
public interface IClipboard
{
    string Text { get; set; }
}

/// <summary>The system clipboard. Without a window it is a text in memory, so headless runs and tests can read it back.</summary>
public static class Clipboard
{
    sealed class InMemory : IClipboard
    {
        public string Text { get; set; } = "";
    }

    static IClipboard backend = new InMemory();

    public static void Install(IClipboard clipboard) => backend = clipboard;

    /// <summary>Back to the in-memory clipboard.</summary>
    public static void Reset() => backend = new InMemory();

    public static string Text
    {
        get => backend.Text;
        set => backend.Text = value ?? "";
    }
}
