using System.Numerics;
using Engine;

namespace TARQ.Runtime;

/// <summary>
/// Arms a player template: the gun manager with the four class loadouts, a first-person model of every weapon
/// those loadouts name (drawn by the weapon camera), and a third-person twin of each for the other clients.
/// </summary>
public static class zq_PlayerArmory
{
    // Slots: Primary, Secondary, Perks (melee), Letal (thrown); ids are positions in the weapon catalogue.
    public static zq_PlayerClassLoadout Assault => zq_PlayerArmoryData.Load().Assault;
    public static zq_PlayerClassLoadout Recon => zq_PlayerArmoryData.Load().Recon;
    public static zq_PlayerClassLoadout Support => zq_PlayerArmoryData.Load().Support;
    public static zq_PlayerClassLoadout Engineer => zq_PlayerArmoryData.Load().Engineer;

    public static void Arm(GameObject root, zq_PlayerReferences references, zq_PlayerNetwork network)
    {
        var manager = root.AddComponent<zq_GunManager>();
        references.gunManager = manager;
        // The weapons in hand are the owner's; other clients show the third-person twins.
        references.playerSettings!.LocalOnlyScripts.Add(manager);
        manager.m_AssaultClass = Copy(Assault);
        manager.m_ReconClass = Copy(Recon);
        manager.m_SupportClass = Copy(Support);
        manager.m_EngineerClass = Copy(Engineer);
        var kits = root.AddComponent<zq_ThrowKits>();
        kits.DropCallerPrefab = zq_SupplyDropTemplates.Marker;
        references.playerSettings.LocalOnlyScripts.Add(kits);

        var camera = references.playerCamera!;
        references.weaponCamera = zq_WeaponCamera.Attach(camera);
        int catalogue = zq_GameData.Instance?.AllWeapons.Count ?? 0;
        var projectiles = zq_ProjectileVisualLibrary.Load();
        // Under the bob when the template has one, so the weapons sway and bob; else straight under the camera.
        var weaponRoot = references.weaponBob ? references.weaponBob!.transform : camera.transform;
        var ids = new SortedSet<int>();
        foreach (var l in new[] { Assault, Recon, Support, Engineer })
            foreach (int id in new[] { l.Primary, l.Secondary, l.Perks, l.Letal })
                if (id >= 0 && id < catalogue) ids.Add(id);
        foreach (var name in zq_PlayerArmoryData.Load().PickUpWeapons)
            if (zq_GameData.Instance!.GetWeaponID(name) is int id and >= 0) ids.Add(id);
            else Log.Warning($"PlayerArmory names the pick-up weapon '{name}', which the catalogue does not have.");

        foreach (int id in ids)
        {
            var gun = zq_WeaponModelBuilder.Build(id, weaponRoot);
            zq_ProjectileTemplates.Equip(gun, zq_GameData.Instance!.GetWeapon(id), projectiles);
            manager.AllGuns.Add(gun);
            network.NetworkGuns.Add(Twin(network, gun, id));
        }
    }

    static zq_NetworkGun Twin(zq_PlayerNetwork network, zq_Gun gun, int id)
    {
        var model = new GameObject("TP " + gun.name);
        model.transform.SetParent(network.netGunsRoot, false);
        // A plain barrel in the hand, as the bots carry theirs: seen on other players and on one's own body in third person.
        var shape = model.AddComponent<MeshRenderer>();
        shape.primitive = PrimitiveType.Box;
        shape.meshScale = new Vector3(0.06f, 0.1f, 0.6f);
        shape.material.color = new Color(0.16f, 0.16f, 0.18f);
        var twin = model.AddComponent<zq_NetworkGun>();
        twin.LocalGun = gun;
        twin.GunID = id;
        // Another player's throw is replayed with the same object, which then only shows.
        if (zq_GameData.Instance!.GetWeapon(id).Type == GunType.Grenade) twin.Bullet = gun.grenade;
        var flash = new GameObject("Flash");
        flash.transform.SetParent(model.transform, false);
        flash.transform.localPosition = new Vector3(0f, 0f, 0.3f);
        twin.MuzzleFlash = flash.AddComponent<ParticleEmitter>();
        return twin;
    }

    static zq_PlayerClassLoadout Copy(zq_PlayerClassLoadout l) =>
        new() { Primary = l.Primary, Secondary = l.Secondary, Perks = l.Perks, Letal = l.Letal };
}
