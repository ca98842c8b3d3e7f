using Engine;

/// <summary>
/// The runtime calls this before the game's own start when DOTNET_STARTUP_HOOKS names this assembly. With
/// GAME_DRIVER set it waits for the game's world and then puts the driver of that role into it (a
/// <see cref="Desktop.Driver.LobbyDriver"/> for two games in one room, a <see cref="Desktop.Driver.RoadDriver"/> for a
/// player alone), on the game's main thread; without it the hook does nothing.
/// </summary>
internal static class StartupHook
{
    public static void Initialize()
    {
        if (Desktop.Driver.DriverSettings.FromEnvironment() is not { } settings) return;
        // The solo road reads the backend's mail from the log, which starts before the world does.
        var mail = settings.Role == Desktop.Driver.DriverSettings.Solo ? Desktop.Driver.LogTap.Install() : null;
        var wait = new Thread(() =>
        {
            while (!World.HasCurrent) Thread.Sleep(5);
            World.Current.MainThread.Post(() =>
            {
                if (mail is null) Desktop.Driver.ScriptedPlayer.Attach<Desktop.Driver.LobbyDriver>(settings);
                else Desktop.Driver.ScriptedPlayer.Attach<Desktop.Driver.RoadDriver>(settings).Mail = mail;
            });
        }) { IsBackground = true, Name = "Driver attach" };
        wait.Start();
    }
}
