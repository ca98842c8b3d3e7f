using Engine;

namespace TARQ.Runtime;

/// <summary>
/// Stand-ins for the player templates the game data names: an object with a network view and nothing else,
/// for runs of the spawn chain that should not build whole players. They replace whatever is registered.
/// </summary>
public static class PlaceholderPlayerTemplates
{
    public static void Register()
    {
        var data = zq_GameData.Instance;
        foreach (var name in new[] { data?.Player1, data?.Player2 })
            if (!string.IsNullOrEmpty(name)) zq_NetworkTemplates.Register(name!, Build, replace: true);
    }

    static void Build(GameObject template) => template.AddComponent<zq_VelorView>();
}
