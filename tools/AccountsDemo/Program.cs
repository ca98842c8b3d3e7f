using Engine.Desktop;

// A developer tool: the game's scenes plus the ranking, the profile and the admin panel filled with sample
// data, with no backend behind them ("--scene RankingDemo", "ProfileDemo", "AdminDemo").
return DesktopHost.Run(args, () =>
{
    Engine.SettingsStore.FilePath = Path.Combine(Path.GetTempPath(), "accounts-demo", "settings.json");
    var registry = GameScenes.CreateRegistry();
    AccountsDemoScenes.Register(registry);
    return registry;
});
