using Engine;

/// <summary>Names a scene that has no interface of its own yet, so a screenshot shows where the app is.</summary>
public sealed class SceneTitle : Behaviour
{
    public string title = "";

    protected override void Update() =>
        Draw2D.Label(new Rect(0f, 0f, Screen.width, Screen.height), title, 36f, Color.white, TextAnchor.MiddleCenter);
}
