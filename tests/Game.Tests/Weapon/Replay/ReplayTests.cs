using System.Numerics;
using Engine;
using Game.Tests.Players;
using TARQ.Runtime;
using Xunit;

namespace Game.Tests.Weapon.Replay;

/// <summary>
/// Two clients: A shoots, B replays. Players are the shipped templates armed with a gun manager, the first-person
/// weapons from data, and a third-person twin of each under the right hand with a flash 0.3 m ahead of it.
/// </summary>
public sealed class ReplayTests
{
    const int Ak = 0, Shotgun = 3;

    static PlayerRig ArmedRig(int primary)
    {
        var rig = new PlayerRig(configure: d =>
        {
            d.realisticBullets = false;
            d.AllWeapons[Ak].Damage = 30;
            d.AllWeapons.Add(new zq_GunInfo { Name = "Shotgun", Type = GunType.Shotgun, Damage = 12 });
        });
        var pool = new GameObject("Pool").AddComponent<zq_ObjectPooling>();
        pool.RegisterObject("bullet", World.Current.CreateTemplate("Bullet", b => b.AddComponent<zq_Bullet>()), 64);
        foreach (var effect in new[] { "decal", "decalm", "blood" })
            pool.RegisterObject(effect, World.Current.CreateTemplate(effect, _ => { }), 16);
        foreach (var (name, team) in new[] { (rig.Match.Data.Player1, Team.Team1), (rig.Match.Data.Player2, Team.Team2) })
            zq_NetworkTemplates.Register(name, t => Armed(t, team, primary), replace: true);
        return rig;
    }

    static void Armed(GameObject root, Team team, int primary)
    {
        zq_PlayerTemplates.Build(root, team, armed: false);
        var references = root.GetComponent<zq_PlayerReferences>()!;
        var network = root.GetComponent<zq_PlayerNetwork>()!;
        var manager = root.AddComponent<zq_GunManager>();
        references.gunManager = manager;
        // The weapons in hand are the owner's only; other clients show the third-person twins.
        references.playerSettings!.LocalOnlyScripts.Add(manager);
        foreach (int id in new[] { Ak, Shotgun })
        {
            var gun = zq_WeaponModelBuilder.Build(id, references.playerCamera!.transform);
            manager.AllGuns.Add(gun);
            var model = new GameObject("TP " + id);
            model.transform.SetParent(network.netGunsRoot, false);
            var twin = model.AddComponent<zq_NetworkGun>();
            twin.LocalGun = gun;
            twin.GunID = id;
            var flash = new GameObject("Flash");
            flash.transform.SetParent(model.transform, false);
            flash.transform.localPosition = new Vector3(0f, 0f, 0.3f);
            twin.MuzzleFlash = flash.AddComponent<ParticleEmitter>();
            network.NetworkGuns.Add(twin);
        }
        manager.m_AssaultClass = new zq_PlayerClassLoadout { Primary = primary, Secondary = -1, Letal = -1, Perks = -1 };
    }

    /// <summary>Both spawned, A turned to face away from B (toward −Z), each seeing the other's weapon.</summary>
    static (zq_Gun gun, zq_NetworkGun twinOnB) Ready(PlayerRig rig, int weapon)
    {
        rig.SpawnBoth();
        rig.A.Manager.LocalPlayer!.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        rig.Match.Run(0.6);
        var gun = rig.A.Manager.LocalPlayer!.GetComponent<zq_GunManager>()!.SlotGun(0)!;
        var onB = PlayerRig.Copy(rig.B, rig.A).GetComponent<zq_PlayerNetwork>()!;
        Assert.Equal(weapon, gun.GunID);
        var twin = Assert.IsType<zq_NetworkGun>(onB.CurrenGun);
        Assert.Equal(weapon, twin.GunID);
        return (gun, twin);
    }

    static zq_Bullet[] Flying(bool network) =>
        EngineObject.FindObjectsOfType<zq_Bullet>().Where(b => b.gameObject.activeInHierarchy && b.bulletData is { } d && d.isNetwork == network).ToArray();

    [Fact]
    public void Five_shots_by_A_fly_on_B_as_five_network_copies_from_Bs_view_of_As_flash_toward_the_sent_points_and_deal_nothing()
    {
        using var rig = ArmedRig(Ak);
        var (gun, twin) = Ready(rig, Ak);
        var plate = new GameObject("Plate") { tag = "Metal" };
        plate.transform.position = new Vector3(0f, 1.5f, -60f);
        plate.AddComponent<BoxCollider>().size = new Vector3(40f, 40f, 0.5f);
        var target = plate.AddComponent<Bullets.RecordingDamageable>();

        for (int i = 0; i < 5; i++)
        {
            gun.FireOneShot();
            rig.Match.Step();
        }
        rig.Match.RunUntil(() => Flying(network: true).Length == 5, 1);

        var sent = zq_Gun.bulletInstanceData.ProjectedHitPoint;
        // The body on B keeps animating; the flash has moved by a hair since the last shot left it.
        var flash = twin.bulletPosition;
        Assert.True(Vector3.Distance(twin.MuzzleFlash!.transform.position, flash) < 0.01f);
        foreach (var copy in Flying(network: true))
        {
            Assert.Equal(0f, copy.bulletData!.Damage);
            var expected = Vector3.Normalize(sent - flash);
            Assert.True(Vector3.Dot(copy.transform.forward, expected) > 0.9999f, "the copy does not fly toward the sent point");
            // Straight flight: each copy lies on the line from the flash along its heading.
            var along = copy.transform.position - flash;
            Assert.True(Vector3.Cross(Vector3.Normalize(along), copy.transform.forward).Length() < 0.02f, "the copy did not leave from the flash");
        }

        rig.Match.Run(1.0);

        Assert.Empty(Flying(network: true));
        Assert.Empty(Flying(network: false));
        // Ten bullets stopped at the plate: A's five dealt the damage, B's five copies nothing.
        Assert.Equal(5, target.Hits.Count);
        Assert.All(target.Hits, h => Assert.Equal(30, h.Damage));
    }

    [Fact]
    public void A_shotgun_shot_is_replayed_as_ten_pellets_each_with_its_own_inaccuracy()
    {
        using var rig = ArmedRig(Shotgun);
        var (gun, _) = Ready(rig, Shotgun);
        gun.spread = 2f;

        for (int i = 0; i < 10; i++) gun.FireOneShot();
        var sentOffsets = Flying(network: false).Select(LocalOffset).ToArray();
        rig.Match.RunUntil(() => Flying(network: true).Length == 10, 1);

        var replayed = Flying(network: true).Select(LocalOffset).ToArray();
        Assert.Equal(10, sentOffsets.Length);
        Assert.Equal(10, replayed.Distinct().Count());
        Assert.Equal(sentOffsets.OrderBy(v => v.X).ThenBy(v => v.Y), replayed.OrderBy(v => v.X).ThenBy(v => v.Y), new Near());
    }

    /// <summary>The pellet's inaccuracy as sent: its sideways and upward offset in its own frame.</summary>
    static Vector3 LocalOffset(zq_Bullet b) => b.transform.InverseTransformDirection(b.direction);

    /// <summary>The same offset as far as the wire carries it: a spread travels in half precision, to about a
    /// thousandth of its size (this test's exaggerated spread reaches 5).</summary>
    sealed class Near : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f * MathF.Max(1f, a.Length());
        public int GetHashCode(Vector3 v) => 0;
    }
}
