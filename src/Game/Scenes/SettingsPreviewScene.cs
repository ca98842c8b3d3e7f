using System.Collections;
using Engine;
using Engine.UI;
using TARQ.Runtime;

/// <summary>
/// A tool scene that shows the settings window on its own (open it with --scene SettingsPreview), to look at
/// and try the window without signing in.
/// </summary>
public static class SettingsPreviewScene
{
    public const string Name = "SettingsPreview";

    public static void Build(Scene scene)
    {
        PlaceholderScene.AddCamera();
        new GameObject("GameData Loader").AddComponent<GameDataLoader>();
        var events = new GameObject("EventSystem");
        events.AddComponent<EventSystem>();
        events.AddComponent<StandaloneInputModule>();
        var canvas = UIObject.Create<Canvas>("Canvas");
        zq_RuntimeSettingsWindow.Build(canvas.transform, autoSaveSettings: false, applySettingsOnChange: false);
    }

    /// <summary>Caches the game data as the sign-in scene does, so the widgets can read the settings.</summary>
    sealed class GameDataLoader : Behaviour
    {
        protected override void Awake() => StartCoroutine(Load());

        static IEnumerator Load() => zq_GameData.AsyncLoadData();
    }
}
