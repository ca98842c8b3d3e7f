namespace Engine;

/// <summary>Scene switching for game code. Loads by name happen at the end of the frame; loads by reference take at least one more frame.</summary>
public static class SceneManager
{
    public static event Action<Scene>? sceneLoaded
    {
        add => World.Current.SceneLoadedHandlers += value;
        remove => World.Current.SceneLoadedHandlers -= value;
    }

    public static event Action<Scene>? sceneUnloaded
    {
        add => World.Current.SceneUnloadedHandlers += value;
        remove => World.Current.SceneUnloadedHandlers -= value;
    }

    public static Scene GetActiveScene() => World.Current.ActiveScene;

    /// <summary>The scene that was open before the active one (by name), or null when the active one came first.</summary>
    public static string? previousSceneName => World.Current.PreviousSceneName;

    /// <summary>Single-mode load of a build-list scene by name, at the end of this frame.</summary>
    public static void LoadScene(string name) => World.Current.RequestLoad(name, null);

    public static void LoadScene(int buildIndex) => World.Current.RequestLoad(null, buildIndex);

    /// <summary>Single-mode load of a content scene by its reference (a build-list name works too).</summary>
    public static AsyncOperation LoadSceneAsync(string reference, int priority = 0) => World.Current.RequestLoadAsync(reference, priority);

    public static int sceneCountInBuildSettings => World.Current.Registry.BuildList.Count;
}
