using System.Numerics;
using Engine;
using TARQ.InputManager;
using TARQ.Internal;
using TARQ.Runtime;

namespace Game.Tests.Weapon;

/// <summary>
/// A headless local player holding real first-person weapons built from the shipped data: the camera rig with
/// recoil and bob, the weapon camera, a pool with a "bullet" that records its launches, and stand-ins for the
/// controller, the player network (it counts the "FireSync" calls) and the gun manager. Input comes from a
/// scripted device through the shipped input map, with the cursor locked.
/// </summary>
sealed class GunRig : IDisposable
{
    public EngineHost Host { get; }
    public ScriptedInputDevice Device { get; } = new();
    public TestPlayer Player { get; }
    public TestController Controller { get; }
    public RecordingNetwork Network { get; } = new();
    public TestGunManager Manager { get; }
    public Camera Camera { get; }
    public zq_Recoil Recoil { get; }
    public zq_WeaponBob Bob { get; }
    public Transform WeaponRoot { get; }
    public List<LaunchedProbe.Launch> Launches { get; } = new();
    public GameObject? Grenade { get; private set; }
    public float Delta { get; }

    public GunRig(double delta = 1.0 / 60.0)
    {
        Delta = (float)delta;
        // A settings file of its own: the store and the input map keep what earlier tests stored (a rebound Fire
        // made every tap miss), and the user's own file is the game's.
        Host = EngineHost.ForTests(frameDelta: delta);
        DataAssets.ClearCache();
        zq_InputData.Unload();
        zq_GameData.Unload();
        zq_EventHandler.ClearAll();
        KitLinks.Clear();
        WeaponHudLinks.Clear();
        zq_InputFocus.Reset();
        InputSystem.Install(Device);
        Cursor.lockState = CursorLockMode.Locked;

        new GameObject("UpdateManager").AddComponent<zq_UpdateManager>();
        var bullet = Host.World.CreateTemplate("bullet", go => go.AddComponent<LaunchedProbe>());
        var blood = Host.World.CreateTemplate("blood", _ => { });
        var pool = new GameObject("Pool").AddComponent<zq_ObjectPooling>();
        pool.RegisterObject("bullet", bullet, 64);
        pool.RegisterObject("blood", blood, 4);
        LaunchedProbe.Sink = Launches;

        var root = new GameObject("Player") { tag = zq_TARQ.LocalPlayerTag };
        root.SetActive(false);
        Player = root.AddComponent<TestPlayer>();
        Controller = root.AddComponent<TestController>();
        Manager = root.AddComponent<TestGunManager>();
        Manager.isGameStarted = true;

        var head = new GameObject("Head");
        head.transform.SetParent(root.transform, false);
        head.transform.localPosition = new Vector3(0f, 1.6f, 0f);
        var holder = new GameObject("CameraHolder");
        holder.transform.SetParent(head.transform, false);
        Recoil = holder.AddComponent<zq_Recoil>();
        var camObject = new GameObject("PlayerCamera");
        camObject.transform.SetParent(holder.transform, false);
        Camera = camObject.AddComponent<Camera>();
        Camera.fieldOfView = 65f;
        var weaponCamera = zq_WeaponCamera.Attach(Camera);
        var bobObject = new GameObject("WeaponRoot");
        bobObject.transform.SetParent(holder.transform, false);
        Bob = bobObject.AddComponent<zq_WeaponBob>();
        WeaponRoot = bobObject.transform;

        Player.playerCamera = Camera;
        Player.weaponCamera = weaponCamera;
        Player.controller = Controller;
        Player.network = Network;
        Player.gunManager = Manager;
        Player.recoil = Recoil;
        Player.bob = Bob;
        root.SetActive(true);
        Host.Frame();
    }

    /// <summary>A weapon of the catalogue built from the shipped visuals, drawn (enabled) and past its draw.</summary>
    public zq_Gun Draw(int gunId, Action<zq_Gun>? configure = null, bool waitDraw = true)
    {
        var gun = zq_WeaponModelBuilder.Build(gunId, WeaponRoot);
        configure?.Invoke(gun);
        Manager.Current = gun;
        gun.gameObject.SetActive(true);
        if (waitDraw) Host.RunUntil(() => gun.m_canFire, 600);
        return gun;
    }

    /// <summary>The catalogue id of the first weapon of that name.</summary>
    public static int Id(string name) => zq_GameData.Instance!.GetWeaponID(name);

    public void Hold(KeyCode key) => Device.Press(key);
    public void Release(KeyCode key) => Device.Release(key);

    /// <summary>One frame with the key down, then one with it up, so the next tap is a new press.</summary>
    public void Tap(KeyCode key)
    {
        Device.Press(key);
        Host.Frame();
        Device.Release(key);
        Host.Frame();
    }

    public void Frame() => Host.Frame();
    public void Frames(int n) => Host.RunFrames(n);
    public void Seconds(double s) => Host.RunSeconds(s);

    public GameObject GrenadeTemplate()
    {
        Grenade ??= Host.World.CreateTemplate("grenade", go =>
        {
            go.AddComponent<SphereCollider>().radius = 0.05f;
            var body = go.AddComponent<Rigidbody>();
            body.mass = 1f;
            body.useGravity = false;
            go.AddComponent<LaunchedProbe>();
        });
        return Grenade;
    }

    public void Dispose()
    {
        LaunchedProbe.Sink = null;
        zq_EventHandler.ClearAll();
        KitLinks.Clear();
        WeaponHudLinks.Clear();
        zq_InputFocus.Reset();
        zq_InputData.Unload();
        zq_GameData.Unload();
        DataAssets.ClearCache();
        Host.Dispose();
    }
}

/// <summary>The pooled "bullet" (and the thrown grenade): it records each launch and its launch record's values.</summary>
sealed class LaunchedProbe : zq_ProjectileBase
{
    public readonly record struct Launch(float Time, Vector3 Position, Quaternion Rotation, Vector3 Inaccuracy, float Damage, int WeaponId);

    public static List<Launch>? Sink;

    public override void InitProjectile(BulletData data) =>
        Sink?.Add(new Launch(Engine.Time.time, transform.position, transform.rotation, data.Inaccuracity, data.Damage, data.WeaponID));
}

/// <summary>The player network as far as the weapons use it: counts each "FireSync" and "FireGrenadeRpc".</summary>
sealed class RecordingNetwork : IGunNetwork
{
    public readonly List<(GunType Type, Vector3 Hit, Vector3 Inaccuracy)> FireSync = new();
    public readonly List<Vector3> GrenadeDirections = new();

    public PlayerFPState FPState { get; set; }

    public void ReplicateFire(GunType weaponType, Vector3 hitPosition, Vector3 inaccuracity) => FireSync.Add((weaponType, hitPosition, inaccuracity));

    public void IsFireGrenade(float spread, Vector3 position, Quaternion rotation, Vector3 direction) => GrenadeDirections.Add(direction);
}

/// <summary>The player hub for the rig.</summary>
sealed class TestPlayer : Behaviour, IGunPlayer
{
    public Camera? playerCamera, weaponCamera;
    public zq_FirstPersonControllerBase? controller;
    public IGunNetwork? network;
    public zq_GunManagerBase? gunManager;
    public zq_RecoilBase? recoil;
    public zq_WeaponBobBase? bob;
    public float extraRay;

    public Transform Transform => transform;
    public Camera? PlayerCamera => playerCamera;
    public Camera? WeaponCamera => weaponCamera;
    public float DefaultCameraFOV => 65f;
    public zq_FirstPersonControllerBase? Controller => controller;
    public IGunNetwork? Network => network;
    public zq_GunManagerBase? GunManager => gunManager;
    public zq_RecoilBase? Recoil => recoil;
    public zq_WeaponSwayBase? WeaponSway => null;
    public zq_WeaponBobBase? WeaponBob => bob;
    public zq_CameraMotionBase? CameraMotion => null;
    public float ExtraRayDistance => extraRay;
    public bool IsThirdPerson => false;
    public void DoSpawnWeaponRenderEffect(IReadOnlyList<Renderer> renderers) { }
}

/// <summary>A gun manager that holds one weapon and counts returns to the previous one.</summary>
sealed class TestGunManager : zq_GunManagerBase
{
    public zq_Gun? Current;
    public int Returns;
    public readonly List<int> HeadStates = new();
    AudioSource? fire;

    public override AudioSource GetFireAudioSource() => fire ??= gameObject.AddComponent<AudioSource>();
    public override void PlaySound(int id) { }
    public override void HeadAnimation(int state, float value = 0f) => HeadStates.Add(state);
    public override void OnReturnWeapon() => Returns++;
    public override zq_Gun? GetCurrentWeapon() => Current;
}

/// <summary>The controller's answers, set by the test: state, speed, grounded; footsteps are counted.</summary>
sealed class TestController : zq_FirstPersonControllerBase
{
    public float speed;
    public bool grounded = true;
    public int Footsteps;
    readonly MouseLook look = new();

    public override Vector3 Velocity { get; set; }
    public override float VelocityMagnitude { get => speed; set => speed = value; }
    public override bool isControlable { get; set; } = true;
    public override bool isGrounded => grounded;
    public override void DoJump() { }
    public override void DoSlide() { }
    public override void DoDrop() { }
    public override void DoGliding() { }
    public override void Stop() { }
    public override void PlatformJump(float force) { }
    public override void UpdateMouseLook() { }
    public override void PlayFootStepSound() => Footsteps++;
    public override MouseLookBase GetMouseLook() => look;
    public override Behaviour? GetFootStep() => null;
    public override float GetSpeedOnState(PlayerState state, bool includeModifiers) => state == PlayerState.Running ? 7f : 3.5f;
    public override float GetCurrentSpeed() => speed;
    public override PlayerRunToAimBehave GetRunToAimBehave() => PlayerRunToAimBehave.StopRunning;
    public override float GetHeadBobMagnitudes(bool vertical) => 1f;
    public override float GetSprintFov() => 0f;
}
