using Engine;

// Desktop entry point. For now it boots the engine headless into the first registered scene.
var registry = new SceneRegistry();
registry.Add("Bootstrap", _ => new GameObject("Bootstrap"));
using var host = new EngineHost(registry);
host.Start();
int frames = 1;
for (int i = 0; i < args.Length - 1; i++)
    if (args[i] == "--frames" && int.TryParse(args[i + 1], out var n)) frames = n;
host.RunFrames(frames);
return 0;
