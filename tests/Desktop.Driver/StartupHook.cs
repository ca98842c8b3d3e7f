using Engine;

/// <summary>
/// The runtime calls this before the game's own start when DOTNET_STARTUP_HOOKS names this assembly. With
/// GAME_DRIVER set it waits for the game's world and then puts a <see cref="Desktop.Driver.LobbyDriver"/> into it,
/// on the game's main thread; without it the hook does nothing.
/// </summary>
internal static class StartupHook
{
    public static void Initialize()
    {
        if (Desktop.Driver.DriverSettings.FromEnvironment() is not { } settings) return;
        var wait = new Thread(() =>
        {
            while (!World.HasCurrent) Thread.Sleep(5);
            World.Current.MainThread.Post(() => Desktop.Driver.LobbyDriver.Attach(settings));
        }) { IsBackground = true, Name = "Driver attach" };
        wait.Start();
    }
}
