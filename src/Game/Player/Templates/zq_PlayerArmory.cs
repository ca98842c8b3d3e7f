using System.Numerics;
using Engine;
using TARQ.Addon.ClassCustomization;

namespace TARQ.Runtime;

/// <summary>
/// Arms a player template: the gun manager, which takes its slots from the class manager's loadout of the saved
/// class at spawn, a first-person model of every weapon a class may carry (drawn by the weapon camera), and a
/// third-person twin of each for the other clients. Every choosable weapon is built, not only this client's own
/// loadouts: another player's copy must show and replay whatever that player chose.
/// </summary>
public static class zq_PlayerArmory
{
    /// <summary>The catalogue ids the template carries: the class loadouts' and every weapon a class may choose.</summary>
    public static SortedSet<int> CarriedWeaponIds()
    {
        int catalogue = zq_GameData.Instance?.AllWeapons.Count ?? 0;
        var ids = new SortedSet<int>();
        foreach (int id in zq_ClassManager.Instance.NamedWeaponIds().Concat(zq_ClassCustomizeData.Load().ChoosableWeaponIds()))
            if (id >= 0 && id < catalogue) ids.Add(id);
        return ids;
    }

    public static void Arm(GameObject root, zq_PlayerReferences references, zq_PlayerNetwork network)
    {
        var manager = root.AddComponent<zq_GunManager>();
        references.gunManager = manager;
        // The weapons in hand are the owner's; other clients show the third-person twins.
        references.playerSettings!.LocalOnlyScripts.Add(manager);
        manager.LoadoutFromClassManager = true;
        var kits = root.AddComponent<zq_ThrowKits>();
        kits.DropCallerPrefab = zq_SupplyDropTemplates.Marker;
        references.playerSettings.LocalOnlyScripts.Add(kits);

        var camera = references.playerCamera!;
        references.weaponCamera = zq_WeaponCamera.Attach(camera);
        var projectiles = zq_ProjectileVisualLibrary.Load();
        // Under the bob when the template has one, so the weapons sway and bob; else straight under the camera.
        var weaponRoot = references.weaponBob ? references.weaponBob!.transform : camera.transform;
        // One sleeve material for all the weapons' arms: the settings give it the team's texture at spawn.
        var sleeve = references.playerSettings.armsMaterial?.ArmsMaterials.FirstOrDefault()?.Material;
        foreach (int id in CarriedWeaponIds())
        {
            var gun = zq_WeaponModelBuilder.Build(id, weaponRoot, sleeve: sleeve);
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
}
