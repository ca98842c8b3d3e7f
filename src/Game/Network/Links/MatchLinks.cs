using Engine;

namespace TARQ.Runtime;

/// <summary>
/// What the match flow asks of the app outside the match scene: the app shell's loading panel and the way
/// back to the menu (through <see cref="BundleManager"/>; without the shell, the first scene of the build),
/// and the account holder's match bookkeeping, which plugs itself in when it starts.
/// </summary>
public static class MatchLinks
{
    public static IMatchAccountLink? Account { get; set; }

    public static void CloseLoadingPanel() => BundleManager.Singleton?.CloseLoadingPanel();

    public static void LoadMenuScene()
    {
        if (BundleManager.Singleton is { } shell) shell.SwitchToAddressableScene(shell.gameData.scenesAssetReference.menuScene);
        else if (SceneManager.sceneCountInBuildSettings > 0) SceneManager.LoadScene(0);
        else Log.Warning("No menu scene to go back to.");
    }
}
