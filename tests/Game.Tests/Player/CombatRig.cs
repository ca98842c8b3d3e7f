using System.Numerics;
using Engine;
using Game.Tests.Network;
using TARQ.Internal;
using TARQ.Runtime;

namespace Game.Tests.Players;

/// <summary>
/// Two clients of a team deathmatch room whose players carry the shipped weapons (an AK47 of 30 damage and
/// the knife in their loadout) and shoot the map's real pooled bullets. Both clients share this process's one
/// physics world, where every player stands twice (its own copy and the other client's): <see cref="On"/> lets
/// only one client's objects be hit while that client shoots, as if it were alone on its machine.
/// </summary>
sealed class CombatRig : IDisposable
{
    public const int RifleDamage = 30;
    public const int KnifeDamage = 55;

    public readonly PlayerRig Players;

    public CombatRig(bool plainBullets = true)
    {
        Players = new PlayerRig(mode: "TDM", configure: d =>
        {
            // Straight flights, so that where a shot is aimed is where it lands, however far.
            d.realisticBullets = !plainBullets;
            d.PlayerRespawnTime = 1000; // the tests spawn the players themselves
            d.AllWeapons =
            [
                new zq_GunInfo { Name = "AK47", Type = GunType.Machinegun, Damage = RifleDamage, FireRate = 0.1f, Range = 250 },
                new zq_GunInfo { Name = "Pistol", Type = GunType.Pistol, Damage = 22, FireRate = 0.18f, Range = 120 },
                new zq_GunInfo { Name = "Knife", Type = GunType.Knife, Damage = KnifeDamage, FireRate = 0.6f, Range = 2 },
                new zq_GunInfo { Name = "Grenade", Type = GunType.Grenade, Damage = 90, FireRate = 1f, Range = 30 },
            ];
        });
        zq_PlayerTemplates.Register(armed: true);
        // The pools wake with their parent, as a map scene builds them.
        var map = new GameObject("Map");
        map.SetActive(false);
        zq_WeaponPools.AddTo(map);
        map.SetActive(true);
    }

    /// <summary>Waits for both players on both clients, and for the copies' slow loop to tell friend from foe.</summary>
    public void WaitForBoth()
    {
        Match.RunUntil(() => PlayerRig.Copies(A).Length == 2 && PlayerRig.Copies(B).Length == 2);
        Match.Run(1.2);
    }

    public ClientRig A => Players.A;
    public ClientRig B => Players.B;
    public MatchRig Match => Players.Match;

    /// <summary>Spawns the client's player at <paramref name="at"/> facing +Z, its rifle drawn.</summary>
    public GameObject Spawn(ClientRig rig, Team team, Vector3 at)
    {
        // The copies tell friend from foe by the owner's "Team" property.
        rig.Client.LocalPlayer.SetPlayerTeam(team);
        Players.Spawn(rig, team, at);
        var root = rig.Manager.LocalPlayer!;
        Match.RunUntil(() => Gun(rig, GunType.Machinegun) is { m_canFire: true }, timeout: 10);
        return root;
    }

    public static zq_GunManager Guns(ClientRig rig) => rig.Manager.LocalPlayer!.GetComponent<zq_GunManager>()!;

    /// <summary>The drawn weapon of that type, or null.</summary>
    public static zq_Gun? Gun(ClientRig rig, GunType type) =>
        rig.Manager.LocalPlayer is { } p && p && Guns(rig).GetCurrentWeapon() is { } gun && gun.gameObject.activeSelf && gun.Info.Type == type ? gun : null;

    /// <summary>Switches to the knife and waits for its draw.</summary>
    public zq_Gun DrawKnife(ClientRig rig)
    {
        var manager = Guns(rig);
        int slot = manager.PlayerEquip.FindIndex(g => g && g!.Info.Type == GunType.Knife);
        manager.ChangeCurrentWeaponTo(slot);
        Match.RunUntil(() => Gun(rig, GunType.Knife) is { m_canFire: true }, timeout: 10);
        Match.Run(0.7);
        return Gun(rig, GunType.Knife)!;
    }

    public static Camera CameraOf(ClientRig rig) => rig.Manager.LocalPlayer!.GetComponent<zq_PlayerReferences>()!.playerCamera!;

    /// <summary>Turns the client's camera toward a point.</summary>
    public static void Aim(ClientRig rig, Vector3 point)
    {
        var cam = CameraOf(rig).transform;
        cam.rotation = Quaternion.LookRotation(Vector3.Normalize(point - cam.position));
    }

    /// <summary>Turns the client's camera to look straight ahead (+Z) pitched down by <paramref name="degrees"/>.</summary>
    public static void LookDown(ClientRig rig, float degrees) => CameraOf(rig).transform.rotation = Quaternion.Euler(degrees, 0f, 0f);

    /// <summary>One aimed rifle shot at the point, left to fly out while only the shooter's client can be hit.</summary>
    public void Shoot(ClientRig shooter, Vector3 point) => On(shooter, () =>
    {
        var gun = Gun(shooter, GunType.Machinegun)!;
        Aim(shooter, point);
        // Aimed and steady (no spread), the shot leaves the muzzle toward what the camera looks at.
        gun.isAiming = true;
        gun.spread = 0f;
        gun.spreadMinMax = Vector2.Zero;
        gun.FireOneShot();
        gun.isAiming = false;
    });

    /// <summary>One knife strike with the camera as it is, on the shooter's client alone.</summary>
    public void Strike(ClientRig striker) => On(striker, () => Gun(striker, GunType.Knife)!.KnifeFire(false));

    /// <summary>Runs <paramref name="act"/> and 0.8 s more with every collider of the other clients switched off.</summary>
    public void On(ClientRig rig, Action act)
    {
        var others = Match.Rigs.Where(r => r != rig).SelectMany(r => r.Root.GetComponentsInChildren<Collider>(true)).Where(c => c.enabled).ToList();
        foreach (var c in others) c.enabled = false;
        Physics.SyncTransforms();
        // The weapons read the match through the process-wide links, which a lone client's scene would own.
        KitLinks.MatchActors = rig.Manager;
        KitLinks.Network = rig.Network;
        act();
        Match.Run(0.8);
        foreach (var c in others) if (c) c.enabled = true;
    }

    public void Dispose() => Players.Dispose();
}
