using System.Runtime.CompilerServices;
using Multiplayer.Client;

namespace TARQ.Runtime;

/// <summary>
/// The local player's own match counters ("Kills", "Deaths", "Score", ...) as this client last wrote them.
/// A write shows here at once, so two kills in one round trip count twice instead of both reading the old
/// value; an entry goes once the room has echoed that same value back.
/// </summary>
public static class LocalPlayerCounters
{
    static readonly ConditionalWeakTable<Player, Dictionary<string, int>> written = new();

    public static int Get(Player player, string key)
    {
        if (written.TryGetValue(player, out var values) && values.TryGetValue(key, out int value)) return value;
        return NetValue.TryInt(player.CustomProperties, key, out int stored) ? stored : 0;
    }

    /// <summary>Adds to the local player's counter and writes the sum; another player's counters are not ours to write.</summary>
    public static int Add(Player player, string key, int amount)
    {
        int sum = Get(player, key) + amount;
        Set(player, new Dictionary<string, object?> { [key] = sum });
        return sum;
    }

    /// <summary>Writes the table; its int entries show at once.</summary>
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
            if (value is int number) values[key] = number;
            else values.Remove(key);
        }
        return true;
    }

    /// <summary>The room echoed these values: entries that match are settled.</summary>
    public static void Acknowledge(Player player, IReadOnlyDictionary<string, object?> changed)
    {
        if (!written.TryGetValue(player, out var values)) return;
        foreach (var (key, value) in changed)
            if (values.TryGetValue(key, out int mine) && value is int echoed && echoed == mine) values.Remove(key);
    }

    public static void Forget(Player player) => written.Remove(player);
}
