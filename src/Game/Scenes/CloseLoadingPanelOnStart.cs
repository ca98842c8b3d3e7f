using Engine;

/// <summary>Tells the app shell that this scene is ready to be seen, once it has started.</summary>
public sealed class CloseLoadingPanelOnStart : Behaviour
{
    protected override void Start() => BundleManager.Singleton?.CloseLoadingPanel();
}
