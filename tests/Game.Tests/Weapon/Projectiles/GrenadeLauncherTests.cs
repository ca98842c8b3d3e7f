/*
 * Checks the grenade launcher from both ends: a local shot that spends a round and explodes, and a
 * replayed shot on a third-person twin that is only shown. Both draw shells from a pool registered
 * as "shell", the name each test also writes into the gun's BulletName. A local shot enters
 * through OnFireDown. A replay enters through the twin's FireCustomLogic, which reaches the
 * launcher through LocalGun and its customWeapon.
 */
using System.Numerics;
using Engine;
using TARQ.Runtime;
using Xunit;

namespace Game.Tests.Weapon.Projectiles;

public sealed class GrenadeLauncherTests
{
    /// <summary>A pool of launcher shells (a small body that explodes on contact) named "shell".</summary>
    static zq_ObjectPooling ShellPool(ExplosionRange range)
    {
        // Shells fly without gravity, so a shot keeps its height on the way to the wall. The
        // Pooled flag goes with the shell being switched off after use, which is why the tests
        // watch activeSelf and not destruction.
        var template = World.Current.CreateTemplate("Shell", go =>
        {
            go.AddComponent<SphereCollider>().radius = 0.05f;
            var body = go.AddComponent<Rigidbody>();
            body.mass = 0.2f;
            body.useGravity = false;
            var shell = go.AddComponent<zq_GrenadeLauncherProjectile>();
            shell.Pooled = true;
            shell.explosionPrefab = range.ExplosionTemplate;
        });
        var pool = new GameObject("Pool").AddComponent<zq_ObjectPooling>();
        // With two shells in the pool, entry 0 is the one a first shot takes and entry 1 shows
        // whether a second was taken.
        pool.RegisterObject("shell", template, 2);
        return pool;
    }

    [Fact]
    public void The_launcher_fires_one_shell_whose_explosion_has_the_launchers_radius_and_goes_back_to_the_pool()
    {
        using var range = new ExplosionRange();
        var pool = ShellPool(range);
        ExplosionRange.Wall(new Vector3(0f, 1f, 12f), new Vector3(6f, 4f, 0.5f));
        var holder = new GameObject("Hands");
        holder.transform.position = new Vector3(0f, 1f, 0f);
        var gun = zq_WeaponModelBuilder.Build(zq_GameData.Instance!.GetWeaponID("Launcher"), holder.transform);
        var launcher = gun.gameObject.AddComponent<zq_GrenadeLauncher>();
        gun.customWeapon = launcher;
        gun.BulletName = "shell";
        gun.bulletSpeed = 4f;
        // The builder hands the gun over inactive, so the custom weapon, bullet name and speed are
        // all in place before it first becomes active.
        gun.gameObject.SetActive(true);
        range.Host.RunSeconds(3);
        // The count is read after the three seconds of settling, so it is the number of rounds
        // just before the trigger.
        int rounds = gun.bulletsLeft;

        launcher.OnFireDown();
        // No frame passes between the two presses, and the second must neither spend a round nor
        // launch a shell.
        launcher.OnFireDown();

        Assert.Same(gun, launcher.FPWeapon);
        Assert.Equal(rounds - 1, gun.bulletsLeft);
        var shell = pool.pools["shell"].PoolList[0].GetComponent<zq_GrenadeLauncherProjectile>()!;
        Assert.Equal(10f, shell.ExplosionRadius);
        // The radius was read above while the shell was in flight. From here the test waits for
        // the shell to hit the wall and go back to the pool.
        Assert.True(range.Host.RunUntil(() => !shell.gameObject.activeSelf, 600));

        var explosion = EngineObject.FindObjectOfType<zq_ExplosionDamage>()!;
        Assert.Equal(10f, explosion.explosionRadius);
        Assert.False(explosion.cachedData!.isNetwork);
        // A shell back in the pool must have stopped detecting, since the same object is handed
        // out again for a later shot.
        Assert.False(shell.detecting);
        Assert.False(pool.pools["shell"].PoolList[1].activeSelf);
    }

    /// <summary>
    /// The hands stay at the origin, so the shell can have its position only from the table that
    /// was sent.
    /// </summary>
    [Fact]
    public void A_replayed_shell_comes_from_the_sent_pose_and_only_shows()
    {
        using var range = new ExplosionRange();
        var pool = ShellPool(range);
        var holder = new GameObject("Hands");
        var fp = zq_WeaponModelBuilder.Build(zq_GameData.Instance!.GetWeaponID("Launcher"), holder.transform);
        var launcher = fp.gameObject.AddComponent<zq_GrenadeLauncher>();
        fp.customWeapon = launcher;
        fp.BulletName = "shell";
        var twinObject = new GameObject("TP Launcher");
        var twin = twinObject.AddComponent<zq_NetworkGun>();
        twin.LocalGun = fp;
        var at = new Vector3(3f, 2f, 1f);
        var facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);

        twin.FireCustomLogic(new Dictionary<string, object?> { ["position"] = at, ["rotation"] = facing });

        var shell = pool.pools["shell"].PoolList[0];
        Assert.True(shell.activeSelf);
        // No frame has run since the replay, so the shell is still exactly where it was spawned.
        Assert.Equal(at, shell.transform.position);
        var data = shell.GetComponent<zq_GrenadeLauncherProjectile>()!.bulletData!;
        Assert.True(data.isNetwork);
        // The copy is marked as network and carries zero damage, so the shot hurts only on the
        // shooter's side.
        Assert.Equal(0f, data.Damage);
    }

    /// <summary>
    /// The position is a string and the rotation is missing. The replay must log a warning and
    /// leave the pooled shell inactive instead of throwing.
    /// </summary>
    [Fact]
    public void A_replay_table_without_a_valid_pose_is_dropped_with_a_warning()
    {
        using var range = new ExplosionRange();
        var pool = ShellPool(range);
        using var log = Log.Capture();
        var fp = zq_WeaponModelBuilder.Build(zq_GameData.Instance!.GetWeaponID("Launcher"), new GameObject("Hands").transform);
        fp.customWeapon = fp.gameObject.AddComponent<zq_GrenadeLauncher>();
        fp.BulletName = "shell";
        var twin = new GameObject("TP Launcher").AddComponent<zq_NetworkGun>();
        twin.LocalGun = fp;

        twin.FireCustomLogic(new Dictionary<string, object?> { ["position"] = "here" });

        Assert.Contains(log.Warnings, w => w.StartsWith("Grenade launcher replay dropped", StringComparison.Ordinal));
        Assert.False(pool.pools["shell"].PoolList[0].activeSelf);
    }
}
