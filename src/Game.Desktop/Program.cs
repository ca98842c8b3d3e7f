using Engine.Desktop;

// Desktop entry point: the Raylib window (or --headless), the engine loop and the game's scenes.
return DesktopHost.Run(args, GameScenes.CreateRegistry);
