using System.Numerics;
using Engine;
using TARQ.Internal;
using TARQ.InputManager;
using TARQ.Runtime;

namespace Game.Tests.Controller;

/// <summary>
/// A headless match floor: a stepped world with the update manager, a scripted keyboard and mouse with the
/// cursor locked, a 100 m ground box at height 0, and (on request) a local player rig: a capsule mover with the
/// controller, a camera root at eye height and a camera under it. The shipped input map and settings are used.
/// </summary>
sealed class PlayerRig : IDisposable
{
    public EngineHost Host { get; } = EngineHost.ForTests();
    public ScriptedInputDevice Device { get; } = new();
    public BoxCollider Ground { get; }

    public PlayerRig()
    {
        zq_EventHandler.ClearAll();
        zq_InputData.Unload();
        zq_GameData.Unload();
        DataAssets.ClearCache();
        zq_InputFocus.Reset();
        InputSystem.Install(Device);
        Cursor.lockState = CursorLockMode.Locked;
        new GameObject("Update Manager").AddComponent<zq_UpdateManager>();
        Ground = Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(100f, 1f, 100f));
    }

    public static BoxCollider Box(string name, Vector3 position, Vector3 size, Quaternion? rotation = null)
    {
        var go = new GameObject(name);
        go.transform.SetPositionAndRotation(position, rotation ?? Quaternion.Identity);
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        return box;
    }

    /// <summary>
    /// A player dropped from a hand's breadth above <paramref name="feet"/>, facing +Z, left to land and settle
    /// (so it has landed once, as after a spawn).
    /// </summary>
    public zq_FirstPersonController Player(Vector3 feet, bool settle = true)
    {
        var root = new GameObject("Player") { tag = zq_TARQ.LocalPlayerTag };
        root.transform.position = feet + new Vector3(0f, 0.1f, 0f);
        var cc = root.AddComponent<CharacterController>();
        cc.height = 2f;
        cc.radius = 0.4f;
        cc.center = new Vector3(0f, 1f, 0f);
        cc.stepOffset = 0.4f;
        var head = new GameObject("CameraRoot");
        head.transform.SetParent(root.transform, false);
        head.transform.localPosition = new Vector3(0f, 1.7f, 0f);
        var cam = new GameObject("Player Camera");
        cam.transform.SetParent(head.transform, false);
        cam.AddComponent<Camera>().fieldOfView = 70f;
        var controller = root.AddComponent<zq_FirstPersonController>();
        if (settle) RunSeconds(0.5);
        return controller;
    }

    public void Frame() => Host.Frame();
    public void RunFrames(int n) => Host.RunFrames(n);
    public void RunSeconds(double s) => Host.RunSeconds(s);

    public void Hold(KeyCode key) => Device.Press(key);
    public void Release(KeyCode key) => Device.Release(key);

    public static float Horizontal(Vector3 v) => new Vector2(v.X, v.Z).Length();

    public void Dispose()
    {
        zq_EventHandler.ClearAll();
        zq_InputFocus.Reset();
        zq_InputData.Unload();
        zq_GameData.Unload();
        DataAssets.ClearCache();
        Host.Dispose();
    }
}
