using System.Text.Json;

namespace TARQ.InputManager;

/// <summary>
/// The binding list as the settings store keeps it: {"ButtonMap":[{"KeyName":..., ..., "AxisValue":1}]}
/// with key codes as numbers, and how a stored list is laid over the defaults.
/// </summary>
static class StoredBindings
{
    // No enum-name converter here: key codes are stored as their numbers.
    static readonly JsonSerializerOptions json = new() { IncludeFields = true };

    public static string Encode(Mapped mapped) => JsonSerializer.Serialize(mapped, json);

    /// <summary>Reads a stored list; false with the reason when the text is not one.</summary>
    public static bool TryDecode(string text, out Mapped stored, out string error)
    {
        stored = new Mapped();
        error = "";
        try
        {
            var read = JsonSerializer.Deserialize<Mapped>(text, json);
            if (read is null)
            {
                error = "the value is null";
                return false;
            }
            stored = read;
            return true;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException)
        {
            error = e.Message;
            return false;
        }
    }

    /// <summary>
    /// The defaults in their order, each taking the stored bindings of the same action name when there are any,
    /// so actions added after the list was saved keep their defaults. Stored names the defaults lack are dropped.
    /// The row label stays the game's own: it is not something the player edits.
    /// </summary>
    public static Mapped MergeOver(Mapped defaults, Mapped stored)
    {
        var byName = new Dictionary<string, ButtonData>(StringComparer.Ordinal);
        foreach (var entry in stored.ButtonMap ?? [])
        {
            if (entry?.KeyName is { } name) byName.TryAdd(name, entry);
        }
        var merged = new Mapped();
        foreach (var entry in defaults.ButtonMap)
        {
            if (!byName.TryGetValue(entry.KeyName, out var mine))
            {
                merged.ButtonMap.Add(entry);
                continue;
            }
            mine.Description = entry.Description;
            mine.PrimaryAxis ??= "";   // a hand-edited file may hold nulls where text belongs
            mine.AlternativeAxis ??= "";
            merged.ButtonMap.Add(mine);
        }
        return merged;
    }
}
