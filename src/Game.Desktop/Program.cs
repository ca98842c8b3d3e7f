using System.Numerics;
using Engine;
using Engine.Desktop;

// Desktop entry point: the Raylib window (or --headless), the engine loop and the game's scenes.
return DesktopHost.Run(args, CreateRegistry);

// The game's scene list; until it lands, a placeholder bootstrap scene. Swap this one call for the real registry.
static SceneRegistry CreateRegistry()
{
    var registry = new SceneRegistry();
    registry.Add("Bootstrap", BuildBootstrap);
    return registry;
}

static void BuildBootstrap(Scene scene)
{
    var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
    cam.transform.SetPositionAndRotation(new Vector3(0f, 2f, -6f), Quaternion.Euler(10f, 0f, 0f));
    new GameObject("Sun").AddComponent<Light>().transform.rotation = Quaternion.Euler(50f, -30f, 0f);
    Primitive.Create(PrimitiveType.Plane, "Ground", new Material(new Color(0.3f, 0.33f, 0.3f)));
    new GameObject("Title").AddComponent<BootstrapTitle>();
}

sealed class BootstrapTitle : Behaviour
{
    string title = "";
    protected override void Start() => title = Application.productName;
    protected override void Update() =>
        Draw2D.Label(new Rect(0f, 0f, Screen.width, Screen.height), title, 40f, Color.white, TextAnchor.MiddleCenter);
}
