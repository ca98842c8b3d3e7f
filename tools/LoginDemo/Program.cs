using Engine.Desktop;

// A developer tool: the game's scenes plus the login windows shown one at a time with sample data, with no
// backend behind them ("--scene LoginDemoSignIn", "LoginDemoSignUp", "LoginDemoSummary", "LoginDemoLocked").
return DesktopHost.Run(args, () =>
{
    // Sample records (the lock) go to a settings file of the tool's own, never the player's.
    Engine.SettingsStore.FilePath = Path.Combine(Path.GetTempPath(), "login-demo", "settings.json");
    var registry = GameScenes.CreateRegistry();
    LoginDemoScene.Register(registry);
    return registry;
});
