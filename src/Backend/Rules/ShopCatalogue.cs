using System.Text.Json;

namespace Backend.Rules;

/// <summary>
/// What the shop sells and for how much, read from the game's own data file (its weapon list, by index), so the
/// price of a purchase never comes from the client.
/// </summary>
public sealed class ShopCatalogue
{
    public const int WeaponType = 0;

    public sealed record Item(string Name, int Price, bool Purchasable, IReadOnlyList<int> BlockedCoins);

    private readonly IReadOnlyList<Item> _weapons;

    public ShopCatalogue(IReadOnlyList<Item> weapons) => _weapons = weapons;

    public IReadOnlyList<Item> Weapons => _weapons;

    public Item? Find(int type, int id) => type == WeaponType && id >= 0 && id < _weapons.Count ? _weapons[id] : null;

    /// <summary>The weapons of a game data file; a missing or unreadable file is an empty shop (with a warning).</summary>
    public static ShopCatalogue Load(string path, Action<string> log)
    {
        if (!File.Exists(path))
        {
            log($"warn: no game data at {path}: the shop sells nothing.");
            return new ShopCatalogue([]);
        }
        try
        {
            using var json = JsonDocument.Parse(File.ReadAllText(path));
            var weapons = new List<Item>();
            if (json.RootElement.TryGetProperty("AllWeapons", out var list) && list.ValueKind == JsonValueKind.Array)
                foreach (var weapon in list.EnumerateArray()) weapons.Add(ReadWeapon(weapon));
            return new ShopCatalogue(weapons);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            log($"warn: game data at {path} is unreadable ({e.Message}): the shop sells nothing.");
            return new ShopCatalogue([]);
        }
    }

    private static Item ReadWeapon(JsonElement weapon)
    {
        string name = weapon.TryGetProperty("Name", out var n) ? n.GetString() ?? "" : "";
        if (!weapon.TryGetProperty("Unlockability", out var unlock)) return new Item(name, 0, false, []);
        string method = unlock.TryGetProperty("UnlockMethod", out var m) ? m.ToString() : "";
        int price = unlock.TryGetProperty("Price", out var p) && p.TryGetInt32(out int value) ? value : 0;
        var blocked = new List<int>();
        if (unlock.TryGetProperty("NoAllowedCoins", out var coins) && coins.ValueKind == JsonValueKind.Array)
            foreach (var coin in coins.EnumerateArray())
                if (coin.TryGetInt32(out int id)) blocked.Add(id);
        // Only these methods (by name or number) sell the item.
        bool purchasable = method is "PurchasedOnly" or "PurchasedOrLevelUp" or "1" or "3";
        return new Item(name, price, purchasable, blocked);
    }

    /// <summary>The game's data file: GAME_CONTENT, else the first "content" folder above the program.</summary>
    public static string DefaultGameDataFile()
    {
        var env = Environment.GetEnvironmentVariable("GAME_CONTENT");
        if (!string.IsNullOrEmpty(env)) return Path.Combine(env, "data", "GameData.json");
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content", "data", "GameData.json");
            if (File.Exists(candidate)) return candidate;
        }
        return Path.Combine(AppContext.BaseDirectory, "content", "data", "GameData.json");
    }
}
