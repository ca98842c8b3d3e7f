/*
 * Puts the shell and its three start-up helpers on one object, links the shell and each helper
 * both ways, and loads the game data before ShellPanels.Build receives the shell, so the panel
 * builder gets it already connected.
 */
using Engine;

/// <summary>The start-up scene: the app shell object with its start-up steps and panels.</summary>
public static class BootstrapScene
{
    public static void Build(Scene scene)
    {
        PlaceholderScene.AddCamera();

        var root = new GameObject("BundleManager");
        var shell = root.AddComponent<BundleManager>();
        shell.pADManager = root.AddComponent<PADManager>();
        shell.googleInAppUpdate = root.AddComponent<GoogleInAppUpdate>();
        shell.remoteConfigManager = root.AddComponent<RemoteConfigManager>();
        shell.pADManager.bundleManager = shell;
        shell.googleInAppUpdate.bundleManager = shell;
        shell.remoteConfigManager.bundleManager = shell;
        shell.gameData = GameData.Load();

        ShellPanels.Build(shell);
        PlatformObjects.Ensure();
    }
}
