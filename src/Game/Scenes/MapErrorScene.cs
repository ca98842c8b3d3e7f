using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// What a match scene becomes when its map file cannot be used. A headless run has nobody to tell, so it quits
/// with code 2 and the file's error in the log; in a window the player reads the error and goes back.
/// </summary>
public static class MapErrorScene
{
    public const string Title = "THE MAP COULD NOT BE LOADED";
    public const int ExitCode = 2;

    public static void Build(string mapName, string error)
    {
        Log.Error($"Map '{mapName}' could not be loaded, so the match does not start: {error}");
        if (Application.isBatchMode)
        {
            Application.Quit(ExitCode);
            return;
        }

        PlaceholderScene.AddCamera();
        new GameObject("Scene Ready").AddComponent<CloseLoadingPanelOnStart>();
        var canvas = UIObject.Create<Canvas>("Map Error", null);
        var panel = canvas.gameObject.AddComponent<MapErrorPanel>();
        panel.error = error;

        var backdrop = UIObject.Create<Image>("Backdrop", canvas.transform);
        backdrop.color = new Color(0.05f, 0.06f, 0.08f, 1f);
        backdrop.rectTransform.Stretch();
        var title = Label("Title", backdrop.transform, Title, 36, new Color(0.95f, 0.62f, 0.15f));
        title.rectTransform.Place(new Vector2(0.5f, 0.65f), new Vector2(1000f, 60f));
        // The message quotes the file, so it is drawn as it stands.
        var message = Label("Message", backdrop.transform, error, 18, Color.white);
        message.supportRichText = false;
        message.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(1000f, 140f));
        panel.message = message;

        var image = UIObject.Create<Image>("Back", backdrop.transform);
        image.color = new Color(0.95f, 0.62f, 0.15f);
        image.rectTransform.Place(new Vector2(0.5f, 0.32f), new Vector2(240f, 56f));
        var button = image.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        button.onClick.AddListener(panel.Back);
        Label("Label", image.transform, "BACK", 20, Color.black).rectTransform.Stretch();
        panel.backButton = button;
    }

    static Text Label(string name, Transform parent, string text, int size, Color color)
    {
        var label = UIObject.Create<Text>(name, parent);
        label.text = text;
        label.fontSize = size;
        label.color = color;
        label.alignment = TextAnchor.MiddleCenter;
        label.raycastTarget = false;
        return label;
    }
}
