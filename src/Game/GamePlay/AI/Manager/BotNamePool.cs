using System.Globalization;
using System.Text.RegularExpressions;

namespace TARQ.Runtime.AI;

/// <summary>
/// The unused base names bots are named from. A name is drawn only for a new bot and is never handed out twice;
/// when the pool runs dry the bot is called "BOT n". Names travel inside the "," "|" "&amp;" separated sync texts
/// and are drawn as text, so those separators and any markup are taken out.
/// </summary>
public sealed partial class BotNamePool
{
    readonly List<string> names;
    int fallbackNumber;

    public BotNamePool(IEnumerable<string> source) => names = new List<string>(source);

    public List<string> Names => names;

    public int Count => names.Count;

    /// <summary>Draws a full name that no name in <paramref name="taken"/> uses; the drawn base name leaves the pool.</summary>
    public string Draw(string format, Func<string, bool> taken)
    {
        while (names.Count > 0)
        {
            int index = Engine.GameRandom.Range(0, names.Count);
            string name = Clean(Format(format, names[index]));
            names.RemoveAt(index);
            if (name.Length > 0 && !taken(name)) return name;
        }
        string fallback;
        do fallback = "BOT " + (++fallbackNumber).ToString(CultureInfo.InvariantCulture);
        while (taken(fallback));
        return fallback;
    }

    static string Format(string format, string baseName)
    {
        try { return string.Format(CultureInfo.InvariantCulture, format, baseName); }
        catch (FormatException) { return "BOT " + baseName; }
    }

    /// <summary>The name without markup tags, "," "|" "&amp;", angle brackets and surrounding spaces.</summary>
    public static string Clean(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "";
        string text = Markup().Replace(name, "");
        text = text.Replace(",", "").Replace("|", "").Replace("&", "").Replace("<", "").Replace(">", "");
        return text.Trim();
    }

    [GeneratedRegex("<[^<>]*>")]
    private static partial Regex Markup();
}
