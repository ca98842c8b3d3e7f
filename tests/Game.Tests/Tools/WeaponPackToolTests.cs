/*
 * Exercises the tool that keeps weapon ids pointing at the same weapon when the catalogue changes.
 * An id is a position in the AllWeapons array of GameData.json, and loadouts and map pickups store
 * such positions. The calls go in a fixed order: Remember records the present ids, the catalogue
 * is then edited, and Renumber rewrites the stored ids by weapon name. Each test works on its own
 * temporary directory, filled by the constructor and deleted by Dispose, and judges the returned
 * changes, the files and the captured output.
 */
using System.Text.Json.Nodes;
using WeaponPack;
using Xunit;

namespace Game.Tests.Tools;

/// <summary>The weapon-pack tool over a copy of the shipped catalogue, loadouts and a map holding weapon ids.</summary>
public sealed class WeaponPackToolTests : IDisposable
{
    static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, "content");
    /// <summary>
    /// The directory is unique to this instance, so edits to the catalogue in one test cannot reach
    /// another test or the shipped files.
    /// </summary>
    readonly string root = Directory.CreateTempSubdirectory("weapon-pack-").FullName;
    readonly StringWriter output = new();
    readonly WeaponPackIntegration tool;

    public WeaponPackToolTests()
    {
        Directory.CreateDirectory(Path.Combine(root, "data"));
        Directory.CreateDirectory(Path.Combine(root, "maps"));
        foreach (var file in new[] { "GameData.json", "ClassManager.json" })
            File.Copy(Path.Combine(FindShipped(), "data", file), Path.Combine(root, "data", file));
        // Rack holds id 7, the weapon that the tests move or rename. Box holds -1, which is no
        // position in the catalogue and so must stay as it is.
        File.WriteAllText(Path.Combine(root, "maps", "range.json"), """
            { "name": "range", "markers": [
                { "kind": "Pickup", "name": "Rack", "item": "weapon", "pickup": { "gunId": 7 } },
                { "kind": "Pickup", "name": "Box", "item": "ammo", "pickup": { "gunId": -1 } } ] }
            """);
        tool = new WeaponPackIntegration(root, output);
    }

    /// <summary>
    /// Climbs from the test binaries towards the drive root until a directory holds
    /// content/data/GameData.json. If none does, it returns the path beside the binaries, and the
    /// copy in the constructor then fails on the missing file.
    /// </summary>
    static string FindShipped()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "content", "data", "GameData.json"))) return Path.Combine(dir.FullName, "content");
        return Shipped;
    }

    public void Dispose() => Directory.Delete(root, true);

    /// <summary>
    /// Reads the file afresh at each call, so a comparison sees what the tool has written since.
    /// </summary>
    string Data(string file) => File.ReadAllText(Path.Combine(root, "data", file));

    /// <summary>Moves the sniper to the end of the catalogue and puts a new rifle at the pack's start.</summary>
    void ReorderCatalogue()
    {
        var path = Path.Combine(root, "data", "GameData.json");
        var data = JsonNode.Parse(File.ReadAllText(path))!;
        var weapons = (JsonArray)data["AllWeapons"]!;
        var sniper = weapons[7]!;
        // A JsonNode can have only one parent, so the sniper must be removed before it is added
        // again. Removal pulls 8 down to 7 and 9 to 8; the insert at 8 then pushes the old 9 and
        // those after it back to their places. Only the old ids 7 and 8 change.
        weapons.RemoveAt(7);
        weapons.Add(sniper);
        weapons.Insert(8, new JsonObject { ["Name"] = "Rifle03", ["Type"] = "Machinegun" });
        File.WriteAllText(path, data.ToJsonString());
    }

    /// <summary>
    /// Turns each loadout id into a weapon name through the catalogue as it stands now. Equal
    /// results before and after a renumbering mean that the ids moved together with their weapons.
    /// </summary>
    Dictionary<string, string[]> LoadoutNames()
    {
        var catalogue = tool.Catalogue();
        var armory = JsonNode.Parse(Data("ClassManager.json"))!;
        return new[] { "DefaultAssaultClass", "DefaultReconClass", "DefaultSupportClass", "DefaultEngineerClass" }.ToDictionary(c => c,
            c => new[] { "Primary", "Secondary", "Perks", "Letal" }.Select(s => catalogue[armory[c]![s]!.GetValue<int>()]).ToArray());
    }

    [Fact]
    public void A_dry_run_on_a_reordered_catalogue_lists_the_changes_and_a_real_run_keeps_every_id_on_its_weapon()
    {
        var namesBefore = LoadoutNames();
        // Has to come before the reordering, since it records which name each id stood for.
        tool.Remember();
        ReorderCatalogue();
        string armoryBefore = Data("ClassManager.json"), mapBefore = File.ReadAllText(Path.Combine(root, "maps", "range.json"));

        var planned = tool.Renumber(dryRun: true);

        Assert.Equal(armoryBefore, Data("ClassManager.json"));
        Assert.Equal(mapBefore, File.ReadAllText(Path.Combine(root, "maps", "range.json")));
        // The sniper is appended after the other weapons, and the rifle inserted before it pushes
        // it one further, to 16.
        Assert.Contains(new WeaponPackIntegration.Change("data/ClassManager.json", "DefaultReconClass.Primary", 7, 16, "Sniper"), planned);
        // The Molotov followed the sniper, so the removal moved it from 8 to 7; the new rifle goes
        // in behind it.
        Assert.Contains(new WeaponPackIntegration.Change("data/ClassManager.json", "DefaultSupportClass.Letal", 8, 7, "Molotov"), planned);
        // The tool's output serves as the failure message, showing what it did plan.
        Assert.True(planned.Contains(new WeaponPackIntegration.Change("maps/range.json", "Rack.gunId", 7, 16, "Sniper")), output.ToString());
        // Pistol02 lands on its old place again, and the box for every weapon names none.
        Assert.DoesNotContain(planned, c => c.Where is "DefaultReconClass.Secondary" or "Box.gunId");
        Assert.Contains("would change data/ClassManager.json: DefaultReconClass.Primary 7 -> 16 (Sniper)", output.ToString());
        Assert.DoesNotContain(planned, c => c.Where.StartsWith("Assault", StringComparison.Ordinal)); // ids 0..3 did not move

        var made = tool.Renumber(dryRun: false);

        // The dry run has to announce the very changes, in the same order, that the real run
        // makes.
        Assert.Equal(planned, made);
        Assert.Equal(namesBefore, LoadoutNames());
        // The real run must also renew what was remembered. With the old record, the Molotov's new
        // id 7 would be taken for the sniper's and moved to 16.
        Assert.Empty(tool.Renumber(dryRun: true)); // the ids now follow the new catalogue
    }

    [Fact]
    public void A_weapon_gone_from_the_catalogue_is_named_and_its_id_left_alone()
    {
        tool.Remember();
        var path = Path.Combine(root, "data", "GameData.json");
        // Entry 7 is renamed in place, so no other weapon moves. The tool matches by name, and for
        // it the Sniper no longer exists.
        var data = JsonNode.Parse(File.ReadAllText(path))!;
        ((JsonArray)data["AllWeapons"]!)[7]!["Name"] = "Sniper Mk2";
        File.WriteAllText(path, data.ToJsonString());

        var changes = tool.Renumber(dryRun: false);

        Assert.DoesNotContain(changes, c => c.Where == "DefaultReconClass.Primary");
        // Without a match there is no new id to write, so the loadout keeps 7 and the loss is
        // reported in the output instead of by an exception.
        Assert.Equal(7, JsonNode.Parse(Data("ClassManager.json"))!["DefaultReconClass"]!["Primary"]!.GetValue<int>());
        Assert.Contains("The weapon Sniper has not been setup in GameData or the weapon name had change.", output.ToString());
    }

    [Fact]
    public void Renumbering_before_anything_was_remembered_says_so()
    {
        // The constructor does not call Remember, so there are no old names to compare with, and
        // even a dry run has to refuse.
        var e = Assert.Throws<InvalidOperationException>(() => tool.Renumber(dryRun: true));
        Assert.Contains("run 'remember'", e.Message);
    }
}
