/*
 * Checks the pools that zq_WeaponPools adds to a map by firing one real shot through them, without
 * the BulletRange set-up. The bullet flies into a wooden wall, leaves its effect and decal there,
 * and the effect later returns to its pool.
 */
using System.Numerics;
using Engine;
using TARQ.Internal;
using TARQ.Runtime;
using TARQ.Runtime.Level;
using Xunit;

namespace Game.Tests.Weapon.Bullets;

public sealed class WeaponPoolsTests
{
    [Fact]
    public void A_map_with_the_weapon_pools_flies_a_shot_into_a_wall_with_its_effect_and_hole()
    {
        using var host = EngineHost.ForTests();
        zq_GameData.Unload();
        DataAssets.ClearCache();
        new GameObject("Update Manager").AddComponent<zq_UpdateManager>();
        var map = new GameObject("Map");
        // Held inactive while the pools are added, so their components wake only once the map is
        // complete.
        map.SetActive(false);
        var pool = zq_WeaponPools.AddTo(map);
        map.SetActive(true);
        var wall = BulletRange.Box("Wall", new Vector3(0f, 1.5f, 20f), new Vector3(4f, 4f, 0.2f), "Wood");
        host.Frame(0.02);

        var go = pool.Instantiate("bullet", new Vector3(0f, 1.5f, 0f), Quaternion.Identity)!;
        go.GetComponent<zq_Bullet>()!.InitProjectile(BulletRange.Record(speed: 250f));
        // 19.9 m at speed 250 takes about 0.08 s; thirty frames are only an upper limit.
        for (int i = 0; i < 30 && go.activeSelf; i++) host.Frame(0.02);

        Assert.False(go.activeSelf);
        var effect = pool.pools["decalw"].PoolList[0];
        Assert.True(effect.activeSelf);
        Assert.Same(wall.transform, effect.transform.parent);
        var decal = Assert.Single(wall.GetComponentsInChildren<zq_BulletDecal>());
        Assert.Equal(LayerMask.NameToLayer("Decal"), decal.gameObject.layer);

        host.RunSeconds(1.2);
        Assert.False(effect.activeSelf);
        // The effect was parented to the wall, so it must go back under the pool to outlive that
        // wall.
        Assert.Same(pool.transform, effect.transform.parent);
        zq_GameData.Unload();
        DataAssets.ClearCache();
    }
}
