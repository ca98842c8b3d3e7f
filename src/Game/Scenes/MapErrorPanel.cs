using Engine;
using Engine.UI;

/// <summary>The map error on screen: Back (the button, Escape or Enter) returns to the scene the player came from.</summary>
public sealed class MapErrorPanel : Behaviour
{
    public string error = "";
    public Text? message;
    public Button? backButton;
    bool leaving;

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(KeyCode.Return)) Back();
    }

    /// <summary>The previous scene, or the start-up scene when the match was the first one opened.</summary>
    public void Back()
    {
        if (leaving) return;
        leaving = true;
        string target = SceneManager.previousSceneName ?? World.Current.Registry.FindByIndex(0)?.Name ?? "";
        if (BundleManager.Singleton is { } shell) shell.SwitchToStandardScene(target);
        else SceneManager.LoadScene(target);
    }
}
