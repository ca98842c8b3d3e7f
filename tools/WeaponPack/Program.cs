using WeaponPack;

// The weapon-pack set-up tool. Before reordering or extending the weapon catalogue:
//   dotnet run --project tools/WeaponPack -- remember
// after it, to list what would change, then to change it:
//   dotnet run --project tools/WeaponPack -- renumber --dry-run
//   dotnet run --project tools/WeaponPack -- renumber
// "--content DIR" works on another content folder than the repository's.
const string Usage = "usage: WeaponPack (remember | renumber [--dry-run]) [--content DIR]";

string? command = null, contentDir = null;
bool dryRun = false;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "remember" or "renumber" when command is null: command = args[i]; break;
        case "--dry-run": dryRun = true; break;
        case "--content" when i + 1 < args.Length: contentDir = args[++i]; break;
        default:
            Console.Error.WriteLine($"unknown argument '{args[i]}'\n{Usage}");
            return 2;
    }
}
if (command is null || (dryRun && command != "renumber"))
{
    Console.Error.WriteLine(Usage);
    return 2;
}
contentDir ??= FindContent();
if (contentDir is null || !Directory.Exists(contentDir))
{
    Console.Error.WriteLine("No content folder found; pass --content DIR.");
    return 2;
}

try
{
    var tool = new WeaponPackIntegration(contentDir, Console.Out);
    if (command == "remember") tool.Remember();
    else tool.Renumber(dryRun);
    return 0;
}
catch (Exception e) when (e is InvalidDataException or InvalidOperationException or IOException)
{
    Console.Error.WriteLine(e.Message);
    return 1;
}

// The repository's content folder, looked for from here upwards.
static string? FindContent()
{
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "content", "data", "GameData.json"))) return Path.Combine(dir.FullName, "content");
    return null;
}
