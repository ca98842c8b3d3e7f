using System.Globalization;
using System.Text;

namespace Backend.Rules;

/// <summary>The account's "purchases" text: "{type},{id}-" per owned item, in buying order.</summary>
public static class PurchaseRecord
{
    /// <summary>The entries of a stored text; empty parts and malformed entries are skipped.</summary>
    public static List<(int Type, int Id)> Parse(string? text)
    {
        var entries = new List<(int, int)>();
        foreach (string part in (text ?? "").Split('-', StringSplitOptions.RemoveEmptyEntries))
        {
            var fields = part.Split(',');
            if (fields.Length >= 2
                && int.TryParse(fields[0], NumberStyles.None, CultureInfo.InvariantCulture, out int type)
                && int.TryParse(fields[1], NumberStyles.None, CultureInfo.InvariantCulture, out int id))
                entries.Add((type, id));
        }
        return entries;
    }

    public static string Entry(int type, int id) => string.Create(CultureInfo.InvariantCulture, $"{type},{id}-");

    public static string Write(IEnumerable<(int Type, int Id)> entries)
    {
        var text = new StringBuilder();
        foreach (var (type, id) in entries) text.Append(Entry(type, id));
        return text.ToString();
    }
}
