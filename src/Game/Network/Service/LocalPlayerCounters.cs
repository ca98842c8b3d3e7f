using System.Runtime.CompilerServices;
using Multiplayer.Client;

namespace TARQ.Runtime;

/// <summary>
/// The local player's own match values ("Kills", "Deaths", "Score", "Team", ...) as this client last wrote them.
/// A write shows here at once, so two kills in one round trip count twice instead of both reading the old
/// value, and a team just chosen is the team at once (the spawn, the bots' slots and the banner read it in
/// the same frame); an entry goes once the room has echoed that same value back.
/// </summary>
public static class LocalPlayerCounters
{
    static readonly ConditionalWeakTable<Player, Dictionary<string, object>> written = new();

    public static int Get(Player player, string key)
    {
        if (written.TryGetValue(player, out var values) && values.TryGetValue(key, out var value) && value is int number) return number;
        return NetValue.TryInt(player.CustomProperties, key, out int stored) ? stored : 0;
    }

    /// <summary>A text value (the team's name): this client's own write first, else the room's copy.</summary>
    public static string? GetText(Player player, string key)
    {
        if (written.TryGetValue(player, out var values) && values.TryGetValue(key, out var value) && value is string text) return text;
        return player.CustomProperties.TryGetValue(key, out var stored) ? stored as string : null;
    }

    /// <summary>Adds to the local player's counter and writes the sum; another player's counters are not ours to write.</summary>
    public static int Add(Player player, string key, int amount)
    {
        int sum = Get(player, key) + amount;
        Set(player, key, NetBoxes.Int(sum));
        return sum;
    }

    // One table lent to every single-value write (a death, a kill, a team): the client encodes it at once.
    // A write made from inside another's callbacks finds it taken and makes its own.
    [ThreadStatic] static Dictionary<string, object?>? lent;

    /// <summary>Writes one value, as <see cref="Set(Player, Dictionary{string, object?})"/> does.</summary>
    public static bool Set(Player player, string key, object? value)
    {
        var table = lent ?? new Dictionary<string, object?>(1);
        lent = null;
        try
        {
            table[key] = value;
            return Set(player, table);
        }
        finally
        {
            table.Clear();
            lent = table;
        }
    }

    /// <summary>Writes the table; its int and text entries show at once.</summary>
    public static bool Set(Player player, Dictionary<string, object?> table)
    {
        if (!player.IsLocal)
        {
            Engine.Log.Warning($"Properties of {player} were not written: a player's properties are written by that player only.");
            return false;
        }
        if (!player.SetCustomProperties(table)) return false;
        var values = written.GetOrCreateValue(player);
        foreach (var (key, value) in table)
        {
            if (value is int or string) values[key] = value;
            else values.Remove(key);
        }
        return true;
    }

    /// <summary>The room echoed these values: entries that match are settled.</summary>
    public static void Acknowledge(Player player, IReadOnlyDictionary<string, object?> changed)
    {
        if (!written.TryGetValue(player, out var values)) return;
        foreach (var (key, value) in changed)
            if (values.TryGetValue(key, out var mine) && mine.Equals(value)) values.Remove(key);
    }

    public static void Forget(Player player) => written.Remove(player);
}
