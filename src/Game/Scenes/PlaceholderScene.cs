using System.Numerics;
using Engine;

/// <summary>
/// A scene whose content comes with a later part of the game: a camera, its name on screen, and the signal
/// that closes the loading panel.
/// </summary>
public static class PlaceholderScene
{
    public static Action<Scene> Builder(string title) => _ => Build(title);

    public static void Build(string title)
    {
        AddCamera();
        new GameObject("Scene Title").AddComponent<SceneTitle>().title = title;
        new GameObject("Scene Ready").AddComponent<CloseLoadingPanelOnStart>();
    }

    public static Camera AddCamera()
    {
        var camera = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        camera.transform.SetPositionAndRotation(new Vector3(0f, 2f, -6f), Quaternion.Euler(10f, 0f, 0f));
        return camera;
    }
}
