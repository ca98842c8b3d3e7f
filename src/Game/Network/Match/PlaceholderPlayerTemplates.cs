using Engine;

namespace TARQ.Runtime;

/// <summary>
/// Stand-ins for the player templates the game data names, until the real player registers its own builder:
/// an object with a network view and nothing else, so the spawn chain runs end to end.
/// </summary>
public static class PlaceholderPlayerTemplates
{
    public static void Register()
    {
        var data = zq_GameData.Instance;
        foreach (var name in new[] { data?.Player1, data?.Player2 })
            if (!string.IsNullOrEmpty(name)) zq_NetworkTemplates.Register(name!, Build);
    }

    static void Build(GameObject template) => template.AddComponent<zq_VelorView>();
}
