using Engine.Desktop;

// A developer tool: the game's scenes plus scenes that show the match HUD filled with sample data
// ("--scene HudDemo", "HudDemoScoreboard", "HudDemoKillCam", "HudDemoMatchEnd", "HudDemoAdvert"). The sample room runs on the
// in-memory test network, which the shipped game never carries.
return DesktopHost.Run(args, () =>
{
    var registry = GameScenes.CreateRegistry();
    HudDemoScene.Register(registry);
    return registry;
});
