/// <summary>The system's share sheet: hands a text to whatever the player picks to send it with.</summary>
public interface IShareSheet
{
    void Share(string subject, string text);

    /// <summary>What the game tells the player after a share, when the sheet shows nothing itself (else null).</summary>
    string? Notice { get; }
}
