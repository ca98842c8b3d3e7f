using System.Text.Json;
using System.Text.Json.Nodes;

namespace WeaponPack;

/// <summary>
/// Keeps weapon ids right when the catalogue moves. Ids are positions in GameData's weapon list, so adding or
/// reordering weapons shifts them: <see cref="Remember"/> notes which weapon each position held, and
/// <see cref="Renumber"/> then sets every stored id to the new position of the weapon it meant, matched by name,
/// in every data file that holds ids: the default class loadouts (which also decide the player's weapons) and the maps'
/// pickups.
/// </summary>
public sealed class WeaponPackIntegration
{
    public const string RememberedFile = "WeaponPackIntegration.json";
    public const string PackFirst = "Rifle02", PackLast = "SniperRifle2";
    static readonly string[] Classes = ["DefaultAssaultClass", "DefaultReconClass", "DefaultSupportClass", "DefaultEngineerClass"];
    static readonly string[] Slots = ["Primary", "Secondary", "Perks", "Letal"];

    readonly string content;
    readonly TextWriter output;

    public WeaponPackIntegration(string contentFolder, TextWriter output)
    {
        content = contentFolder;
        this.output = output;
    }

    string DataFile(string name) => Path.Combine(content, "data", name);

    /// <summary>One id that would change: where it is, from what to what, and the weapon it names.</summary>
    public readonly record struct Change(string File, string Where, int From, int To, string Weapon)
    {
        public override string ToString() => $"{File}: {Where} {From} -> {To} ({Weapon})";
    }

    /// <summary>The weapon names of the catalogue, by position.</summary>
    public List<string> Catalogue()
    {
        var data = Read(DataFile("GameData.json")) ?? throw new InvalidDataException("GameData.json is missing.");
        if (data["AllWeapons"] is not JsonArray weapons) throw new InvalidDataException("GameData.json has no weapon list (AllWeapons).");
        return weapons.Select(w => w?["Name"]?.GetValue<string>() ?? "").ToList();
    }

    /// <summary>Notes the weapon at each catalogue position, with the pack's run and the loadouts by name.</summary>
    public void Remember()
    {
        var catalogue = Catalogue();
        int first = catalogue.IndexOf(PackFirst), last = catalogue.IndexOf(PackLast);
        var pack = first >= 0 && last >= first ? catalogue.GetRange(first, last - first + 1) : [];
        var loadouts = new JsonObject();
        if (Read(DataFile("ClassManager.json")) is { } armory)
            foreach (var c in Classes)
                loadouts[c] = new JsonArray(Slots.Select(s => (JsonNode?)NameAt(catalogue, armory[c]?[s])).ToArray());
        var remembered = new JsonObject
        {
            ["Catalogue"] = new JsonArray(catalogue.Select(n => (JsonNode?)n).ToArray()),
            ["GunData"] = new JsonArray(pack.Select(n => (JsonNode?)n).ToArray()),
            ["loadouts"] = loadouts,
        };
        Write(DataFile(RememberedFile), remembered);
        output.WriteLine($"Remembered {catalogue.Count} weapons ({pack.Count} of the pack).");
    }

    static string? NameAt(List<string> catalogue, JsonNode? id) =>
        id is JsonValue v && v.TryGetValue(out int i) && i >= 0 && i < catalogue.Count ? catalogue[i] : null;

    /// <summary>
    /// Every stored id whose weapon moved, set to its new position (or, with <paramref name="dryRun"/>, only listed).
    /// A weapon no longer in the catalogue is named in a warning and its id left alone.
    /// </summary>
    public List<Change> Renumber(bool dryRun)
    {
        var rememberedNode = Read(DataFile(RememberedFile)) ?? throw new InvalidOperationException(
            $"Nothing remembered: run 'remember' before the catalogue changes ({RememberedFile} is missing).");
        var old = (rememberedNode["Catalogue"] as JsonArray ?? []).Select(n => n?.GetValue<string>() ?? "").ToList();
        var now = Catalogue();
        var changes = new List<Change>();

        int? NewId(int oldId)
        {
            if (oldId < 0 || oldId >= old.Count) return null;
            int at = now.IndexOf(old[oldId]);
            if (at < 0) output.WriteLine("warning: The weapon " + old[oldId] + " has not been setup in GameData or the weapon name had change.");
            return at < 0 ? null : at;
        }

        var armoryPath = DataFile("ClassManager.json");
        if (Read(armoryPath) is { } armory)
        {
            var before = changes.Count;
            foreach (var c in Classes)
                foreach (var s in Slots)
                {
                    if (armory[c]?[s] is not JsonValue v || !v.TryGetValue(out int id) || NewId(id) is not int to || to == id) continue;
                    changes.Add(new Change("data/ClassManager.json", $"{c}.{s}", id, to, now[to]));
                    armory[c]![s] = to;
                }
            if (!dryRun && changes.Count > before) Write(armoryPath, armory);
        }

        var maps = Path.Combine(content, "maps");
        if (Directory.Exists(maps))
            foreach (var path in Directory.GetFiles(maps, "*.json").Order(StringComparer.Ordinal))
            {
                if (Read(path) is not { } map || map["markers"] is not JsonArray markers) continue;
                var before = changes.Count;
                for (int i = 0; i < markers.Count; i++)
                {
                    if (markers[i]?["pickup"]?["gunId"] is not JsonValue v || !v.TryGetValue(out int id) || id < 0) continue;
                    if (NewId(id) is not int to || to == id) continue;
                    string label = markers[i]?["name"]?.GetValue<string>() is { Length: > 0 } n ? n : $"marker {i}";
                    changes.Add(new Change("maps/" + Path.GetFileName(path), $"{label}.gunId", id, to, now[to]));
                    markers[i]!["pickup"]!["gunId"] = to;
                }
                if (!dryRun && changes.Count > before) Write(path, map);
            }

        foreach (var change in changes) output.WriteLine((dryRun ? "would change " : "changed ") + change);
        if (changes.Count == 0) output.WriteLine("Every weapon id already matches the catalogue.");
        // The ids now follow this catalogue: it is what a later run starts from.
        if (!dryRun) Remember();
        return changes;
    }

    static JsonNode? Read(string path)
    {
        if (!File.Exists(path)) return null;
        try { return JsonNode.Parse(File.ReadAllText(path), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e) { throw new InvalidDataException($"{path} is not valid JSON: {e.Message}", e); }
    }

    static void Write(string path, JsonNode node)
    {
        // Written beside and moved over, so a failed write never leaves half a file.
        var temporary = path + ".tmp";
        File.WriteAllText(temporary, node.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");
        File.Move(temporary, path, overwrite: true);
    }
}
