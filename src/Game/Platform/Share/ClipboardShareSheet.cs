using Engine;

/// <summary>The desktop has no share sheet: the text goes to the clipboard, for the player to paste where they like.</summary>
public sealed class ClipboardShareSheet : IShareSheet
{
    public string Subject { get; private set; } = "";

    public void Share(string subject, string text)
    {
        Subject = subject;
        Clipboard.Text = text;
    }

    public string? Notice => "The invitation is on the clipboard: paste it to a friend.";
}
