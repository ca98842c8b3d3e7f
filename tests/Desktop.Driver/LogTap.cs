using System.Text.RegularExpressions;
using Engine;

namespace Desktop.Driver;

/// <summary>
/// The mail a local backend writes into the game's log ("Mail to ..."), kept by address as it is written (from the
/// backend's own threads), so that the driver opens a confirmation link as a player would open the mail.
/// </summary>
public sealed partial class LogTap
{
    readonly Dictionary<string, string> links = new(StringComparer.OrdinalIgnoreCase);

    public static LogTap Install()
    {
        var tap = new LogTap();
        Log.Written += tap.Take;
        return tap;
    }

    void Take(LogLevel level, string message)
    {
        if (MailedLink().Match(message) is not { Success: true } m) return;
        lock (links) links[m.Groups[1].Value] = m.Groups[2].Value;
    }

    public string? LinkFor(string address)
    {
        lock (links) return links.GetValueOrDefault(address);
    }

    [GeneratedRegex(@"^Mail to (\S+):[\s\S]*?(https?://\S+zq_Verify\.php\?key=\S+)")]
    private static partial Regex MailedLink();
}
