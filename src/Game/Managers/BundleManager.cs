using System.Globalization;
using Engine;
using Engine.UI;

/// <summary>
/// The app shell, on the start-up object and kept for the whole session. It runs the start-up chain (store
/// update check, asset pack "scenes", then the exit from the splash to the sign-in scene) and every scene switch
/// of the game, each behind the shared loading panel, which stays up until the new scene closes it.
/// </summary>
public sealed class BundleManager : Behaviour
{
    static BundleManager? singleton;

    /// <summary>The one kept shell; null before the start-up scene ran and once it is gone.</summary>
    public static BundleManager? Singleton => singleton is { IsAlive: true } ? singleton : null;

    public PADManager? pADManager;
    public GoogleInAppUpdate? googleInAppUpdate;
    public RemoteConfigManager? remoteConfigManager;
    public GameData gameData = new();

    public GameObject? loadingPanel;
    public GameObject? downloadingPanel;
    /// <summary>Download progress, 0 to 1.</summary>
    public Slider? downloadSlider;
    public Text? downloadText;

    Scene? homeScene;
    bool assetPackStepStarted;

    /// <summary>The progress last shown under the download bar.</summary>
    public string DownloadTextValue { get; private set; } = "0";

    protected override void Awake()
    {
        if (Singleton != null && Singleton != this)
        {
            // A later copy of the start-up scene: the first shell keeps running the app.
            Destroy(gameObject);
            return;
        }
        singleton = this;
        DontDestroyOnLoad(gameObject);
        homeScene = SceneManager.GetActiveScene();
        SceneManager.sceneLoaded += OnSceneLoaded;

        // Content scenes are registered with the build, so there is nothing to initialise for them here.
        if (remoteConfigManager) remoteConfigManager!.enabled = false;
        if (googleInAppUpdate)
        {
            googleInAppUpdate!.enabled = true;
            googleInAppUpdate.CheckForUpdate();
        }
        else StartAssetPackStep();
    }

    protected override void Start()
    {
        SetPanel(loadingPanel, false);
        SetPanel(downloadingPanel, false);
        ShowDownloadProgress(0f);
        gameData.ResetSessionCounters();
    }

    protected override void OnDestroy()
    {
        if (singleton != this) return;
        singleton = null;
        if (World.HasCurrent) SceneManager.sceneLoaded -= OnSceneLoaded;
    }

    /// <summary>The sign-out loads build index 0 again: the kept shell leaves the splash once more.</summary>
    void OnSceneLoaded(Scene scene)
    {
        if (scene.buildIndex == 0 && scene != homeScene) SwitchFromSplash();
    }

    // Start-up chain ------------------------------------------------------------------------------------

    /// <summary>Runs the asset-pack step, once per session whoever asks.</summary>
    public void StartAssetPackStep()
    {
        if (assetPackStepStarted) return;
        assetPackStepStarted = true;
        if (pADManager) pADManager!.DisplayDownloadSize();
        else SwitchFromSplash();
    }

    public void ShowDownloadProgress(float fraction)
    {
        DownloadTextValue = fraction.ToString(CultureInfo.InvariantCulture);
        if (downloadSlider) downloadSlider!.value = fraction;
        if (downloadText) downloadText!.text = DownloadTextValue;
    }

    /// <summary>Shows the loading panel and opens the sign-in scene one second (game time) later.</summary>
    public void SwitchFromSplash()
    {
        SetPanel(loadingPanel, true);
        CancelInvoke(nameof(OpenLogin));
        Invoke(nameof(OpenLogin), 1f);
    }

    void OpenLogin() => SwitchToStandardScene(gameData.standardSceneString.LOGIN);

    // Scene switches ------------------------------------------------------------------------------------

    /// <summary>Loads a build-list scene by name at the end of this frame.</summary>
    public void SwitchToStandardScene(string sceneName)
    {
        HideCurrencyBar();
        SetPanel(loadingPanel, true);
        SceneManager.LoadScene(sceneName);
    }

    /// <summary>Loads a content scene by reference; it opens a frame or more later, behind the loading panel.</summary>
    public void SwitchToAddressableScene(string reference)
    {
        SetPanel(loadingPanel, true);
        HideCurrencyBar();
        var registry = World.Current.Registry;
        if (string.IsNullOrEmpty(reference) || (registry.FindByReference(reference) ?? registry.FindByName(reference)) is null)
        {
            // Better the sign-in scene than a loading panel that never goes away.
            Log.Error($"Content scene '{reference}' could not be found; opening {gameData.standardSceneString.LOGIN} instead");
            SwitchToStandardScene(gameData.standardSceneString.LOGIN);
            return;
        }
        SceneManager.LoadSceneAsync(reference, 100);
    }

    /// <summary>Each scene calls this once it is ready to be seen.</summary>
    public void CloseLoadingPanel()
    {
        SetPanel(loadingPanel, false);
        SetPanel(downloadingPanel, false);
    }

    static void HideCurrencyBar() => FindObjectOfType<ICurrencyBar>(includeInactive: true)?.HideMe();

    static void SetPanel(GameObject? panel, bool visible)
    {
        if (panel) panel!.SetActive(visible);
    }
}
