using System.Numerics;
using Engine;
using TARQ.Internal;

namespace TARQ.Runtime;

/// <summary>
/// A tool scene that shows one first-person weapon in the player's hands in front of a small backdrop: held,
/// aimed or reloading. It has the real weapon rig (camera, weapon camera, recoil, bob, gun, animation) with a
/// stand-in player hub and no controller, network or gun manager, so nothing but the chosen action happens.
/// </summary>
public static class zq_WeaponPreviewScene
{
    public enum Action { Hold = 0, Aim = 1, Reload = 2 }

    /// <summary>"weapon-{name}-{hold|aim|reload}".</summary>
    public static string SceneName(string weapon, Action action) => $"weapon-{weapon}-{action.ToString().ToLowerInvariant()}";

    /// <summary>Adds a scene for every weapon of the catalogue and every action.</summary>
    public static void Register(SceneRegistry registry)
    {
        var data = DataAssets.Load<zq_GameData>(zq_GameData.AssetName);
        foreach (var weapon in data.AllWeapons)
            foreach (var action in Enum.GetValues<Action>())
            {
                string weaponName = weapon.Name;
                registry.Add(SceneName(weaponName, action), scene => Build(weaponName, action));
            }
    }

    public static void Build(string weapon, Action action)
    {
        new GameObject("UpdateManager").AddComponent<zq_UpdateManager>();
        RenderSettings.ambientLight = new Color(0.45f, 0.45f, 0.5f);
        new GameObject("Sun").AddComponent<Light>().transform.rotation = Quaternion.Euler(50f, -30f, 0f);
        Primitive.Create(PrimitiveType.Plane, "Ground", new Material(new Color(0.32f, 0.34f, 0.3f)));
        Backdrop("Wall", new Vector3(0f, 2f, 9f), new Vector3(14f, 4f, 0.5f), new Color(0.55f, 0.5f, 0.45f));
        Backdrop("Crate", new Vector3(-2.2f, 0.6f, 5f), new Vector3(1.2f, 1.2f, 1.2f), new Color(0.5f, 0.35f, 0.2f));
        Backdrop("Crate", new Vector3(2.5f, 0.5f, 6f), new Vector3(1f, 1f, 1f), new Color(0.3f, 0.38f, 0.5f));
        Backdrop("Target", new Vector3(0.4f, 1.5f, 8.7f), new Vector3(0.8f, 0.8f, 0.1f), new Color(0.85f, 0.2f, 0.15f));

        var root = new GameObject("Player");
        var hub = root.AddComponent<zq_WeaponPreviewPlayer>();
        var head = new GameObject("Head");
        head.transform.SetParent(root.transform, false);
        head.transform.localPosition = new Vector3(0f, 1.6f, 0f);
        var holder = new GameObject("CameraHolder");
        holder.transform.SetParent(head.transform, false);
        hub.recoil = holder.AddComponent<zq_Recoil>();
        var cam = new GameObject("PlayerCamera") { tag = "MainCamera" };
        cam.transform.SetParent(holder.transform, false);
        hub.playerCamera = cam.AddComponent<Camera>();
        hub.playerCamera.fieldOfView = 65f;
        hub.weaponCamera = zq_WeaponCamera.Attach(hub.playerCamera);
        var weaponRoot = new GameObject("WeaponRoot");
        weaponRoot.transform.SetParent(holder.transform, false);
        hub.bob = weaponRoot.AddComponent<zq_WeaponBob>();

        int id = (zq_GameData.Instance ?? throw new InvalidOperationException("GameData is still loading.")).GetWeaponID(weapon);
        if (id < 0) Log.Warning($"No weapon named {weapon} in the catalogue; showing the first one.");
        var gun = zq_WeaponModelBuilder.Build(Math.Max(0, id), weaponRoot.transform);
        // A scoped weapon shows its overlay as it does in a match.
        if (gun.GetComponent<TARQ.Runtime.UI.zq_SniperScope>() is not null)
        {
            var canvas = Engine.UI.UIObject.Create<Engine.UI.Canvas>("Preview HUD");
            TARQ.Runtime.UI.HudBuilder.BuildScope(new TARQ.Runtime.UI.HudKit(Screen.height, Screen.width), canvas.transform);
        }
        var driver = root.AddComponent<zq_WeaponPreviewDriver>();
        driver.gun = gun;
        driver.action = action;
    }

    static void Backdrop(string name, Vector3 position, Vector3 size, Color color)
    {
        var go = Primitive.Create(PrimitiveType.Box, name, new Material(color));
        go.transform.position = position;
        go.transform.localScale = size;
    }
}

/// <summary>Draws the preview's gun, then aims it or reloads it once the draw is done.</summary>
public sealed class zq_WeaponPreviewDriver : Behaviour
{
    public zq_Gun? gun;
    public zq_WeaponPreviewScene.Action action;
    bool acted;

    protected override void Start() => gun?.gameObject.SetActive(true);

    protected override void Update()
    {
        if (gun is null || !gun.m_canFire && !acted) return;
        if (action == zq_WeaponPreviewScene.Action.Aim) gun.isAiming = true;
        if (acted) return;
        acted = true;
        if (action == zq_WeaponPreviewScene.Action.Reload)
        {
            gun.bulletsLeft = Math.Min(gun.bulletsLeft, 3);
            gun.Reload(0f);
        }
    }
}

/// <summary>The preview's player hub: cameras, recoil and bob, nothing else.</summary>
public sealed class zq_WeaponPreviewPlayer : Behaviour, IGunPlayer
{
    public Camera? playerCamera, weaponCamera;
    public zq_RecoilBase? recoil;
    public zq_WeaponBobBase? bob;

    public Transform Transform => transform;
    public Camera? PlayerCamera => playerCamera;
    public Camera? WeaponCamera => weaponCamera;
    public float DefaultCameraFOV => 65f;
    public zq_FirstPersonControllerBase? Controller => null;
    public IGunNetwork? Network => null;
    public zq_GunManagerBase? GunManager => null;
    public zq_RecoilBase? Recoil => recoil;
    public zq_WeaponSwayBase? WeaponSway => null;
    public zq_WeaponBobBase? WeaponBob => bob;
    public zq_CameraMotionBase? CameraMotion => null;
    public float ExtraRayDistance => 0f;
    public bool IsThirdPerson => false;
    public void DoSpawnWeaponRenderEffect(IReadOnlyList<Renderer> renderers) { }
}
