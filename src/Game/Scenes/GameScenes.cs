using Engine;
using TARQ.Runtime;

/// <summary>
/// The game's scene registry. Build list: 0 the start-up scene with the app shell, then the standard scenes by
/// name ("Login", "AdminPanel", "Ranking"). Content scenes (lobby, class customization and one per map) load by
/// the references named in the app's and the kit's game data; one tool scene shows the settings window alone.
/// </summary>
public static class GameScenes
{
    public const string Bootstrap = "Bootstrap";
    public const string MenuSceneName = "MainMenu";
    public const string ClassSceneName = "ClassCustomization";

    public static SceneRegistry CreateRegistry()
    {
        var app = GameData.Load();
        var kit = DataAssets.Load<zq_GameData>(zq_GameData.AssetName);
        var names = app.standardSceneString;
        var references = app.scenesAssetReference;

        var registry = new SceneRegistry();
        registry.Add(Bootstrap, BootstrapScene.Build);
        registry.Add(names.LOGIN, LoginScene.Build);
        registry.Add(names.ADMINPANEL, AdminPanelScene.Build);
        registry.Add(names.RANKING, RankingScene.Build);

        AddContent(registry, references.menuScene, MenuSceneName, LobbyScene.Build);
        AddContent(registry, references.classScene, ClassSceneName, ClassCustomizationScene.Build);
        foreach (var map in kit.AllScenes)
            AddContent(registry, map.m_Scene, string.IsNullOrEmpty(map.RealSceneName) ? map.m_Scene : map.RealSceneName, MatchScenes.Builder(map));
        registry.AddContent("tool-settings", SettingsPreviewScene.Name, SettingsPreviewScene.Build);
        if (kit.AllScenes.Find(m => m.RealSceneName == ZoneScene.MapName) is { } zoneMap)
            registry.AddContent("tool-zone", ZoneScene.Name, _ => ZoneScene.Build(zoneMap));
        return registry;
    }

    static void AddContent(SceneRegistry registry, string reference, string name, Action<Scene> build)
    {
        if (string.IsNullOrEmpty(reference))
        {
            Log.Warning($"Scene {name} has no content reference in the game data; it cannot be opened");
            return;
        }
        registry.AddContent(reference, name, build);
    }
}
