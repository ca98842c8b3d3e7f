using System.Globalization;
using System.Text;
using Engine;

namespace TARQ.Runtime.AI;

/// <summary>
/// The plain texts the master sends with the bots' statistics ("Name,Kills,Deaths,Score,Team,ViewID|" per bot)
/// and slots ("Player,Bot|" per slot, "&amp;" between the teams). Reading them is strict: an entry that does not
/// parse, or names a slot that does not exist, is skipped with a warning and the rest still applies.
/// </summary>
public static class BotSyncTexts
{
    public static string EncodeStats(IEnumerable<TARQBotProperties> records)
    {
        var text = new StringBuilder();
        foreach (var r in records)
            text.Append(CultureInfo.InvariantCulture, $"{r.Name},{r.Kills},{r.Deaths},{r.Score},{(int)r.Team},{r.ViewID}|");
        return text.ToString();
    }

    public static List<TARQBotProperties> DecodeStats(string? data)
    {
        var records = new List<TARQBotProperties>();
        if (string.IsNullOrEmpty(data)) return records;
        foreach (var entry in data.Split('|'))
        {
            if (entry.Length == 0) continue;
            var f = entry.Split(',');
            if (f.Length != 6 || f[0].Length == 0 || !Int(f[1], out int kills) || !Int(f[2], out int deaths) || !Int(f[3], out int score)
                || !Int(f[4], out int team) || !Enum.IsDefined((Team)team) || !Int(f[5], out int viewId))
            {
                Log.Warning($"Bot statistics entry \"{entry}\" is malformed; skipped.");
                continue;
            }
            if (records.Exists(r => r.Name == f[0]))
            {
                Log.Warning($"Bot statistics entry for {f[0]} appears twice; the second is skipped.");
                continue;
            }
            records.Add(new TARQBotProperties { Name = f[0], Kills = kills, Deaths = deaths, Score = score, Team = (Team)team, ViewID = viewId });
        }
        return records;
    }

    public static string EncodeSlots(IReadOnlyList<zq_AIMananger.PlayersSlots> team1, IReadOnlyList<zq_AIMananger.PlayersSlots> team2, bool oneTeam)
    {
        var text = new StringBuilder();
        foreach (var s in team1) text.Append(s.Player).Append(',').Append(s.Bot).Append('|');
        text.Append('&');
        if (!oneTeam)
            foreach (var s in team2) text.Append(s.Player).Append(',').Append(s.Bot).Append('|');
        return text.ToString();
    }

    /// <summary>Fills the (already sized) slot lists from a slots text; entries past a list's end are skipped.</summary>
    public static void DecodeSlots(string? data, IList<zq_AIMananger.PlayersSlots> team1, IList<zq_AIMananger.PlayersSlots> team2, bool oneTeam)
    {
        if (data is null) return;
        var parts = data.Split('&');
        Fill(parts[0], team1, "team 1");
        if (!oneTeam && parts.Length > 1) Fill(parts[1], team2, "team 2");
    }

    static void Fill(string part, IList<zq_AIMananger.PlayersSlots> slots, string what)
    {
        var entries = part.Split('|');
        for (int i = 0; i < entries.Length; i++)
        {
            if (entries[i].Length == 0) continue;
            var f = entries[i].Split(',');
            if (f.Length != 2)
            {
                Log.Warning($"Slot entry \"{entries[i]}\" of {what} is malformed; skipped.");
                continue;
            }
            if (i >= slots.Count)
            {
                Log.Warning($"Slot {i} of {what} does not exist here ({slots.Count} slots); skipped.");
                continue;
            }
            slots[i].Player = f[0];
            slots[i].Bot = f[1];
        }
    }

    static bool Int(string text, out int value) => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
}
