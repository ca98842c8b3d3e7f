using Engine;

/// <summary>Sends scenes that need an account back to the login scene.</summary>
public static class zq_PavixUtility
{
    /// <summary>True when there is no account holder and the settings ask for the login scene, which then opens.</summary>
    public static bool RedirectToLoginIfNeeded()
    {
        if (zq_DataBase.Instance != null || zq_LoginWoxDataBase.Instance is not { ForceLoginScene: true }) return false;
        if (!LoginSceneExists())
        {
            Log.Warning("Login scene has not been added in the Build Settings or is disabled.");
            return false;
        }
        OpenLoginScene();
        return true;
    }

    /// <summary>The standard login scene, through the app shell when it runs.</summary>
    public static void OpenLoginScene()
    {
        var name = LoginSceneName;
        if (BundleManager.Singleton is { } shell) shell.SwitchToStandardScene(name);
        else if (LoginSceneExists()) SceneManager.LoadScene(name);
        else Log.Warning("Login scene has not been added in the Build Settings or is disabled.");
    }

    static string LoginSceneName => BundleManager.Singleton?.gameData.standardSceneString.LOGIN ?? new GameData.StandardSceneString().LOGIN;

    static bool LoginSceneExists() => World.Current.Registry.FindByName(LoginSceneName) is not null;
}
