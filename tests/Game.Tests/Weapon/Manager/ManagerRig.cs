using System.Numerics;
using Engine;
using TARQ.Internal;
using TARQ.Runtime;

namespace Game.Tests.Weapon.Manager;

/// <summary>
/// A headless local player carrying real first-person weapons from the shipped data under a gun manager with
/// two class loadouts (assault: AK47, Pistol, Grenade, Knife; support: Shotgun, Pistol02, Molotov, Knife) and a
/// few spare weapons for pick-ups. Input comes from a scripted device through the shipped input map.
/// </summary>
sealed class ManagerRig : IDisposable
{
    public static readonly string[] Weapons = ["AK47", "Pistol", "Grenade", "Knife", "Shotgun", "Pistol02", "Molotov", "M4A1", "Sniper"];

    public readonly EngineHost Host = EngineHost.ForTests();
    public readonly ScriptedInputDevice Device = new();
    public readonly GameObject Root;
    public readonly zq_GunManager Manager;
    public readonly List<int> ChangeEvents = new();

    public ManagerRig(PlayerClass? savedClass = null, Action<zq_GunManager>? configure = null, bool withSupport = true)
    {
        DataAssets.ClearCache();
        zq_GameData.Unload();
        zq_EventHandler.ClearAll();
        KitLinks.Clear();
        WeaponHudLinks.Clear();
        zq_InputFocus.Reset();
        InputSystem.Install(Device);
        Cursor.lockState = CursorLockMode.Locked;
        if (savedClass is { } c) zq_Extensions.SavePlayerClass(c);
        new GameObject("UpdateManager").AddComponent<zq_UpdateManager>();
        zq_EventHandler.onChangeWeapon += id => ChangeEvents.Add(id);

        Root = new GameObject("Player") { tag = zq_TARQ.LocalPlayerTag };
        Root.SetActive(false);
        var hub = Root.AddComponent<ManagerPlayer>();
        var cam = new GameObject("PlayerCamera");
        cam.transform.SetParent(Root.transform, false);
        cam.transform.localPosition = new Vector3(0f, 1.6f, 0f);
        hub.playerCamera = cam.AddComponent<Camera>();
        var weapons = new GameObject("Weapons");
        weapons.transform.SetParent(cam.transform, false);

        Manager = Root.AddComponent<zq_GunManager>();
        hub.gunManager = Manager;
        foreach (var name in Weapons) Manager.AllGuns.Add(zq_WeaponModelBuilder.Build(Id(name), weapons.transform));
        Manager.m_AssaultClass = new zq_PlayerClassLoadout { Primary = Id("AK47"), Secondary = Id("Pistol"), Letal = Id("Grenade"), Perks = Id("Knife") };
        if (withSupport)
            Manager.m_SupportClass = new zq_PlayerClassLoadout { Primary = Id("Shotgun"), Secondary = Id("Pistol02"), Letal = Id("Molotov"), Perks = Id("Knife") };
        configure?.Invoke(Manager);
        Root.SetActive(true);
        Host.Frame();
        Host.Frame();
    }

    public static int Id(string name) => zq_GameData.Instance!.GetWeaponID(name);

    public zq_Gun Gun(string name) => Manager.AllGuns.First(g => g.GunID == Id(name));

    public zq_Gun[] Active => Manager.AllGuns.Where(g => g.gameObject.activeSelf).ToArray();

    /// <summary>One frame with the key down, then one with it up.</summary>
    public void Tap(KeyCode key)
    {
        Device.Press(key);
        Host.Frame();
        Device.Release(key);
        Host.Frame();
    }

    public void Seconds(double s) => Host.RunSeconds(s);

    public void Dispose()
    {
        zq_EventHandler.ClearAll();
        KitLinks.Clear();
        WeaponHudLinks.Clear();
        zq_InputFocus.Reset();
        zq_GameData.Unload();
        DataAssets.ClearCache();
        Host.Dispose();
    }
}

/// <summary>The player hub as the weapons ask it: a camera and the gun manager.</summary>
sealed class ManagerPlayer : Behaviour, IGunPlayer
{
    public Camera? playerCamera;
    public zq_GunManagerBase? gunManager;

    public Transform Transform => transform;
    public Camera? PlayerCamera => playerCamera;
    public Camera? WeaponCamera => null;
    public float DefaultCameraFOV => 65f;
    public zq_FirstPersonControllerBase? Controller => null;
    public IGunNetwork? Network => null;
    public zq_GunManagerBase? GunManager => gunManager;
    public zq_RecoilBase? Recoil => null;
    public zq_WeaponSwayBase? WeaponSway => null;
    public zq_WeaponBobBase? WeaponBob => null;
    public zq_CameraMotionBase? CameraMotion => null;
    public float ExtraRayDistance => 0f;
    public bool IsThirdPerson => false;
    public void DoSpawnWeaponRenderEffect(IReadOnlyList<Renderer> renderers) { }
}

/// <summary>The ground-weapon manager as the gun manager drops through it: it remembers each drop.</summary>
sealed class RecordingPickUpManager : Behaviour, IGunPickUpManager
{
    public readonly List<ThrowData> Drops = new();
    public void ThrowGun(ThrowData data) => Drops.Add(data);
}
